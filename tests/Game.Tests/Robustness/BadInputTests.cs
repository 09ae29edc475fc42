/*
 * Breaks content files, input scripts and path options one at a time, then checks the exit code
 * and the wording of the message. Content faults go through Validate, Run or both, and scripts and
 * paths through Run, which calls the launcher in process and captures its errors. The tests expect
 * code 0 for a run that plays on, 1 for faulty content and 2 for a script or option that cannot be
 * used. The content copy is shared by the whole class, so a test must change it through Edit or
 * Keep, which let Dispose put the files back.
 */
using Plantas.App;
using Plantas.Platform.Headless;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Robustness;

/// <summary>
/// Bad input to the game as shipped, through the program's own run: one clear line naming the file,
/// the line or the path and what is wrong, a non-zero exit where the run cannot do what was asked,
/// and never a stack trace.
/// </summary>
public sealed class BadInputTests : IClassFixture<FuzzTests.Content>, IDisposable
{
    /// <summary>
    /// One copy serves all tests here; xUnit runs the tests of a class one after another, so their
    /// edits do not overlap.
    /// </summary>
    readonly FuzzTests.Content _content;
    readonly ContentEdits _edits;
    /// <summary>
    /// xUnit creates the class anew for each test, so data, scripts and traces never carry over.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("plantas-bad-").FullName;

    public BadInputTests(FuzzTests.Content content)
    {
        _content = content;
        _edits = new ContentEdits(content);
    }

