using Plantas.Platform;

namespace Plantas.App;

/// <summary>Wires the game, its content and the platform modules into an engine.</summary>
public static class Setup
{
    /// <summary>The content folder: --content, else the nearest "content" folder above the program.</summary>
    public static string FindContent(string? given)
    {
        if (given != null) return Path.GetFullPath(given);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "project.json"))) return c;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    public static void Configure(Engine engine, RunOptions options)
    {
        DesktopHaptics.Install(engine);
        HudSmoke.Register(engine);
        // Until scene files are read, the boot scene is an empty placeholder.
        if (!engine.Scenes.Has("Scene0"))
            engine.Scenes.Register("Scene0", () => _ => { });
    }

    public static Func<Runner.IWindow>? OpenWindow(RunOptions options) => null;

    public static int Validate(string? dir, TextWriter output)
    {
        output.WriteLine($"validate: {FindContent(dir)}: nothing to check yet");
        return 0;
    }
}
