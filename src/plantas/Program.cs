using Plantas.Platform.Headless;

namespace Plantas.App;

public static class Program
{
    public static int Main(string[] args)
    {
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
        return Launcher.Run(options, Setup.Configure, Setup.OpenWindow(options), Console.Out, Console.Error);
    }
}
