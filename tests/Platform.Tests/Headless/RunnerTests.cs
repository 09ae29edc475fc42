/*
 * Runs the launcher headless, as the command line would, and checks its exit code, its error text
 * and its trace. Each test works in its own temporary folder, with the data folder inside it, and
 * registers small scenes through the configure callback. Run offers a fixed pair of scenes, one of
 * which throws, while RunWith takes the setup from the test and returns the errors of that run
 * alone. In these tests a failure during play or at start-up gives code 1, and unusable options or
 * script lines give code 2.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using System.Text.RegularExpressions;
namespace Plantas.Platform.Tests.Headless;

public class RunnerTests
{
    /// <summary>
    /// Throws on frame 3, so a run must be given more frames than that for the error to be what
    /// ends it.
    /// </summary>
    sealed class Bomb : Component
    {
        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == 3) throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Shared by all calls to Run and never cleared, so it may hold text from several tests. It
    /// serves only as detail in a failure message.
    /// </summary>
    static readonly StringWriter s_errors = new();

    static int Run(string dir, params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data") };
        all.AddRange(args);
        return Launcher.Run(RunOptions.Parse(all), (e, _) =>
        {
            e.Scenes.Register("Boot", () => _ => new SceneObject("bomb").AddComponent<Bomb>());
            e.Scenes.Register("Calm", () => _ => new SceneObject("calm"));
            // Boot comes first, so a run without --scene starts the throwing scene; tests that
            // want a quiet run pass "--scene Calm".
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
        // The error has to be the last trace line, which shows that the run stopped there and that
        // the line reached the disk.
        var last = File.ReadAllLines(trace).Last();
        Assert.True(last.Contains("boom"), text + s_errors);
        Assert.Contains("\"kind\":\"error\"", last);
        Assert.Contains("boom", last);
    }

    [Fact]
    public void Settings_that_cannot_be_saved_are_reported_once_and_the_run_still_ends_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var data = Path.Combine(dir, "data");
        var errors = new StringWriter();
        var output = new StringWriter();
        int code = Launcher.Run(RunOptions.Parse(["--headless", "--data-dir", data, "--frames", "2", "--scene", "Calm"]),
            (e, _) => e.Scenes.Register("Calm", () => _ =>
            {
                // The order of these steps matters. A value is set while the folder still exists,
                // the folder is replaced by a file, and Flush then fails. The second value leaves
                // something new to save, so a launcher that repeated its report would be caught by
                // the counts below.
                Settings.SetInt("best", 3);
                // The data folder turns into a file: nothing can be written there, even by root.
                Directory.Delete(data, recursive: true);
                File.WriteAllText(data, "");
                Settings.Flush();
                Settings.SetInt("best", 4);
            }), null, output, errors);
        Assert.Equal(0, code);
        // Each stream carries its own wording of the problem, exactly once, although the exit code
        // stays 0.
        Assert.Equal(1, Regex.Count(errors.ToString(), "settings could not be saved"));
        Assert.Equal(1, Regex.Count(output.ToString(), "Settings can't be saved"));
        // Lines of a .NET stack trace begin with "   at ", so this keeps traces out of both
        // streams.
        Assert.DoesNotContain("   at ", errors + output.ToString());
    }

    sealed class Thrower : Component
    {
        public void Explode() => throw new InvalidOperationException("the fuse was short");
    }

    /// <summary>
    /// Plays the part of a boot scene that moves on to another scene. Next is set right after the
    /// component is added, before OnStart reads it.
    /// </summary>
    sealed class Loader : Component
    {
        public string Next = "";
        protected internal override void OnStart() => Engine.Current!.Scenes.LoadAsync(Next);
    }

    /// <summary>
    /// Gives each run a fresh error writer, so a test can count lines without meeting output from
    /// another run.
    /// </summary>
    static (int Code, string Errors) RunWith(string dir, Action<Engine> configure, params string[] args)
    {
        var errors = new StringWriter();
        var all = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data") };
        all.AddRange(args);
        int code = Launcher.Run(RunOptions.Parse(all), (e, _) => configure(e), null, TextWriter.Null, errors);
        return (code, errors.ToString());
    }

    [Fact]
    public void A_refused_scene_asked_for_on_the_command_line_ends_the_run_with_code_1_and_its_fault()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        void Configure(Engine e)
        {
            e.Scenes.Register("Boot", () => _ => new SceneObject("shell").AddComponent<Loader>().Next = "Level");
            // The exception comes from the outer function, so the scene is refused before there is
            // a builder to run.
            e.Scenes.Register("Level", () => throw new SceneDataException("scenes/Level.json:4: Floor: unknown layer \"Flor\""));
            e.Scenes.Register("Other", () => _ => new SceneObject("other"));
            e.Scenes.SetBuildOrder(["Boot", "Level", "Other"]);
        }
        // Started behind the boot scene: the boot scene's load of the level is refused.
        var (code, errors) = RunWith(dir, Configure, "--scene", "Level", "--frames", "100");
        // The frame limit of 100 alone would end the run normally; code 1 shows that the refusal
        // decided the outcome.
        Assert.Equal(1, code);
        Assert.Contains("--scene Level was refused", errors);
        Assert.Contains("scenes/Level.json:4: Floor: unknown layer", errors);
        // The same boot scene, going where it was asked, runs to the end.
        Assert.Equal(0, RunWith(dir, Configure, "--scene", "Other", "--frames", "10").Code);
    }

    /// <summary>
    /// Each row holds a description, the arguments and the expected start of the message. The rows
    /// are built in code because the paths exist only at run time, which attribute constants can't
    /// express.
    /// </summary>
    public static TheoryData<string, string[], string> UnusablePaths()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-paths-").FullName;
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        // The parent folder is never created, so this path can be neither read nor written.
        var missing = Path.Combine(dir, "missing", "x");
        return new()
        {
            { "--data-dir names a file", ["--data-dir", file], $"--data-dir {file} is a file" },
            { "--script that does not exist", ["--script", missing], $"--script {missing} can't be read" },
            { "--script that is a folder", ["--script", dir], $"--script {dir} can't be read" },
            { "--trace into a missing folder", ["--trace", missing], $"--trace {missing} can't be written" },
            { "--dump into a missing folder", ["--dump", missing], $"--dump {missing}: the folder" },
            { "--dump naming a folder", ["--dump", dir], $"--dump {dir} is a folder" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void Unusable_paths_are_refused_in_one_line_naming_them(string what, string[] args, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        // The scene itself is harmless, so the path under test is the only thing that can make the
        // run fail. When the row passes its own --data-dir, it comes after the one RunWith adds.
        var (code, errors) = RunWith(dir, e => e.Scenes.Register("Calm", () => _ => new SceneObject("calm")),
            [.. args, "--scene", "Calm", "--frames", "3"]);
        // Passes the row's description as the message, so a failure says which kind of path was
        // let through.
        Assert.True(code == 2, what);
        Assert.Contains(expected, errors);
        // Empty pieces are dropped, so the final line break doesn't count as a second line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// "{missing}" stands for a path known only at run time; it is filled in both in the script and
    /// in the expected message.
    /// </summary>
    [Theory]
    [InlineData("at 2 dump {missing}", "s.txt:1: dump {missing} can't be written")]
    [InlineData("at 2 call Bomb Thrower.Explode", "s.txt:1: call Bomb Thrower.Explode threw InvalidOperationException: the fuse was short")]
    public void A_script_action_that_fails_stops_in_one_line_naming_the_line_and_the_action(string line, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var missing = Path.Combine(dir, "missing", "d.json");
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, line.Replace("{missing}", missing) + "\n");
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, errors) = RunWith(dir, e => e.Scenes.Register("Calm", () => _ => new SceneObject("Bomb").AddComponent<Thrower>()),
            "--scene", "Calm", "--frames", "5", "--script", script, "--trace", trace);
        Assert.Equal(2, code);
        Assert.Contains(expected.Replace("s.txt", script).Replace("{missing}", missing), errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The stack, for whoever debugs the operation, is in the trace.
        if (line.Contains("call")) Assert.Contains("Explode", File.ReadAllText(trace));
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_with_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var script = Path.Combine(dir, "s.txt");
        // The first line is valid and the second is not, so one bad line is enough to refuse the
        // script. The Calm scene keeps the bomb's code 1 out of the result.
        File.WriteAllText(script, "at 1 jump\nat 2 wobble\n");
        Assert.Equal(2, Run(dir, "--scene", "Calm", "--frames", "10", "--script", script));
    }

    /// <summary>
    /// The strings after the message become the build order. The second case passes none, which
    /// gives an empty order.
    /// </summary>
    [Theory]
    [InlineData("The boot scene \"Missing\" (the first of the build order) does not exist.", "Missing", "Calm")]
    [InlineData("Nothing to start: the build order is empty and no --scene was given.")]
    public void Without_its_boot_scene_the_run_ends_with_code_1_and_says_why(string message, params string[] buildOrder)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-").FullName;
        var errors = new StringWriter();
        int code = Launcher.Run(RunOptions.Parse(["--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "2"]), (e, _) =>
        {
            e.Scenes.Register("Calm", () => _ => new SceneObject("calm"));
            e.Scenes.SetBuildOrder(buildOrder);
        }, null, TextWriter.Null, errors);
        Assert.Equal(1, code);
        // Compares the whole trimmed output, so any extra line, such as a stack trace, would fail
        // the test.
        Assert.Equal($"plantas: {message}", errors.ToString().Trim());
    }

    /// <summary>
    /// Covers a value that isn't a number, a screen size without its height, a zero time step and
    /// an unknown option. Parsing alone must refuse them, with no engine started.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--screen", "10x")]
    [InlineData("--dt", "0")]
    [InlineData("--bogus")]
    public void Bad_options_are_refused(params string[] args) =>
        Assert.Throws<UsageException>(() => RunOptions.Parse(args));
}
