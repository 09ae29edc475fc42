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
    [Theory]
    [InlineData("at x pointer up", 1, "frame \"x\"")]
    [InlineData("pointer up", 1, "expected \"at FRAME")]
    [InlineData("at 3 fly away", 1, "unknown action \"fly\"")]
    [InlineData("at 3 pointer down 10", 1, "two numbers")]
    [InlineData("# comment\nat 3 key down NotAKey", 2, "unknown key")]
    [InlineData("at 5 jump\nat 4 jump", 2, "comes before")]
    [InlineData("at 1 call #Canvas NoDot", 1, "Component.Operation")]
    public void Malformed_lines_are_refused_with_their_line_number(string text, int line, string reason)
    {
        using var h = new Harness();
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(h.Engine, "s.txt", text.Split('\n')));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Message);
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
    }

    sealed class Counter : Component
    {
        public int Total;
        public int Downs;
        public void Add(int amount) => Total += amount;
        protected internal override void OnUpdate()
        {
            if (Input.GetButtonDown(0)) Downs++;
        }
    }

    [Fact]
    public void Script_drives_the_pointer_keys_and_calls_on_the_frames_it_names()
    {
        using var h = new Harness();
        Counter counter = null!;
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
        h.Step();
        Assert.False(Input.GetButton(0));
        h.Step();
        Assert.True(Input.GetButtonDown(0));
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);
        h.Step(2);
        Assert.True(Input.GetButtonUp(0));
        Assert.True(Input.GetKeyDown(Key.W));
        h.Step(2);
        Assert.Equal(1, counter.Downs);
        Assert.Equal(2, counter.Total);
        Assert.Equal(0.5f, Time.Scale);
        Assert.Equal(6, h.Engine.Trace.Events.Count(e => e.Kind == "script"));
    }

    [Fact]
    public void A_call_to_a_missing_operation_stops_with_the_line()
    {
        using var h = new Harness();
        h.Load("A", _ => new SceneObject("Box").AddComponent<Counter>());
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
        Assert.Equal("[1,2,3]", child.GetProperty("position").GetRawText());
        var fields = child.GetProperty("components")[0].GetProperty("fields");
        Assert.Equal(4, fields.GetProperty("Total").GetInt32());
        Assert.Equal(3, doc.GetProperty("settings").GetProperty("levelKey").GetInt32());
        Assert.True(doc.GetProperty("statics").ValueKind == JsonValueKind.Object);
    }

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
        using var b = new Harness();
        Keeper.s_Count.Value = 7;
        Keeper.s_Engine.Value = b.Engine;
        Keeper.s_OnTick.Value = () => { };
        var statics = JsonDocument.Parse(Dump.ToJson(a.Engine)).RootElement.GetProperty("statics");
        Assert.Equal(5, statics.GetProperty("Keeper.s_Count").GetInt32());
        Assert.Equal(JsonValueKind.Null, statics.GetProperty("Keeper.s_Engine").ValueKind);
        statics = JsonDocument.Parse(Dump.ToJson(b.Engine)).RootElement.GetProperty("statics");
        Assert.Equal(7, statics.GetProperty("Keeper.s_Count").GetInt32());
        Assert.Equal("Engine", statics.GetProperty("Keeper.s_Engine").GetString());
        var names = statics.EnumerateObject().Select(p => p.Name).ToList();
        Assert.DoesNotContain("Keeper.OnTick", names);
        Assert.DoesNotContain(names, n => n.Contains("s_NotPerEngine"));
    }
}