    public void Dispose()
    {
        _edits.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Fails the test when the change alters nothing, so a Replace whose text has gone from the
    /// shipped file cannot pass unnoticed.
    /// </summary>
    void Edit(string relative, Func<string, string> change) => _edits.Edit(relative, change);

    (int Code, string Errors) Run(params string[] args)
    {
        var all = new List<string> { "--headless", "--content", _content.Root, "--data-dir", Path.Combine(_dir, "data") };
        // The caller's options come last; the test that passes its own --data-dir relies on the
        // later one counting.
        all.AddRange(args);
        var errors = new StringWriter();
        int code = Launcher.Run(RunOptions.Parse(all), Setup.Configure, null, TextWriter.Null, errors);
        // Lines of a .NET stack trace begin this way, so every run made through here is checked
        // for one.
        Assert.DoesNotContain("   at ", errors.ToString());
        Assert.DoesNotContain("unhandled", errors.ToString());
        return (code, errors.ToString());
    }

    (int Code, string Output) Validate()
    {
        var output = new StringWriter();
        int code = Setup.Validate(_content.Root, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Each argument becomes one line, so its position is the line number an error must give. A
    /// second call in the same test overwrites the first script.
    /// </summary>
    string Script(params string[] lines)
    {
        var path = Path.Combine(_dir, "s.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void A_bad_material_is_listed_at_its_lines_by_validate_and_refuses_the_scenes_that_name_it()
    {
        Edit("materials/coin.json", _ => "{ \"shader\": 3,\n  \"_Color\": \"/\" }");
        var (code, output) = Validate();
        Assert.Equal(1, code);
        Assert.Contains("materials/coin.json:1: unknown shader 3", output);
        Assert.Contains("materials/coin.json:2: _Color needs a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"/\"", output);
        // The scenes and templates are still checked: the ones that name the material say why it is missing.
        Assert.Contains("MeshRenderer.SharedMaterial: Material \"coin\" was refused (materials/coin.json:1: unknown shader 3", output);

        var (run, errors) = Run("--scene", "Scene1", "--frames", "30");
        Assert.Equal(1, run);
        Assert.Contains("Material \"coin\" was refused", errors);
    }

    [Fact]
    public void A_level_asked_for_with_a_fault_ends_the_run_with_code_1_and_its_line()
    {
        // Renames the key wherever it occurs in the scene, so the pattern below accepts any line
        // number.
        Edit("scenes/Scene3.json", text => text.Replace("\"position\"", "\"postion\""));
        var (code, errors) = Run("--scene", "Scene3", "--frames", "60");
        Assert.Equal(1, code);
        Assert.Matches(@"scenes/Scene3\.json:\d+: .*unknown key ""postion"".*did you mean ""position""", errors);
    }

    [Fact]
    public void A_number_too_big_for_a_transform_refuses_the_level_at_its_line()
    {
        // 1e39 is beyond the largest float, about 3.4e38, and would become infinity; the message
        // must still show it as written.
        Edit("scenes/Scene3.json", text => text.Replace("\"objects\": [", "\"objects\": [\n { \"name\": \"Far\", \"position\": [0, 1e39, 0] },"));
        var (code, output) = Validate();
        Assert.Equal(1, code);
        Assert.Contains("scenes/Scene3.json:", output);
        Assert.Contains("Far: position needs numbers from -100000 to 100000, not [0, 1e39, 0]", output);
        Assert.Equal(1, Run("--scene", "Scene3", "--frames", "30").Code);
    }

    [Fact]
    public void Without_the_boot_scenes_file_validate_fails_and_the_game_does_not_start()
    {
        // Keep reads the bytes before the file is deleted, which is what lets Dispose bring it
        // back.
        File.Delete(_edits.Keep(Path.Combine("scenes", "Scene0.json")));
        var (code, output) = Validate();
        Assert.Equal(1, code);
        // A missing file has no line of its own, so the error points to the buildOrder entry that
        // names it.
        Assert.Matches(@"project\.json:\d+: buildOrder: no scene ""Scene0"" \(content/scenes/Scene0\.json does not exist\)", output);
        // No --scene is given, so the run has to begin at the first scene of the build order.
        var (run, errors) = Run("--frames", "10");
        Assert.Equal(1, run);
        Assert.Contains("The boot scene \"Scene0\" (the first of the build order) does not exist.", errors);
    }

    [Fact]
    public void A_pool_size_over_the_bound_is_refused_at_its_line_instead_of_hanging_the_boot()
    {
        Edit("scenes/Scene0.json", text => text.Replace("\"template\": \"@templates/Planta\", \"size\": 60", "\"template\": \"@templates/Planta\", \"size\": 10000000"));
        var (code, output) = Validate();
        Assert.Equal(1, code);
        Assert.Matches(@"scenes/Scene0\.json:\d+: Canvas: ObjectPool\.pools\[0\]\.size: 10000000 is outside 0 to 1000", output);
        var (run, errors) = Run("--frames", "10");
        Assert.Equal(1, run);
        Assert.Contains("10000000 is outside 0 to 1000", errors);
    }

    [Theory]
    [InlineData("at 5 timescale NaN", "timescale needs a number")]
    [InlineData("at 5 pointer move NaN NaN", "needs two numbers X Y in pixels")]
    [InlineData("at 5 joystick Infinity 0", "joystick needs two numbers")]
    [InlineData("at 5 pinch 1e39", "pinch needs a number")]
    [InlineData("at 5 key down 999999", "unknown key \"999999\"")]
    [InlineData("at 5 key down -1", "unknown key \"-1\"")]
    [InlineData("at 5 call #Canvas UIManager.UpdateScore NaN", "do not fit")]
    public void A_script_line_the_game_cannot_take_stops_the_run_at_its_line(string line, string reason)
    {
        var script = Script("at 2 pointer down 540 1500", "at 3 pointer up", line);
        var (code, errors) = Run("--frames", "60", "--script", script, "--trace", Path.Combine(_dir, "t.jsonl"));
        Assert.Equal(2, code);
        Assert.Contains($"{script}:3: ", errors);
        Assert.Contains(reason, errors);
    }

    [Fact]
    public void A_digit_key_and_far_but_finite_input_play_on()
    {
        // The counterpart to the refused lines: 3 is a real key where 999999 is not, and a pointer
        // far off the screen is still finite. The key is released at frame 40, within the 60 that
        // run.
        var script = Script("at 2 key down 3", "at 3 pointer down 99999 -99999", "at 4 joystick 1 -1", "at 5 timescale 100", "at 40 key up 3");
        Assert.Equal(0, Run("--frames", "60", "--script", script, "--trace", Path.Combine(_dir, "t.jsonl")).Code);
    }

    [Theory]
    [InlineData("--data-dir", "file", "is a file, not a folder")]
    [InlineData("--trace", "missing/t.jsonl", "can't be written")]
    [InlineData("--script", "missing/s.txt", "can't be read")]
    [InlineData("--dump", "missing/d.json", "does not exist")]
    public void A_path_that_cannot_work_is_refused_in_one_line_naming_it(string option, string relative, string reason)
    {
        var path = Path.Combine(_dir, relative);
        // Only the --data-dir row points at this file. The folder "missing" is never created,
        // which is what makes the other three paths fail.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var (code, errors) = Run(option, path, "--frames", "5");
        Assert.Equal(2, code);
        Assert.StartsWith($"plantas: {option} {path}", errors);
        Assert.Contains(reason, errors);
        // Empty pieces are dropped, so the line break that ends the message does not count as a
        // second line.
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
