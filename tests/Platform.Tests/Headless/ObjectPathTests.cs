/*
 * Checks that object paths mean the same thing in dumps, in script calls and in ObjectPaths. Yard
 * builds a fixed scene with deliberately repeated names, and Run parses script lines, adds them
 * and steps one frame so that they take effect. Crate writes down each call it receives, which
 * lets a test compare the converted arguments as text. Frame numbers in scripts count from the
 * start of the harness, so a later Run in the same test has to name a later frame.
 */
using System.Numerics;
using System.Text.Json;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;

namespace Plantas.Platform.Tests.Headless;

/// <summary>Dumps and scripts name every object the same way, and script calls take vectors and objects.</summary>
public class ObjectPathTests
{
    /// <summary>
    /// Each method takes a different parameter type and logs what arrived, so one log line proves
    /// both that the call was made and how its argument was converted. The fields serve the dump
    /// test: two references and one large buffer.
    /// </summary>
    sealed class Crate : Component
    {
        public Crate? c_Next;
        public Transform? c_Anchor;
        public List<string> Calls = new();
        public byte[] Pixels = new byte[4096];
        public void Push(Vector3 _Force) => Calls.Add($"Push {_Force}");
        public void Aim(Vector2 _At, Quaternion _Turn) => Calls.Add($"Aim {_At} {Euler.FromQuaternion(_Turn).Y:0}");
        public void Paint(Color _Color) => Calls.Add($"Paint {_Color.ToHex()}");
        public void Follow(Crate _Leader) => Calls.Add($"Follow {_Leader.Name} {_Leader.Transform.Position.X}");
        public void Hang(Transform _Hook) => Calls.Add($"Hang {_Hook.Position.X}");
        public void Note(SceneObject _Thing) => Calls.Add($"Note {_Thing.Name}");
    }

