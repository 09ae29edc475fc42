/*
 * Feeds broken scene and template files to the content loader and compares what comes back, for
 * the most part word for word. Each test writes its files into a TempContent of its own, disposed
 * when the test ends. Check returns the problems as a list of lines, while Prepare throws a
 * SceneDataException; two of the tests ask both about the same file. Templates such as Lantern and
 * Plot are not written here and come with TempContent. The expected line numbers depend on the
 * fixed layout of the text that Scene builds, so a line added to it shifts them.
 */
using Plantas.Platform.Scenes;
namespace Plantas.Platform.Tests.Data;

/// <summary>Each fault a designer can make is refused with one message naming the file, the line, the object and the field.</summary>
public class SceneFileErrorTests
{
    // Every case is one object "Box" (line 3) with a Crop, unless it says otherwise; Shed/Bulb holds a Lamp.
    static string Scene(string crop, string extra = "", string bindings = "") => $$"""
        { "objects": [
          { "name": "Shed", "children": [{ "name": "Bulb", "components": [{ "type": "Lamp", "id": "bulb" }, { "type": "Pad", "id": "pad" }] }] },
          { "name": "Box", "components": [{ "type": "Crop",
            {{crop}}
          }] },
          {{extra}}
        ],
        "bindings": [
          {{bindings}}
        ] }
        """;

