using Plantas.App;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;

namespace Plantas.Tests.Shell;

/// <summary>The HUD's notice when the progress cannot be saved, in the shipped boot scene.</summary>
public class SaveNoticeTests
{
    /// <summary>The game as shipped on a data folder that cannot even be made (it would sit inside a file).</summary>
    static Engine Boot(string dataDir, TextWriter? log = null)
    {
        var options = RunOptions.Parse(["--headless", "--data-dir", dataDir]);
        var engine = new Engine(new EngineOptions { DataDir = dataDir, LogOutput = log });
        engine.Trace.Keep = true;
        Setup.Configure(engine, options);
        engine.Scenes.LoadNow("Scene0");
        return engine;
    }

    [Fact]
    public void A_store_that_cannot_write_says_so_once_on_the_HUD_and_the_game_plays_on()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-notice-").FullName;
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var log = new StringWriter();
        using var engine = Boot(Path.Combine(dir, "file", "plantas"), log);
        for (int i = 0; i < 60; i++) engine.Step(1 / 60f);
        var panel = engine.World.FindIncludingInactive("Canvas/SaveNotice/Panel")!;
        Assert.True(panel.ActiveInHierarchy);
        var text = engine.World.FindIncludingInactive("Canvas/SaveNotice/Panel/Text")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal($"Progress can't be saved:\nthe folder {Path.Combine(dir, "file", "plantas")} can't be made", text);
        Assert.Contains("Level Loaded: Scene1", engine.Trace.LogTexts());

        // A win and the next level: the level goes up in memory, the notice does not come back.
        for (int i = 0; i < 600; i++) engine.Step(1 / 60f);
        Assert.False(panel.ActiveInHierarchy);
        var save = engine.World.FindIncludingInactive("Canvas")!.GetComponent<Plantas.Shell.Save>()!;
        save.InitNextLevel(0);
        for (int i = 0; i < 120; i++) engine.Step(1 / 60f);
        Assert.Equal(2, save.LevelNum);
        Assert.Contains("Level Loaded: Scene2", engine.Trace.LogTexts());
        Assert.False(panel.ActiveInHierarchy);
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("Settings can't be saved"));
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-notice-").FullName;
        using var engine = Boot(dir);
        for (int i = 0; i < 60; i++) engine.Step(1 / 60f);
        Assert.False(engine.World.FindIncludingInactive("Canvas/SaveNotice/Panel")!.ActiveInHierarchy);
    }
}