    /// <summary>Three crates named alike at the top (the middle one inactive), a yard of two trees and one well.</summary>
    static Harness Yard(out List<Crate> crates)
    {
        var h = new Harness();
        var list = new List<Crate>();
        // Load builds the scene before it returns, so the list is already full when it is handed
        // out below.
        h.Load("A", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject("Crate");
                o.Transform.Position = new Vector3(i, 0, 0);
                list.Add(o.AddComponent<Crate>());
            }
            // One inactive crate shows that paths and calls reach objects that are switched off.
            list[1].Object.SetActive(false);
            var yard = new SceneObject("Yard") { Tag = "Player" };
            foreach (var (name, x) in new[] { ("Tree", 10f), ("Well", 20f), ("Tree", 30f) })
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(yard.Transform);
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<Crate>();
            }
            list[0].c_Next = list[2];
            // Child 2 of the yard is its second tree. Its path is "Yard/Tree[1]", since the index
            // counts only siblings of the same name and skips the well.
            list[0].c_Anchor = yard.Transform.GetChild(2);
        });
        crates = list;
        return h;
    }

    /// <summary>Adds a script and steps one frame.</summary>
    static void Run(Harness h, params string[] lines)
    {
        // The source must be added before the step, or lines for the coming frame would miss it.
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", lines));
        h.Step();
    }

    [Fact]
    public void Siblings_sharing_a_name_carry_their_index_in_dumps_and_scripts_alike()
    {
        using var h = Yard(out var crates);
        var doc = JsonDocument.Parse(Dump.ToJson(h.Engine)).RootElement;
        var paths = doc.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToList();
        // Only names shared among siblings get an index; Yard and Well stay plain. Parents come
        // before their children, and siblings keep their order.
        Assert.Equal(new[] { "Crate[0]", "Crate[1]", "Crate[2]", "Yard", "Yard/Tree[0]", "Yard/Well", "Yard/Tree[1]" }, paths);
        var fields = doc.GetProperty("objects")[0].GetProperty("components")[0].GetProperty("fields");
        Assert.Equal("Crate[2]", fields.GetProperty("c_Next").GetString());
        Assert.Equal("Yard/Tree[1]", fields.GetProperty("c_Anchor").GetString());
        Assert.Equal("4096 bytes", fields.GetProperty("Pixels").GetString()); // a buffer is its size, not its bytes

        // Every path the dump wrote finds its object again, inactive ones included.
        var finder = new ObjectPaths(h.Engine);
        // Makes the round trip for every object: its path is written by one ObjectPaths and looked
        // up by another, and must lead to the same instance.
        foreach (var o in h.Engine.World.Objects) Assert.Same(o, finder.Find(new ObjectPaths(h.Engine).Of(o)));
        Assert.Same(crates[0].Object, finder.Find("Crate"));          // a plain name is the first
        // A leading slash is accepted and changes nothing.
        Assert.Same(crates[2].Object, finder.Find("/Crate[2]"));
        // An index past the last sibling of that name gives null, not the nearest match.
        Assert.Null(finder.Find("Crate[3]"));
        Assert.Null(finder.Find("Yard/Tree[2]"));

        // Spaces inside brackets don't split an argument, so "[1, 0, 2]" arrives as one vector.
        // The first call goes to the inactive crate, and the second starts its path at a tag.
        Run(h, "at 1 call Crate[1] Crate.Push [1, 0, 2]", "at 1 call #Player/Tree[1] Crate.Push [0,0,-1]", "at 1 call Yard/Well Crate.Note Yard");
        Assert.Equal(new[] { "Push <1, 0, 2>" }, crates[1].Calls);
        // In world order the three crates are 0 to 2, the yard 3, the first tree 4, the well 5 and
        // the second tree 6.
        Assert.Equal(new[] { "Push <0, 0, -1>" }, h.Engine.World.Objects[6].GetComponent<Crate>()!.Calls);
        Assert.Equal(new[] { "Note Yard" }, h.Engine.World.Objects[5].GetComponent<Crate>()!.Calls);
    }

    [Fact]
    public void A_call_takes_vectors_rotations_colours_and_objects_by_path_or_tag()
    {
        using var h = Yard(out var crates);
        Run(h,
            "at 1 call Crate[0] Crate.Aim [3, 4] [0, 90, 0]",
            "at 1 call Crate[0] Crate.Paint #FF8000",
            "at 1 call Crate[0] Crate.Paint [0, 0, 1]",
            "at 1 call Crate[0] Crate.Follow Yard/Tree[1]",
            "at 1 call Crate[0] Crate.Follow Crate[2]",
            "at 1 call Crate[0] Crate.Hang #Player/Well",
            "at 1 call Crate[0] Crate.Note #Player");
        // The positions tell the targets apart: Tree[1] stands at x 30, Crate[2] at 2 and the well
        // at 20. A colour may be hex or components from 0 to 1, and alpha becomes FF when it isn't
        // given.
        Assert.Equal(new[]
        {
            "Aim <3, 4> 90", "Paint #FF8000FF", "Paint #0000FFFF", "Follow Tree 30", "Follow Crate 2", "Hang 20", "Note Yard",
        }, crates[0].Calls);
    }

    /// <summary>
    /// In all but the last case the message starts from the parameter's name, because the target
    /// was found and one argument failed. The last case fails earlier, on the target itself.
    /// </summary>
    [Theory]
    [InlineData("at 1 call Crate[0] Crate.Push [1, 0]", "_Force: needs [x, y, z] of finite numbers, not \"[1, 0]\"")]
    [InlineData("at 1 call Crate[0] Crate.Push [1, NaN, 0]", "_Force: needs [x, y, z]")]
    [InlineData("at 1 call Crate[0] Crate.Push [1, 1e39, 0]", "_Force: needs [x, y, z]")]
    [InlineData("at 1 call Crate[0] Crate.Push 5", "_Force: needs [x, y, z]")]
    [InlineData("at 1 call Crate[0] Crate.Paint [2, 0, 0]", "_Color: needs a colour")]
    [InlineData("at 1 call Crate[0] Crate.Follow Crate[7]", "_Leader: no object \"Crate[7]\"")]
    [InlineData("at 1 call Crate[0] Crate.Follow Yard", "_Leader: \"Yard\" has no Crate")]
    [InlineData("at 1 call Crate[0] Crate.Hang #Nobody", "_Hook: no object \"#Nobody\"")]
    [InlineData("at 1 call Crate[9] Crate.Push [1, 0, 2]", "no object \"Crate[9]\"")]
    public void Arguments_that_do_not_fit_stop_the_run_at_their_line_saying_why(string line, string reason)
    {
        using var h = Yard(out var crates);
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", ["# a comment", line]));
        var e = Assert.Throws<ScriptException>(() => h.Step());
        Assert.StartsWith("s.txt:2: ", e.Message);
        Assert.Contains(reason, e.Message);
        // A refused argument stops the call before the method runs, so no crate has logged
        // anything.
        Assert.All(crates, c => Assert.Empty(c.Calls));
    }

    /// <summary>
    /// One case lacks the closing bracket and the other the opening one. Both are refused by Parse,
    /// before any frame is stepped.
    /// </summary>
    [Theory]
    [InlineData("at 1 call Crate[0] Crate.Push [1, 0, 2")]
    [InlineData("at 1 call Crate[0] Crate.Push 1, 0, 2]")]
    public void A_bracket_that_does_not_close_is_refused_when_the_script_is_read(string line)
    {
        using var h = new Harness();
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(h.Engine, "s.txt", [line]));
        Assert.Equal(1, e.Line);
        Assert.Contains("\"[\"", e.Message);
    }

    [Fact]
    public void A_dump_limited_to_some_paths_holds_those_objects_and_what_is_below_them()
    {
        using var h = Yard(out _);
        var dir = Directory.CreateTempSubdirectory("plantas-dump-").FullName;
        var file = Path.Combine(dir, "d.json");
        Run(h, $"at 1 dump {file} Crate[2] #Player/Tree[1] Yard/Well");
        var doc = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        // "only" keeps the order of the request and rewrites the tag path as a full path.
        // "objects" follows the scene's order instead, so the well comes before the second tree.
        Assert.Equal(new[] { "Crate[2]", "Yard/Tree[1]", "Yard/Well" }, doc.GetProperty("only").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "Crate[2]", "Yard/Well", "Yard/Tree[1]" },
            doc.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));

        // One frame has already run, so this script must name frame 2. The result holds the yard
        // and its three children.
        Run(h, $"at 2 dump {file} Yard");
        doc = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        Assert.Equal(4, doc.GetProperty("objects").GetArrayLength());

        // Frames 1 and 2 are done, so two more steps reach frame 4, where the path is looked up
        // and refused.
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "s.txt", [$"at 4 dump {file} Yard/Shed"]));
        var e = Assert.Throws<ScriptException>(() => h.Step(2));
        Assert.StartsWith("s.txt:1: no object \"Yard/Shed\"", e.Message);
    }
}