    public static TheoryData<string, string> Cases => new()
    {
        { Scene("\"c_Count\": 3 \"c_Flag\": true"), "scenes/Bad.json:4: does not parse: '\"' is invalid after a value. Expected either ',', '}', or ']'" },
        { Scene("\"c_Cuont\": 3"), "scenes/Bad.json:4: Box: Crop has no field \"c_Cuont\" (did you mean \"c_Count\"?)" },
        { Scene("\"c_Count\": \"three\""), "scenes/Bad.json:4: Box: Crop.c_Count: needs a whole number" },
        { Scene("\"c_Count\": 2.5"), "scenes/Bad.json:4: Box: Crop.c_Count: needs a whole number" },
        { Scene("\"c_Flag\": 1"), "scenes/Bad.json:4: Box: Crop.c_Flag: needs true or false" },
        { Scene("\"c_Gravity\": 1"), "scenes/Bad.json:4: Box: Crop.c_Gravity is a fixed value: files cannot set it" },
        { Scene("\"Hidden\": 1"), "scenes/Bad.json:4: Box: Crop.Hidden is read-only" },
        { Scene("\"m_Growth\": \"buds\""), "scenes/Bad.json:4: Box: Crop.m_Growth: Growth has no value \"buds\" (did you mean \"bud\"?)" },
        { Scene("\"c_Offset\": [1, 2]"), "scenes/Bad.json:4: Box: Crop.c_Offset: needs 3 numbers" },
        { Scene("\"c_Tint\": \"#FF80\""), "scenes/Bad.json:4: Box: Crop.c_Tint: needs a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1" },
        { Scene("\"c_Mask\": [\"Floor\",\n \"Plnata\"]"), "scenes/Bad.json:5: Box: Crop.c_Mask: unknown layer \"Plnata\" (did you mean \"Planta\"?)" },
        { Scene("\"pools\": [\n{ \"tag\": \"A\" },\n{ \"tag\": \"B\", \"size\": \"x\" }]"), "scenes/Bad.json:6: Box: Crop.pools[1].size: needs a whole number" },
        { Scene("\"pools\": [{ \"tga\": \"A\" }]"), "scenes/Bad.json:4: Box: Crop.pools[0].tga: Pool has no field \"tga\" (did you mean \"tag\"?)" },
        { Scene("\"c_Target\": \"/Shde\""), "scenes/Bad.json:4: Box: Crop.c_Target: \"/Shde\": the file's top has no child \"Shde\" (did you mean \"Shed\"?)" },
        { Scene("\"c_Target\": \"/Shed/Blub\""), "scenes/Bad.json:4: Box: Crop.c_Target: \"/Shed/Blub\": Shed has no child \"Blub\" (did you mean \"Bulb\"?)" },
        { Scene("\"c_Lamp\": \"#blub\""), "scenes/Bad.json:4: Box: Crop.c_Lamp: no id \"blub\" in this file (did you mean \"#bulb\"?)" },
        { Scene("\"c_Lamp\": \"#pad\""), "scenes/Bad.json:4: Box: Crop.c_Lamp: #pad is a Pad, not a Lamp" },
        { Scene("\"c_Lamp\": \"/Shed\""), "scenes/Bad.json:4: Box: Crop.c_Lamp: Shed has no Lamp" },
        { Scene("\"c_Lamp\": \"Shed\""), "scenes/Bad.json:4: Box: Crop.c_Lamp: \"Shed\" is not a reference: write \"#id\", \"/path\", \"./path\" or \"@templates/Name\"" },
        { Scene("\"c_Spawn\": \"@templates/Lanter\""), "scenes/Bad.json:4: Box: Crop.c_Spawn: no template \"Lanter\" (content/templates/Lanter.json) (did you mean \"Lantern\"?)" },
        { Scene("\"c_Spawn\": \"@templates/../scenes/Bad\""), "scenes/Bad.json:4: Box: Crop.c_Spawn: \"@templates/../scenes/Bad\" is not a template reference: write \"@templates/Name\" for content/templates/Name.json" },
        { Scene("\"c_Lamp\": \"@templates/Plot\""), "scenes/Bad.json:4: Box: Crop.c_Lamp: the root of template @templates/Plot has no Lamp" },
        { Scene("\"c_Material\": \"Oak\""), "scenes/Bad.json:4: Box: Crop.c_Material: no TestMaterial named \"Oak\"" },
        { Scene("\"c_Count\": 99999999999"), "scenes/Bad.json:4: Box: Crop.c_Count: 99999999999 is out of range for int" },
        { Scene("\"c_Speed\": 1e39"), "scenes/Bad.json:4: Box: Crop.c_Speed: 1e39 is out of range for float" },
        { Scene("\"c_Speed\": 50.5"), "scenes/Bad.json:4: Box: Crop.c_Speed: 50.5 is outside 0 to 50" },
        { Scene("\"pools\": [{ \"tag\": \"A\" },\n{ \"tag\": \"B\", \"size\": 10000000 }]"), "scenes/Bad.json:5: Box: Crop.pools[1].size: 10000000 is outside 0 to 1000" },
        { Scene("\"pools\": [{ \"tag\": \"A\", \"size\": -1 }]"), "scenes/Bad.json:4: Box: Crop.pools[0].size: -1 is outside 0 to 1000" },
        { Scene("\"c_Offset\": [0, -1e39, 0]"), "scenes/Bad.json:4: Box: Crop.c_Offset: has a number out of range for a float" },
        { Scene("\"c_Turn\": [1e40, 0, 0]"), "scenes/Bad.json:4: Box: Crop.c_Turn: has a number out of range for a float" },
        { Scene("", "{ \"name\": \"X\", \"position\": [0, 1e39, 0] }"), "scenes/Bad.json:6: X: position needs numbers from -100000 to 100000, not [0, 1e39, 0]" },
        { Scene("", "{ \"name\": \"X\", \"position\": [0, 0, 200000] }"), "scenes/Bad.json:6: X: position needs numbers from -100000 to 100000, not [0, 0, 200000]" },
        { Scene("", "{ \"name\": \"X\", \"rotation\": [0, 1e39, 0] }"), "scenes/Bad.json:6: X: rotation (Euler angles in degrees) needs numbers from -1000000 to 1000000, not [0, 1e39, 0]" },
        { Scene("", "{ \"name\": \"X\", \"scale\": -1e39 }"), "scenes/Bad.json:6: X: scale needs a number from -1000 to 1000, not -1e39" },
        { Scene("", "{ \"name\": \"X\", \"grid\": { \"spacing\": [1, 1e39], \"child\": {} } }"), "scenes/Bad.json:6: X: grid \"spacing\" needs a number from -1000 to 1000, not 1e39" },
        { Scene("", "{ \"name\": \"X\", \"scale\": 1000, \"children\": [{ \"name\": \"Y\", \"scale\": 1000, \"children\": [{ \"name\": \"Z\", \"position\": [0, 0, 2] }] }] }"),
            "scenes/Bad.json:6: X/Y/Z: placed too far out: with its parents' scales its world position or scale could reach 2e6 (at most 1,000,000)" },
        { Scene("", "{ \"name\": \"X\", \"components\": [{ \"type\": \"BoxCollider\", \"Size\": [1, 1e23, 1] }] }"), "scenes/Bad.json:6: X: BoxCollider.Size: 1E+23 is outside 0 to 100000" },
        { Scene("", "{ \"name\": \"X\", \"components\": [{ \"type\": \"SphereCollider\", \"Center\": [0, 0, -2e5] }] }"), "scenes/Bad.json:6: X: SphereCollider.Center: -200000 is outside -100000 to 100000" },
        { Scene("", "{ \"name\": \"X\", \"components\": [{ \"type\": \"Lmap\" }] }"), "scenes/Bad.json:6: X: unknown component type \"Lmap\" (did you mean \"Lamp\"?)" },
        { Scene("", "{ \"name\": \"X\", \"components\": [{ \"type\": \"Dup\" }] }"), "scenes/Bad.json:6: X: component type \"Dup\" is ambiguous: write one of Plantas.Platform.Tests.Data.Garden.Dup, Plantas.Platform.Tests.Data.Shed.Dup" },
        { Scene("", "{ \"name\": \"X\", \"postion\": [0, 0, 0] }"), "scenes/Bad.json:6: X: unknown key \"postion\" (did you mean \"position\"?)" },
        { Scene("", "{ \"name\": \"X\", \"layer\": \"Flor\" }"), "scenes/Bad.json:6: X: unknown layer \"Flor\" (did you mean \"Floor\"?)" },
        { Scene("", "{ \"name\": \"X\", \"id\": \"bulb\" }"), "scenes/Bad.json:6: X: id \"bulb\" is used twice (first on line 2)" },
        { Scene("", "{ \"name\": \"X\", \"grid\": { \"columns\": 200, \"rows\": 200, \"child\": {} } }"), "scenes/Bad.json:6: X: a grid of 200 × 200 is more than 10000 cells" },
        { Scene("", "{ \"template\": \"@templates/Lantern\",\n \"overrides\": { \"Lmp\": { \"active\": false } } }"), "scenes/Bad.json:7: Lantern: overrides: no object \"Lmp\" in the template (did you mean \"Lamp\"?)" },
        { Scene("", "{ \"template\": \"@templates/Lantern\",\n \"overrides\": { \"Lamp\": { \"Lamp\": { \"Levl\": 2 } } } }"), "scenes/Bad.json:7: Lantern/Lamp: Lamp has no field \"Levl\" (did you mean \"Level\"?)" },
        { Scene("", "{ \"template\": \"@templates/Lantern\",\n \"overrides\": { \"Lamp\": { \"Crop\": { \"c_Count\": 2 } } } }"), "scenes/Bad.json:7: Lantern/Lamp: no component Crop here (it has: Lamp)" },
        { Scene("", "{ \"template\": \"@templates/Lantern\",\n \"overrides\": { \"Lamp\": { \"grid\": { \"rows\": 2 } } } }"), "scenes/Bad.json:7: Lantern: overrides: \"Lamp\" has no grid to resize" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Pressed\", \"to\": \"#bulb\", \"call\": \"Toggel\" }"), "scenes/Bad.json:9: Shed/Bulb: no public operation \"Toggel\" on Shed/Bulb (did you mean \"Toggle\"?)" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Presed\", \"to\": \"#bulb\", \"call\": \"Toggle\" }"), "scenes/Bad.json:9: Shed/Bulb: no event \"Presed\" on Shed/Bulb (did you mean \"Pressed\"?)" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Pressed\", \"to\": \"#bulb\", \"call\": \"SetLevel\" }"), "scenes/Bad.json:9: Shed/Bulb: Lamp.SetLevel takes int: give it with \"arg\"" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Pressed\", \"to\": \"#bulb\",\n \"call\": \"SetLevel\", \"arg\": \"high\" }"), "scenes/Bad.json:10: Shed/Bulb: Lamp.SetLevel takes int: \"arg\": needs a whole number" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Pressed\", \"to\": \"#bulb\", \"call\": \"Toggle\", \"arg\": 1 }"), "scenes/Bad.json:9: Shed/Bulb: Lamp.Toggle takes no argument: remove \"arg\"" },
        { Scene("", "", "{ \"from\": \"#bulb\", \"event\": \"Pressed\", \"to\": \"#bulb\", \"call\": \"Toggle\" }"), "scenes/Bad.json:9: Shed/Bulb: no event \"Pressed\" on Shed/Bulb (its components have no events)" },
        { Scene("", "", "{ \"from\": \"/Shed/Bulbb\", \"event\": \"Pressed\", \"call\": \"Toggle\" }"), "scenes/Bad.json:9: binding \"from\": \"/Shed/Bulbb\": Shed has no child \"Bulbb\" (did you mean \"Bulb\"?)" },
        { Scene("", "", "{ \"from\": \"#pad\", \"event\": \"Pressed\" }"), "scenes/Bad.json:9: binding \"to\": a binding at the top of a scene needs \"to\"" },
    };

    /// <summary>
    /// The numbers in the cases fail at different stages. 1e39 is valid JSON but above the float
    /// maximum of about 3.4e38, 99999999999 is whole but above int's 2147483647, and 50.5 fits a
    /// float but not the field's 0 to 50. In the X/Y/Z case no value breaks a limit by itself: 2 ×
    /// 1000 × 1000 gives 2e6, over the world limit of 1,000,000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_scene_is_refused_with_one_message(string scene, string expected)
    {
        using var content = new TempContent();
        var file = content.Write("scenes/Bad.json", scene);
        // Single fails on a second entry as well as on none, so one fault must not set off
        // follow-up problems further down the file.
        Assert.Equal(expected, Assert.Single(content.Loader.Check(file, template: false)));
        // Prepare must refuse the same file with the same text, so that a check made beforehand
        // and a load report a fault alike.
        var e = Assert.Throws<SceneDataException>(() => content.Loader.Prepare(file));
        Assert.Equal(expected, e.Message);
    }

    /// <summary>
    /// Without this refusal the placements would expand for ever. The scene places A, A places B,
    /// and B places A again; the placement that closes the loop is the one reported, with the
    /// object path A/B and the chain of templates.
    /// </summary>
    [Fact]
    public void A_template_that_places_itself_is_refused_at_the_placement()
    {
        using var content = new TempContent();
        content.Write("templates/A.json", "{ \"name\": \"A\",\n  \"children\": [{ \"template\": \"@templates/B\" }] }");
        content.Write("templates/B.json", "{ \"name\": \"B\",\n\n  \"children\": [{ \"template\": \"@templates/A\" }] }");
        var file = content.Write("scenes/Bad.json", "{ \"objects\": [{ \"template\": \"@templates/A\" }] }");
        Assert.Equal(new[] { "templates/B.json:3: A/B: template @templates/A places itself (A → B → A)" }, content.Loader.Check(file, template: false));
    }

    /// <summary>
    /// A fault keeps the file and line of the template it was read from, although the scene is the
    /// file being checked. The object's name comes from the placement instead.
    /// </summary>
    [Fact]
    public void A_fault_in_a_template_is_reported_at_the_template_file_and_line()
    {
        using var content = new TempContent();
        content.Write("templates/Broken.json", "{ \"name\": \"Broken\",\n  \"components\": [{ \"type\": \"Lamp\",\n    \"Level\": true }] }");
        var file = content.Write("scenes/Bad.json", "{ \"objects\": [\n  { \"template\": \"@templates/Broken\" },\n  { \"template\": \"@templates/Broken\", \"name\": \"Second\" }] }");
        // Two placements give two problems at the same file and line that differ in the object's
        // name: a template's faults are not merged across its copies.
        Assert.Equal(new[] { "templates/Broken.json:3: Broken: Lamp.Level: needs a whole number", "templates/Broken.json:3: Second: Lamp.Level: needs a whole number" },
            content.Loader.Check(file, template: false));
    }

    [Fact]
    public void Text_that_is_not_UTF_8_is_refused_at_its_line()
    {
        using var content = new TempContent();
        // The path is built by hand because the bytes are written directly. WriteAllBytes makes no
        // folders, so this relies on TempContent having made "scenes" already.
        var file = Path.Combine(content.Root, "scenes", "Bad.json");
        File.WriteAllBytes(file, [.. "{ \"objects\": [\n  { \"name\": \"ok\" },\n  { \"name\": \"b"u8, 0xC3, 0x28, .. "d\" }\n] }"u8]);
        Assert.Equal("scenes/Bad.json:3: the text is not UTF-8 (byte 0xC3 at column 15): save the file as UTF-8", Assert.Single(content.Loader.Check(file, template: false)));
    }

    /// <summary>
    /// The list is capped at 200 problems and one closing line, while the out count gives the full
    /// number, so a caller can still learn the true size from a shortened list.
    /// </summary>
    [Fact]
    public void A_file_of_thousands_of_faults_lists_the_first_ones_and_counts_the_rest()
    {
        using var content = new TempContent();
        var bindings = string.Join(",\n", Enumerable.Range(0, 5000).Select(i => $"{{ \"from\": \"#pad{i}\", \"event\": \"Pressed\", \"to\": \"#bulb\", \"call\": \"Toggle\" }}"));
        var file = content.Write("scenes/Bad.json", Scene("", "", bindings));
        var lines = content.Loader.Check(file, template: false, out int count);
        Assert.Equal(5000, count);
        Assert.Equal(201, lines.Count);
        Assert.StartsWith("scenes/Bad.json:9: binding \"from\": no id \"pad0\" in this file (did you mean \"#pad\"?)", lines[0]);
        // Hints stop after the first faults; the message does not.
        Assert.Equal("scenes/Bad.json:208: binding \"from\": no id \"pad199\" in this file", lines[199]);
        Assert.Equal("scenes/Bad.json: … and 4800 more problems not listed", lines[200]);
    }

    /// <summary>
    /// Two separate limits are tested: 16 for templates placed inside templates and 64 for objects
    /// inside objects. They stop input that is deep but finite, which the refusal of a template
    /// that places itself would not catch.
    /// </summary>
    [Fact]
    public void Templates_and_objects_nest_only_so_deep()
    {
        using var content = new TempContent();
        // T0 to T19 each place the next, and T20 places nothing, so the chain is no loop; its 21
        // templates pass the limit of 16 before it ends.
        for (int i = 0; i < 20; i++)
            content.Write($"templates/chain/T{i}.json", $"{{ \"name\": \"T{i}\", \"children\": [{{ \"template\": \"@templates/chain/T{i + 1}\" }}] }}");
        content.Write("templates/chain/T20.json", "{ \"name\": \"T20\" }");
        var chain = content.Write("scenes/Chain.json", "{ \"objects\": [{ \"template\": \"@templates/chain/T0\" }] }");
        // T0 to T15 are the 16 that fit. The fault is the placement of T16, which is written in
        // T15.json, and the printed chain starts at the scene and shortens its middle. Contains
        // compares whole entries and allows others beside this one.
        Assert.Contains("templates/chain/T15.json:1: T0/T1/T2/T3/T4/T5/T6/T7/T8/T9/T10/T11/T12/T13/T14/T15: templates nest more than 16 deep (Chain → T0 → T1 → … → T14 → T15 → T16)",
            content.Loader.Check(chain, template: false));

        var nested = "{ \"name\": \"Leaf\" }";
        // Wraps from the inside out: the leaf and 70 wrappers make 71 objects, with N69 outermost.
        // A wrapper adds an object and an array, so the JSON is about 130 levels deep at the 65th
        // object, and the limit on objects has to answer there rather than a parser's limit on
        // depth.
        for (int i = 0; i < 70; i++) nested = $"{{ \"name\": \"N{i}\", \"children\": [{nested}] }}";
        var deep = content.Write("scenes/Deep.json", $"{{ \"objects\": [{nested}] }}");
        // One problem, although seven objects lie beyond the limit of 64: the levels below the
        // first refused one must not add their own.
        var problem = Assert.Single(content.Loader.Check(deep, template: false));
        Assert.EndsWith("objects nest more than 64 deep here", problem);
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed()
    {
        using var content = new TempContent();
        var file = content.Write("scenes/Bad.json", Scene("\"c_Count\": true,\n\"c_Flag\": 3"));
        Assert.Equal(2, content.Loader.Check(file, template: false).Count);
    }

    /// <summary>
    /// These texts break the expected shape: an array where an object belongs, a number for a name,
    /// a reference that climbs above the top, or no content at all. Several hold more than one
    /// fault, so the test asks for at least one problem and leaves exact wording to Cases.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{ \"objects\": {} }")]
    [InlineData("{ \"objects\": [3] }")]
    [InlineData("{ \"objects\": [{ \"name\": 3, \"tag\": [], \"layer\": 1, \"active\": \"yes\" }] }")]
    [InlineData("{ \"objects\": [{ \"position\": [1, \"a\", 3], \"rotation\": 5, \"scale\": \"x\" }] }")]
    [InlineData("{ \"objects\": [{ \"children\": 3, \"components\": {} }] }")]
    [InlineData("{ \"objects\": [{ \"components\": [3, { \"type\": 3 }, { \"type\": \"Lamp\", \"enabled\": 1, \"id\": 2 }] }] }")]
    [InlineData("{ \"objects\": [{ \"grid\": [] }, { \"grid\": { \"columns\": -1, \"spacing\": \"x\", \"centered\": 1 } }, { \"grid\": { \"rows\": 2 } }] }")]
    [InlineData("{ \"objects\": [{ \"grid\": { \"child\": 3 } }] }")]
    [InlineData("{ \"objects\": [{ \"template\": 3 }, { \"template\": \"Lantern\" }, { \"template\": \"@templates/\" }] }")]
    [InlineData("{ \"objects\": [{ \"template\": \"@templates/Lantern\", \"overrides\": [] }] }")]
    [InlineData("{ \"objects\": [{ \"template\": \"@templates/Lantern\", \"overrides\": { \"Lamp\": 3, \".\": { \"Pad\": 3, \"Pad[7]\": {}, \"grid\": 2 } } }] }")]
    [InlineData("{ \"objects\": [], \"bindings\": {} }")]
    [InlineData("{ \"objects\": [], \"bindings\": [3, { \"from\": 3 }, { \"from\": \"/\", \"event\": 1 }] }")]
    [InlineData("{ \"objects\": [{ \"name\": \"A\", \"components\": [{ \"type\": \"Pad\" }], \"bindings\": [{ \"event\": \"Pressed\", \"to\": \"../..\", \"call\": 3 }] }] }")]
    [InlineData("{ \"objects\": [{ \"components\": [{ \"type\": \"Crop\", \"c_Steps\": {}, \"c_Names\": [1], \"pools\": [3], \"c_Lamps\": \"#nobody/*\", \"c_Mask\": [3], \"c_Turn\": \"x\", \"c_Size\": null, \"Level\": null }] }] }")]
    [InlineData("")]
    [InlineData("// only a comment")]
    [InlineData("{ \"objects\": [] } trailing")]
    public void Malformed_files_are_refused_without_crashing(string text)
    {
        using var content = new TempContent();
        var file = content.Write("scenes/Bad.json", text);
        // Check has to return its problems here; an exception from a failed cast or lookup would
        // fail the test.
        Assert.NotEmpty(content.Loader.Check(file, template: false));
        // Throws wants exactly SceneDataException, so an exception of a parser's own does not pass
        // for a refusal.
        Assert.Throws<SceneDataException>(() => content.Loader.Prepare(file));
    }
}
