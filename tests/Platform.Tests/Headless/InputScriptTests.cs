/*
 * Checks input scripts and the JSON dump against a real engine held by a Harness. The script tests
 * parse lines with InputScript.Parse, add the result as an input source and step frames, because
 * an action takes effect only when its frame is reached. Malformed lines fail while parsing,
 * whereas calls whose operation or arguments don't fit fail during the step. Counter receives the
 * scripted calls, and Keeper holds the per-engine statics that the dump tests read back.
 */
using System.Numerics;
using System.Text.Json;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Tests.Headless;

using Input = Plantas.Platform.Input.Input;

public class InputScriptTests
{
    /// <summary>
    /// The expected number counts lines from 1, with comment lines included. 1e39 is refused along
    /// with NaN and Infinity because it lies beyond the largest float, about 3.4e38. Numeric key
    /// names such as "12" and "-1" are refused too, although an ordinary enum parse would accept
    /// them.
    /// </summary>
    [Theory]
    [InlineData("at x pointer up", 1, "frame \"x\"")]
    [InlineData("pointer up", 1, "expected \"at FRAME")]
    [InlineData("at 3 fly away", 1, "unknown action \"fly\"")]
    [InlineData("at 3 pointer down 10", 1, "two numbers")]
    [InlineData("# comment\nat 3 key down NotAKey", 2, "unknown key")]
    [InlineData("at 5 jump\nat 4 jump", 2, "comes before")]
    [InlineData("at 1 call #Canvas NoDot", 1, "Component.Operation")]
    [InlineData("at 1 timescale NaN", 1, "timescale needs a number from 0 to 100")]
    [InlineData("at 1 timescale 1e39", 1, "timescale needs a number")]
    [InlineData("at 1 timescale Infinity", 1, "timescale needs a number")]
    [InlineData("at 1 pinch -Infinity", 1, "pinch needs a number")]
    [InlineData("at 1 pointer move NaN NaN", 1, "two numbers X Y in pixels")]
    [InlineData("at 1 pointer down 10 Infinity", 1, "two numbers X Y in pixels")]
    [InlineData("at 1 pointer down 1e30 5", 1, "two numbers X Y in pixels")]
    [InlineData("at 1 joystick NaN 0", 1, "joystick needs two numbers X Y from -1 to 1")]
    [InlineData("at 1 joystick 0 1e39", 1, "joystick needs two numbers")]
    [InlineData("at 1 key down 999999", 1, "unknown key \"999999\"")]
    [InlineData("at 1 key down -1", 1, "unknown key \"-1\"")]
    [InlineData("at 1 key up None", 1, "unknown key \"None\"")]
    [InlineData("at 1 key down 12", 1, "unknown key \"12\"")]
    public void Malformed_lines_are_refused_with_their_line_number(string text, int line, string reason)
    {
        using var h = new Harness();
        // No frame is stepped: the whole text is checked while parsing, so a bad line is reported
        // before any action runs.
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(h.Engine, "s.txt", text.Split('\n')));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
    }

    /// <summary>
    /// Target of the scripted calls. The starting values, Factor 1 and Day Sunday, are what the
    /// refusal test expects to find untouched.
    /// </summary>
    sealed class Counter : Component
    {
        public int Total;
        public int Downs;
        public float Factor = 1;
        public DayOfWeek Day;
        public void Add(int amount) => Total += amount;
        public void Scale(float factor) => Factor = factor;
        public void Pick(DayOfWeek day) => Day = day;
        protected internal override void OnUpdate()
        {
            // GetButtonDown holds only on the frame of the press, so a button held for several
            // frames adds one to Downs.
            if (Input.GetButtonDown(0)) Downs++;
        }
    }

    [Fact]
    public void Script_drives_the_pointer_keys_and_calls_on_the_frames_it_names()
    {
        using var h = new Harness();
        Counter counter = null!;
        // The tag differs from the name, so the script can reach the same object once as "#Thing"
        // and once as "Box".
        h.Load("A", _ => counter = new SceneObject("Box") { Tag = "Thing" }.AddComponent<Counter>());
        var script = InputScript.Parse(h.Engine, "s.txt", new[]
        {
            "at 2 pointer down 100 200",
            "at 4 pointer up",
            "at 4 key down W",
            "at 5 call #Thing Counter.Add 3",
            "at 6 call Box Counter.Add -1",
            "at 6 timescale 0.5",
        });
        h.Engine.AddInputSource(script);
        // Frame 1 comes before the first scripted action, so the button must still be up.
        h.Step();
        Assert.False(Input.GetButton(0));
        h.Step();
        Assert.True(Input.GetButtonDown(0));
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        // Runs frames 3 and 4. Frame 4 has two script lines, and both must act within it.
        h.Step(2);
        Assert.True(Input.GetButtonUp(0));
        Assert.True(Input.GetKeyDown(Key.W));
        // Runs frames 5 and 6. The calls add 3 and then -1, which makes the total of 2 checked
        // below.
        h.Step(2);
        Assert.Equal(1, counter.Downs);
        Assert.Equal(2, counter.Total);
        Assert.Equal(0.5f, Time.Scale);
        // One trace event for each of the six script lines, whatever kind of action it names.
        Assert.Equal(6, h.Engine.Trace.Events.Count(e => e.Kind == "script"));
    }

    [Fact]
    public void Digits_name_the_digit_keys_and_names_ignore_case()
    {
        using var h = new Harness();
        h.Load("A", _ => { });
        // Read as an enum's underlying number, "3" would press whichever key has that value. D3
        // being down while C stays up shows that the digit was taken as a key name.
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", new[] { "at 1 key down 3", "at 1 key down space", "at 1 key down f5" }));
        h.Step();
        Assert.True(Input.GetKey(Key.D3));
        Assert.False(Input.GetKey(Key.C));
        Assert.True(Input.GetKey(Key.Space));
        Assert.True(Input.GetKey(Key.F5));
    }

    /// <summary>
    /// DayOfWeek runs from 0 to 6, so 7 and -1 name no day, yet a plain conversion to the enum
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData("at 1 call Box Counter.Scale NaN")]
    [InlineData("at 1 call Box Counter.Scale 1e39")]
    [InlineData("at 1 call Box Counter.Pick 7")]
    [InlineData("at 1 call Box Counter.Pick -1")]
    public void Call_arguments_that_are_not_finite_numbers_or_named_values_are_refused(string line)
    {
        using var h = new Harness();
        Counter counter = null!;
        h.Load("A", _ => counter = new SceneObject("Box").AddComponent<Counter>());
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", new[] { line }));
        // Parsing succeeds outside this assertion; the arguments are matched to the method's
        // parameters only when the call's frame arrives.
        var e = Assert.Throws<ScriptException>(() => h.Step());
        Assert.Contains("do not fit", e.Message);
        Assert.Equal(1f, counter.Factor);
        Assert.Equal(DayOfWeek.Sunday, counter.Day);
    }

    [Fact]
    public void A_time_scale_set_to_NaN_keeps_the_last_good_one()
    {
        using var h = new Harness();
        Time.Scale = 0.5f;
        Time.Scale = float.NaN;
        Assert.Equal(0.5f, Time.Scale);
        // Infinity is treated differently from NaN: it is brought down to the upper limit of 100
        // instead of being ignored.
        Time.Scale = float.PositiveInfinity;
        Assert.Equal(100f, Time.Scale);
    }

    [Fact]
    public void A_call_to_a_missing_operation_stops_with_the_line()
    {
        using var h = new Harness();
        h.Load("A", _ => new SceneObject("Box").AddComponent<Counter>());
        // "Counter.Nope" has the right Component.Operation form, so it passes parsing and fails
        // only when frame 1 looks the operation up.
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", new[] { "at 1 call Box Counter.Nope" }));
        var e = Assert.Throws<ScriptException>(() => h.Step());
        Assert.Contains("s.txt:1:", e.Message);
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Dump_lists_objects_components_fields_statics_and_settings()
    {
        using var h = new Harness();
        h.Load("A", _ =>
        {
            var parent = new SceneObject("Root") { Tag = "Player" };
            var child = new SceneObject("Child");
            child.Transform.SetParent(parent.Transform);
            child.Transform.LocalPosition = new Vector3(1, 2, 3);
            child.AddComponent<Counter>().Total = 4;
        });
        h.Engine.Settings.Set("levelKey", 3);
        var doc = JsonDocument.Parse(Dump.ToJson(h.Engine)).RootElement;
        Assert.Equal("A", doc.GetProperty("scene").GetString());
        var child = doc.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Root/Child");
        // Compares the raw JSON text, so a change in spacing or number format fails here even if
        // the numbers stay equal.
        Assert.Equal("[1,2,3]", child.GetProperty("position").GetRawText());
        var fields = child.GetProperty("components")[0].GetProperty("fields");
        Assert.Equal(4, fields.GetProperty("Total").GetInt32());
        Assert.Equal(3, doc.GetProperty("settings").GetProperty("levelKey").GetInt32());
        Assert.True(doc.GetProperty("statics").ValueKind == JsonValueKind.Object);
    }

    /// <summary>
    /// Covers what a dump's statics must tell apart: a plain value, an engine reference and a
    /// callback, all kept per engine, and an ordinary static that belongs to no engine.
    /// </summary>
    sealed class Keeper : Component
    {
        public static readonly EngineStatic<int> s_Count = new("Keeper.s_Count");
        public static readonly EngineStatic<Engine?> s_Engine = new("Keeper.s_Engine");
        public static readonly EngineStatic<Action?> s_OnTick = new("Keeper.OnTick");
        public static int s_NotPerEngine = 1;
    }

    [Fact]
    public void Dump_statics_are_the_dumped_engines_values_and_name_the_engine_only()
    {
        using var a = new Harness();
        Keeper.s_Count.Value = 5;
        // Creating the second harness makes its engine the current one, so the writes below go to
        // b while a keeps its 5.
        using var b = new Harness();
        Keeper.s_Count.Value = 7;
        Keeper.s_Engine.Value = b.Engine;
        Keeper.s_OnTick.Value = () => { };
        var statics = JsonDocument.Parse(Dump.ToJson(a.Engine)).RootElement.GetProperty("statics");
        Assert.Equal(5, statics.GetProperty("Keeper.s_Count").GetInt32());
        // The reference was set only while b was current, so a still has the default null.
        Assert.Equal(JsonValueKind.Null, statics.GetProperty("Keeper.s_Engine").ValueKind);
        statics = JsonDocument.Parse(Dump.ToJson(b.Engine)).RootElement.GetProperty("statics");
        Assert.Equal(7, statics.GetProperty("Keeper.s_Count").GetInt32());
        // An engine is written as one word; its contents are not dumped inside the statics.
        Assert.Equal("Engine", statics.GetProperty("Keeper.s_Engine").GetString());
        var names = statics.EnumerateObject().Select(p => p.Name).ToList();
        // The callback was set in b, so its absence shows that delegates are left out, not merely
        // empty values.
        Assert.DoesNotContain("Keeper.OnTick", names);
        Assert.DoesNotContain(names, n => n.Contains("s_NotPerEngine"));
    }
}
