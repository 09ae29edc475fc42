using Plantas.Platform;
using Plantas.Platform.RaylibBackend;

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
        Assets.ContentRoot = FindContent(options.ContentDir);
        MaterialLibrary.Load(Path.Combine(Assets.ContentRoot, "materials"));
        engine.Scenes.Register(DemoScene.Name, () => DemoScene.Build);
        engine.Scenes.Register(DemoScene.LightProbeName, () => DemoScene.BuildLightProbe);
        // Until scene files are read, the boot scene is the drawing demo.
        if (!engine.Scenes.Has("Scene0"))
            engine.Scenes.Register("Scene0", () => DemoScene.Build);
    }

    /// <summary>The desktop window (unless --headless): 540 × 960 portrait, or the --screen size.</summary>
    public static Func<Runner.IWindow>? OpenWindow(RunOptions options)
    {
        if (options.Headless) return null;
        int w = options.ScreenGiven ? options.ScreenWidth : RaylibWindow.DefaultWidth;
        int h = options.ScreenGiven ? options.ScreenHeight : RaylibWindow.DefaultHeight;
        // A scripted run (tests, screenshots) takes its input from the script alone, so a stray
        // mouse over the window cannot change what it does.
        return () => new RaylibWindow(w, h, contentRoot: FindContent(options.ContentDir), deviceInput: options.Script == null);
    }

    public static int Validate(string? dir, TextWriter output)
    {
        output.WriteLine($"validate: {FindContent(dir)}: nothing to check yet");
        return 0;
    }
}
