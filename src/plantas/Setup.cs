using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.RaylibBackend;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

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

    /// <summary>Where component types named in scene files are looked up.</summary>
    static IEnumerable<System.Reflection.Assembly> ComponentAssemblies => new[] { typeof(Engine).Assembly, GameAssembly.Assembly };

    /// <summary>Starts, on a worker, what configuring needs first and takes longest to find: the component types.</summary>
    public static void StartEarly() => SceneLoader.FindTypesAhead(ComponentAssemblies);

    public static void Configure(Engine engine, RunOptions options)
    {
        DesktopHaptics.Install(engine);
        HudSmoke.Register(engine);
        LightProbe.Register(engine);
        var content = FindContent(options.ContentDir);
        engine.Assets.ContentRoot = content;
        // A material with a fault is refused, as a scene is: the game goes on, and a scene that names it is refused.
        foreach (var fault in engine.Materials.Load(Path.Combine(content, "materials"))) engine.Log.Error(fault);
        var project = ProjectSettings.Load(content);
        project.ApplyLayers(engine.Layers);
        new SceneLoader(content, ComponentAssemblies, engine.Layers, engine.Assets).RegisterScenes(engine.Scenes, project.BuildOrder);
        if (!options.Headless && IsDevelopment(content))
            engine.AddModule(new SceneReloadModule(engine));
    }

    /// <summary>
    /// A development build runs from a source checkout: its content folder is the one beside src/
    /// (./play and dotnet run), not a copy shipped next to the program. PLANTAS_DEV=1 forces it on,
    /// PLANTAS_DEV=0 off. Development builds reload the current scene from disk on F5.
    /// </summary>
    public static bool IsDevelopment(string content)
    {
        var forced = Environment.GetEnvironmentVariable("PLANTAS_DEV");
        if (forced is "1" or "0") return forced == "1";
        var parent = Path.GetDirectoryName(Path.GetFullPath(content).TrimEnd(Path.DirectorySeparatorChar));
        return parent != null && Directory.Exists(Path.Combine(parent, "src"));
    }

    /// <summary>
    /// The desktop window (unless --headless), with sound: where the player left it, else 540 × 960
    /// portrait; the --screen size wins over the remembered one.
    /// </summary>
    public static Func<Preferences, Launcher.IWindow>? OpenWindow(RunOptions options, bool? deviceInput = null)
    {
        if (options.Headless) return null;
        int w = options.ScreenGiven ? options.ScreenWidth : RaylibWindow.DefaultWidth;
        int h = options.ScreenGiven ? options.ScreenHeight : RaylibWindow.DefaultHeight;
        // The display is asked and the font drawn while the engine is made.
        var start = new RaylibWindow.Start(FindContent(options.ContentDir));
        // A scripted run (tests, screenshots) or the bot takes its input from the script or the bot
        // alone, so a stray mouse over the window cannot change what it does.
        bool devices = deviceInput ?? options.Script == null;
        return prefs => new RaylibWindow(start, w, h, deviceInput: devices,
            prefs: prefs, sizeGiven: options.ScreenGiven, openAudio: true);
    }

    /// <summary>Checks the materials, then every scene and template (which may name materials and meshes).</summary>
    public static int Validate(string? dir, TextWriter output)
    {
        var content = FindContent(dir);
        var assets = new Assets();
        var materials = new MaterialLibrary();
        var faults = materials.Load(Path.Combine(content, "materials"));
        foreach (var fault in faults) output.WriteLine(fault);
        materials.RegisterResolvers(assets);
        return ContentValidator.Validate(content, ComponentAssemblies, assets, output, faults.Count);
    }
}
