/*
 * Saves and loads preferences through real files, each test in a temporary folder of its own. A
 * file that can't be read as one JSON object is moved aside and gives the defaults with a single
 * warning. A readable file with bad values stays in place: the bad ones are mended one by one,
 * with a warning for each, and the result is marked dirty for the next save. The last test starts
 * an engine instead, which moves an old key from the settings store into the preferences.
 */
using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Platform.Tests.Services;

public class PreferencesTests
{
    /// <summary>
    /// A new folder at each call, so the search for files set aside finds just this test's own.
    /// </summary>
    static string NewDir() => Directory.CreateTempSubdirectory("plantas-prefs-").FullName;

    [Fact]
    public void Preferences_come_back_after_a_save()
    {
        var path = Path.Combine(NewDir(), Preferences.FileName);
        var p = Preferences.Load(path);
        p.MusicVolume = 35;
        p.EffectsVolume = 80;
        p.Muted = true;
        p.Feedback = 40;
        p.ReducedMotion = true;
        p.Fullscreen = true;
        // The negative x has to come back as it is, not pulled to zero.
        p.Window = new WindowPlacement(-20, 30, 960, 540);
        p.Save();
        Assert.False(p.Dirty);
        var q = Preferences.Load(path);
        Assert.Equal((35, 80, true, 40, true, true), (q.MusicVolume, q.EffectsVolume, q.Muted, q.Feedback, q.ReducedMotion, q.Fullscreen));
        Assert.Equal(new WindowPlacement(-20, 30, 960, 540), q.Window);
        // No temporary file may stay beside the saved one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(null)]                            // no file: first launch
    [InlineData("{ \"musicVolume\": 20, ")]       // torn
    [InlineData("[1, 2, 3]")]                     // not an object
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]                              // empty
    [InlineData("{ \"muted\": true } { }")]       // two values
    [InlineData("{ \"window\": { \"x\": [1, { \"y\": ] } } }")] // torn deep inside a value the reader only skips
    public void A_missing_or_damaged_file_gives_the_defaults_and_is_kept_aside(string? text)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, Preferences.FileName);
        // The null case writes no file, which is no damage: the defaults come without a warning
        // and nothing is set aside.
        if (text != null) File.WriteAllText(path, text);
        var warnings = new List<string>();
        var p = Preferences.Load(path, warnings.Add);
        Assert.Equal((70, 100, false, 100, false, false, (WindowPlacement?)null),
            (p.MusicVolume, p.EffectsVolume, p.Muted, p.Feedback, p.ReducedMotion, p.Fullscreen, p.Window));
        if (text == null) { Assert.Empty(warnings); return; }
        Assert.Single(warnings);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir, Preferences.FileName + ".damaged-*"));
        // The file set aside must still hold the same text, so that its values can be recovered by
        // hand.
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void Values_are_read_past_unknown_keys_and_a_repeated_key_keeps_its_last_value()
    {
        var path = Path.Combine(NewDir(), Preferences.FileName);
        // The "window" inside "later" belongs to an unknown key and must not be taken for the real
        // one further on; of the two volumes, 35 wins over 10.
        File.WriteAllText(path, """
            { "later": { "deep": [1, { "x": 2 }], "window": 5 }, "musicVolume": 10, "musicVolume": 35,
              "window": { "x": -20, "y": 40, "extra": [true], "width": 600, "height": 900 }, "fullscreen": true }
            """);
        var warnings = new List<string>();
        var p = Preferences.Load(path, warnings.Add);
        Assert.Equal((35, true, (WindowPlacement?)new WindowPlacement(-20, 40, 600, 900)), (p.MusicVolume, p.Fullscreen, p.Window));
        Assert.Empty(warnings);
        // Skipped keys don't count as mending, so loading such a file asks for no new save.
        Assert.False(p.Dirty);
    }

    [Fact]
    public void Values_of_the_wrong_kind_fall_back_and_out_of_range_ones_are_clamped()
    {
        var path = Path.Combine(NewDir(), Preferences.FileName);
        File.WriteAllText(path, """
            { "musicVolume": "loud", "effectsVolume": 250, "muted": 1, "feedback": -5,
              "window": { "x": 1, "y": 2, "width": 3 }, // a comment and a trailing comma are fine
            }
            """);
        var warnings = new List<string>();
        var p = Preferences.Load(path, warnings.Add);
        // Five values, five warnings: "loud" and the number for muted give the defaults 70 and
        // false, 250 becomes 100, -5 becomes 0, and a window without a height is dropped whole.
        Assert.Equal((70, 100, false, 0, (WindowPlacement?)null), (p.MusicVolume, p.EffectsVolume, p.Muted, p.Feedback, p.Window));
        Assert.Equal(5, warnings.Count);
        Assert.True(File.Exists(path));
        Assert.True(p.Dirty, "the mended values are written back with the next save");
    }

    [Theory]
    [InlineData(0, null, 0)]      // the old switch off becomes no feedback
    [InlineData(1, null, 100)]
    [InlineData(0, 40, 40)]       // a stored strength wins; the old key still goes
    public void The_old_shake_switch_moves_from_the_progress_file_to_the_preferences(int old, int? stored, int expected)
    {
        var dir = NewDir();
        var settings = new SettingsStore(Path.Combine(dir, "settings.json"));
        settings.Set(Engine.LegacyShakeKey, old);
        // A second key in the same file, to show that taking the old one out leaves the others
        // alone.
        settings.Set("levelKey", 4);
        settings.Flush();
        // With no stored strength there is no preferences file, and the switch decides: 0 gives 0,
        // 1 gives 100.
        if (stored != null) File.WriteAllText(Path.Combine(dir, Preferences.FileName), $"{{ \"feedback\": {stored} }}");

        // The constructor alone does the move; no frame is stepped before the values are checked.
        using (var e = new Engine(new EngineOptions { DataDir = dir }))
        {
            Assert.Equal(expected, e.Preferences.Feedback);
            Assert.False(e.Settings.Has(Engine.LegacyShakeKey));
            Assert.Equal(4, e.Settings.Get("levelKey"));
        }
        // Both files were written at once: the next start reads the key nowhere and keeps the strength.
        Assert.DoesNotContain(Engine.LegacyShakeKey, File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(expected, Preferences.Load(Path.Combine(dir, Preferences.FileName)).Feedback);
    }
}
