using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
namespace Plantas.Platform.Tests.Headless;

public class RunnerTests
{
    sealed class Bomb : Component
    {
        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == 3) throw new InvalidOperationException("boom");
        }
    }

    static readonly StringWriter s_errors = new();

    static int Run(string dir, params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data") };
        all.AddRange(args);
        return Runner.Run(RunOptions.Parse(all), (e, _) =>
        {
            e.Scenes.Register("Boot", () => _ => new SceneObject("bomb").AddComponent<Bomb>());
            e.Scenes.Register("Calm", () => _ => new SceneObject("calm"));
            e.Scenes.SetBuildOrder(["Boot", "Calm"]);
        }, null, TextWriter.Null, s_errors);
    }

    [Fact]
    public void An_unhandled_exception_ends_the_run_with_code_1_and_the_error_in_the_trace()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var trace = Path.Combine(dir, "t.jsonl");
        Assert.Equal(1, Run(dir, "--frames", "10", "--trace", trace));
        var text = File.ReadAllText(trace);
        var last = File.ReadAllLines(trace).Last();
        Assert.True(last.Contains("boom"), text + s_errors);
        Assert.Contains("\"kind\":\"error\"", last);
        Assert.Contains("boom", last);
    }

    [Fact]
    public void Settings_that_cannot_be_saved_at_the_end_are_reported_and_the_run_still_ends_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        // A folder where the temporary settings file goes: writing it is refused.
        Directory.CreateDirectory(Path.Combine(dir, "data", "settings.json.tmp"));
        var errors = new StringWriter();
        int code = Runner.Run(RunOptions.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "2", "--scene", "Calm"]),
            (e, _) => e.Scenes.Register("Calm", () => _ => Settings.SetInt("best", 3)), null, TextWriter.Null, errors);
        Assert.Equal(0, code);
        Assert.Contains("could not save settings", errors.ToString());
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_with_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, "at 1 jump\nat 2 wobble\n");
        Assert.Equal(2, Run(dir, "--scene", "Calm", "--frames", "10", "--script", script));
    }

    [Theory]
    [InlineData("The boot scene \"Missing\" (the first of the build order) does not exist.", "Missing", "Calm")]
    [InlineData("Nothing to start: the build order is empty and no --scene was given.")]
    public void Without_its_boot_scene_the_run_ends_with_code_1_and_says_why(string message, params string[] buildOrder)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var errors = new StringWriter();
        int code = Runner.Run(RunOptions.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "2"]), (e, _) =>
        {
            e.Scenes.Register("Calm", () => _ => new SceneObject("calm"));
            e.Scenes.SetBuildOrder(buildOrder);
        }, null, TextWriter.Null, errors);
        Assert.Equal(1, code);
        Assert.Equal($"plantas: {message}", errors.ToString().Trim());
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--screen", "10x")]
    [InlineData("--dt", "0")]
    [InlineData("--bogus")]
    public void Bad_options_are_refused(params string[] args) =>
        Assert.Throws<UsageException>(() => RunOptions.Parse(args));
}
