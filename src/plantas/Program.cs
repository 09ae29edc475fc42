using Plantas.Platform.Headless;

namespace Plantas.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "autoplay") return AutoplayCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "shots") return Shots.Run(args[1..], Console.Out, Console.Error);
        RunOptions options;
        try
        {
            options = RunOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Command == "validate")
            return Setup.Validate(options.ValidateDir, Console.Out);
        // A window run configures on its start-up thread while the window opens; a headless one has nothing to wait for.
        if (options.Headless) Setup.StartEarly();
        return Launcher.Run(options, Setup.Configure, Setup.OpenWindow(options), Console.Out, Console.Error);
    }
}
