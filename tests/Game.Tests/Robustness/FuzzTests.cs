using System.Text.Json;
using System.Text.RegularExpressions;
using Plantas.App;
using Plantas.Platform.Headless;
using Plantas.Tests.Shell;
using Xunit.Abstractions;

namespace Plantas.Tests.Robustness;

/// <summary>
/// Seeded damage to every kind of file the game reads (scenes, templates, materials, project.json,
/// the progress file, input scripts), each case run through <c>validate</c> and the game itself.
/// Every case must end in a clean run or in an error that names its file and line; never in an
/// unhandled exception, and never with the player's progress lost.
/// <para>
/// The run's seed is fixed unless <c>PLANTAS_FUZZ_SEED</c> gives one (<c>random</c> draws a new one
/// each run) and is printed with any failure; replay with <c>PLANTAS_FUZZ_SEED=N</c> (and
/// <c>PLANTAS_FUZZ_CASE=I</c> for one case) set when running the tests.
/// </para>
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output, FuzzTests.Content content) : IClassFixture<FuzzTests.Content>
{
    /// <summary>A copy of the shipped content folder that the cases damage one file at a time.</summary>
    public sealed class Content : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("plantas-fuzz-").FullName;

        public Content()
        {
            var source = Setup.FindContent(null);
            foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(Root, Path.GetRelativePath(source, f));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(f, dest);
            }
        }

        public string[] Files(string folder) =>
            Directory.EnumerateFiles(Path.Combine(Root, folder), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    // A fixed seed by default, so ./test gives the same verdict on every machine; "random" explores.
    static readonly int s_seed = Environment.GetEnvironmentVariable("PLANTAS_FUZZ_SEED") is { } given
        ? (int.TryParse(given, out var s) ? s : Random.Shared.Next(1, 1_000_000))
        : 20261223;
    static readonly int? s_only = int.TryParse(Environment.GetEnvironmentVariable("PLANTAS_FUZZ_CASE"), out var c) ? c : null;

    /// <summary>A located message: a file, a line, then what is wrong.</summary>
    static readonly Regex s_located = new(@"[\w./@-]+\.(json|txt):\d+: \S", RegexOptions.Compiled);

    readonly Content _content = content;

    /// <summary>A case's own seed, the same in every process (HashCode is salted per process, so not that).</summary>
    static int CaseSeed(string kind, int i)
    {
        int h = s_seed;
        foreach (var ch in kind) h = unchecked(h * 31 + ch);
        return unchecked(h * 1_000_003 + i);
    }

    /// <summary>Runs <paramref name="count"/> cases; each gets its own seed derived from the run's.</summary>
    void Cases(string kind, int count, Action<int, Mutator, List<string>> run)
    {
        _outcomes.Clear();
        var failures = new List<string>();
        for (int i = 0; i < count; i++)
        {
            if (s_only is { } only && only != i) continue;
            int seed = CaseSeed(kind, i);
            var notes = new List<string>();
            try { run(i, new Mutator(seed), notes); }
            catch (Exception e) { notes.Add($"threw {e.GetType().Name}: {e.Message}"); }
            if (notes.Count > 0 && notes[0] != "ok")
                failures.Add($"{kind} case {i}: {string.Join(" | ", notes)}");
        }
        var replay = $"PLANTAS_FUZZ_SEED={s_seed}";
        output.WriteLine($"{kind}: {count} cases ({string.Join(", ", _outcomes.OrderBy(o => o.Key).Select(o => $"{o.Value} {o.Key}"))}), {replay}");
        Assert.True(failures.Count == 0,
            $"{failures.Count} {kind} case(s) failed; replay with {replay} (PLANTAS_FUZZ_CASE=N for one):\n" + string.Join("\n", failures.Take(10)));
        // A fuzzer whose damage is always refused (or never) tests only one path.
        if (s_only == null) Assert.True(_outcomes.Count > 1, $"{kind}: every case ended the same way ({string.Join(", ", _outcomes.Keys)}); {replay}");
    }

    readonly Dictionary<string, int> _outcomes = new();

    void Count(string outcome) => _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>validate, then the game on <paramref name="scene"/>; notes stay empty when both behave.</summary>
    void Check(string scene, string what, List<string> notes)
    {
        var validation = new StringWriter();
        int validated;
        try { validated = Setup.Validate(_content.Root, validation); }
        catch (Exception e)
        {
            notes.Add($"{what}: validate threw {e.GetType().Name}: {e.Message}");
            return;
        }
        var report = validation.ToString();
        if (validated == 1 && !s_located.IsMatch(report) && !report.Contains("materials:"))
            notes.Add($"{what}: validate failed without a located message: {First(report)}");

        var (code, errors) = Play(_content.Root, Path.Combine(_content.Root, "..", Path.GetFileName(_content.Root) + "-data"), scene, null);
        if (errors.Contains("unhandled")) notes.Add($"{what}: the game: {First(errors)}");
        else if (code == 1 && !s_located.IsMatch(errors)) notes.Add($"{what}: the game failed without a located message: {First(errors)}");
        else if (code is not (0 or 1)) notes.Add($"{what}: the game ended with code {code}: {First(errors)}");
        else if (validated == 0 && code != 0) notes.Add($"{what}: validate passed but the game refused it: {First(errors)}");
        Count(code == 0 ? "ran" : "refused");
    }

    static string First(string text) => text.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "(nothing)";

    static (int Code, string Errors) Play(string content, string data, string? scene, string? script, int frames = 20)
    {
        // With a trace: every value the run reaches must also be writable to it (NaN is not).
        var args = new List<string> { "--headless", "--content", content, "--data-dir", data, "--frames", frames.ToString(), "--trace", Path.Combine(data + "-trace.jsonl") };
        if (scene != null) args.AddRange(["--scene", scene]);
        if (script != null) args.AddRange(["--script", script]);
        var errors = new StringWriter();
        int code = Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        File.Delete(data + "-trace.jsonl");
        return (code, errors.ToString());
    }

    /// <summary>Damages one file of the copy, checks, and puts the file back.</summary>
    void Damage(string file, Mutator m, string scene, List<string> notes)
    {
        var original = File.ReadAllBytes(file);
        File.WriteAllBytes(file, m.Mutate(original, json: true));
        try { Check(scene, $"{Path.GetRelativePath(_content.Root, file)} ({m.What})", notes); }
        finally { File.WriteAllBytes(file, original); }
        if (notes.Count == 0) notes.Add("ok");
    }

    /// <summary>A level that places the template, so a damaged template is also built and run.</summary>
    string SceneUsing(string template)
    {
        var name = "@templates/" + Path.GetRelativePath(Path.Combine(_content.Root, "templates"), template)[..^5].Replace('\\', '/');
        foreach (var f in _content.Files("scenes"))
            if (File.ReadAllText(f).Contains(name)) return Path.GetFileNameWithoutExtension(f);
        return "Scene1";
    }

    [Fact]
    public void Damaged_scenes_are_refused_at_their_line_or_run_cleanly()
    {
        var scenes = _content.Files("scenes");
        Cases("scene", 70, (i, m, notes) =>
        {
            var file = scenes[i % scenes.Length];
            Damage(file, m, Path.GetFileNameWithoutExtension(file), notes);
        });
    }

    [Fact]
    public void Damaged_templates_are_refused_at_their_line_or_run_cleanly()
    {
        var templates = _content.Files("templates");
        Cases("template", 70, (i, m, notes) =>
        {
            var file = templates[i % templates.Length];
            Damage(file, m, SceneUsing(file), notes);
        });
    }

    [Fact]
    public void Damaged_materials_are_refused_by_name_or_run_cleanly()
    {
        var materials = _content.Files("materials");
        Cases("material", 40, (i, m, notes) => Damage(materials[i % materials.Length], m, "Scene1", notes));
    }

    [Fact]
    public void A_damaged_project_file_is_refused_at_its_line_or_runs_cleanly()
    {
        Cases("project", 40, (i, m, notes) => Damage(Path.Combine(_content.Root, "project.json"), m, "Scene1", notes));
    }

    [Fact]
    public void A_damaged_progress_file_is_kept_aside_and_the_game_starts_over()
    {
        var good = """{"highScoreKey":12,"levelKey":5}"""u8.ToArray();
        Cases("progress", 50, (i, m, notes) =>
        {
            var data = Directory.CreateTempSubdirectory("plantas-fuzz-data-").FullName;
            var bytes = m.Mutate(good, json: true);
            var path = Path.Combine(data, "settings.json");
            File.WriteAllBytes(path, bytes);
            var errors = new StringWriter();
            int code = Launcher.Run(RunOptions.Parse(["--headless", "--content", Setup.FindContent(null), "--data-dir", data, "--frames", "20"]),
                Setup.Configure, null, TextWriter.Null, errors);
            var what = m.What;
            if (code != 0) notes.Add($"{what}: the game ended with code {code}: {First(errors.ToString())}");
            Dictionary<string, int>? sound = null;
            try { sound = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes); }
            catch (JsonException) { }
            if (bytes.Length > 0 && !System.Text.Unicode.Utf8.IsValid(bytes)) sound = null;
            var aside = Directory.GetFiles(data, "settings.json.damaged-*");
            Count(sound == null ? "damaged" : "sound");
            if (sound == null)
            {
                // Damaged: kept, byte for byte, beside a fresh start at level 1.
                if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).SequenceEqual(bytes)) notes.Add($"{what}: the damaged file was not kept aside as it was");
            }
            else
            {
                if (aside.Length != 0) notes.Add($"{what}: a sound file was moved aside");
                var kept = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(path))!;
                foreach (var (k, v) in sound)
                    if (k != "levelKey" && (!kept.TryGetValue(k, out var now) || now != v)) notes.Add($"{what}: \"{k}\" was {v}, now {(kept.TryGetValue(k, out var n2) ? n2 : "gone")}");
                if (sound.TryGetValue("levelKey", out var level) && level >= 1 && kept["levelKey"] != level) notes.Add($"{what}: level {level} became {kept["levelKey"]}");
            }
            Directory.Delete(data, recursive: true);
            if (notes.Count == 0) notes.Add("ok");
        });
    }

    /// <summary>Input a player gives: never stops a sound script.</summary>
    static readonly string[] s_inputLines =
    [
        "at {f} pointer down {x} {y}", "at {f} pointer move {x} {y}", "at {f} pointer up", "at {f} touches {t}",
        "at {f} key down {k}", "at {f} key up {k}", "at {f} joystick {u} {v}", "at {f} pinch {u}", "at {f} jump", "at {f} timescale {u}",
    ];

    /// <summary>Actions on named objects: these stop a script when the object or operation is not there.</summary>
    static readonly string[] s_actionLines =
    [
        "at {f} click Canvas/Win/Next", "at {f} click Canvas", "at {f} click {p}", "at {f} timescale {u}",
        "at {f} call #Canvas UIManager.UpdateScore {n}", "at {f} call #Canvas Save.SetLevel {n}", "at {f} call #Canvas Save.InitNextLevel {u}",
        "at {f} call #Canvas UIManager.InitLoadingScreen {p}", "at {f} call #Canvas {p}.{p} {n}", "at {f} call #Player {p}.Moved",
        "at {f} call #Canvas UIManager.EndLevel {b}", "at {f} call #Canvas UIManager.InitGameOver", "at {f} dump {d}", "# {p}",
    ];

    static readonly string[] s_words =
        ["NaN", "Infinity", "-Infinity", "1e39", "-1", "0", "3", "999999", "2147483647", "-2147483648", "0.5", "1080", "1920", "-5",
         "Space", "W", "F5", "None", "x", "", "Scene1", "Scene0", "../..", "#", "Canvas/Hud", "Save", "UIManager", "true", "false"];

    /// <summary>A script of random lines; with <paramref name="odd"/> 0, numbers are sound, otherwise one word in <paramref name="odd"/> is odd.</summary>
    /// <param name="dir">Where "dump" lines write (tests run side by side: never the working folder).</param>
    static string RandomScript(Random rng, int odd, string dir)
    {
        bool Odd() => odd > 0 && rng.Next(odd) == 0;
        var lines = new List<string>();
        long frame = 1;
        for (int n = rng.Next(1, 25); n > 0; n--)
        {
            frame += rng.Next(0, 6);
            var pool = rng.Next(12) == 0 ? s_actionLines : s_inputLines;
            var line = pool[rng.Next(pool.Length)];
            line = Regex.Replace(line, @"\{(\w)\}", mt => mt.Groups[1].Value switch
            {
                "f" => (Odd() ? rng.Next(-2, 2) : frame).ToString(),
                "x" => Odd() ? s_words[rng.Next(s_words.Length)] : rng.Next(0, 1080).ToString(),
                "y" => Odd() ? s_words[rng.Next(s_words.Length)] : rng.Next(0, 1920).ToString(),
                "u" or "v" => Odd() ? s_words[rng.Next(s_words.Length)] : rng.NextDouble().ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
                "n" => Odd() ? s_words[rng.Next(s_words.Length)] : rng.Next(0, 12).ToString(),
                "k" => Odd() ? s_words[rng.Next(s_words.Length)] : new[] { "W", "A", "S", "D", "Space", "Up", "3", "F11", "R" }[rng.Next(9)],
                "p" when !Odd() => new[] { "Canvas", "Canvas/Hud", "Scene2", "UIManager", "d.json" }[rng.Next(5)],
                "b" => rng.Next(2) == 0 ? "true" : "false",
                "t" => Odd() ? s_words[rng.Next(s_words.Length)] : rng.Next(0, 3).ToString(),
                "d" => Path.Combine(dir, Odd() ? "missing/d.json" : "d.json"),
                _ => s_words[rng.Next(s_words.Length)],
            });
            lines.Add(line);
        }
        return string.Join("\n", lines) + "\n";
    }

    [Fact]
    public void Random_and_damaged_scripts_run_or_stop_at_their_line()
    {
        Cases("script", 90, (i, m, notes) =>
        {
            var dir = Directory.CreateTempSubdirectory("plantas-fuzz-script-").FullName;
            var rng = new Random(CaseSeed("script text", i));
            // Sound scripts, scripts with odd words, and sound scripts damaged byte by byte.
            var text = System.Text.Encoding.UTF8.GetBytes(RandomScript(rng, i % 3 == 1 ? 12 : 0, dir));
            if (i % 3 == 2) text = m.Mutate(text, json: false);
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllBytes(script, text);
            var (code, errors) = Play(Setup.FindContent(null), Path.Combine(dir, "data"), null, script, frames: 60);
            var what = $"script {(i % 3 == 2 ? "damaged: " + m.What : "random")}:\n{System.Text.Encoding.UTF8.GetString(text).TrimEnd()}\n";
            Count(code == 0 ? "ran" : "stopped");
            if (code == 2 && !s_located.IsMatch(errors)) notes.Add($"{what}refused without a line: {First(errors)}");
            else if (code is not (0 or 2)) notes.Add($"{what}ended with code {code}: {First(errors)}");
            Directory.Delete(dir, recursive: true);
            if (notes.Count == 0) notes.Add("ok");
        });
    }
}
