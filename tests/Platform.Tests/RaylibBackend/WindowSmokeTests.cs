using System.Diagnostics;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Xunit.Abstractions;
using Plantas.Platform.Tests.Rendering;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// Runs the real desktop backend in a child process under a virtual screen (a native crash then
/// fails the test instead of taking the test host down), draws 60 frames and reads the screenshot.
/// </summary>
[Collection(RunsAlone.Name)]
public class WindowSmokeTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    public sealed class Screen : IDisposable
    {
        public readonly VirtualScreen Virtual = new();
        public void Dispose() => Virtual.Dispose();
    }

    static string AppDll() => GameProcess.AppDll();

    (int Width, int Height, byte[] Rgba)? Shoot(string scene, string size, string extraScript = "", string? dump = null, string? content = null)
    {
        if (screen.Virtual.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Virtual.Why}");
            return null;
        }
        var dir = Directory.CreateTempSubdirectory("plantas-window-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "s.txt");
        File.WriteAllText(script, extraScript + $"at 59 screenshot {shot}\n");
        string[] args = [AppDll(), "--scene", scene, "--screen", size, "--frames", "60", "--dt", "0.0166667",
            "--script", script, "--data-dir", Path.Combine(dir, "data")];
        if (dump != null) args = [.. args, "--dump", dump];
        if (content != null) args = [.. args, "--content", content];
        var psi = new ProcessStartInfo("dotnet", args)
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Virtual.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the window run did not end");
        var log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    static float Luma(byte[] rgba, int width, int x, int y)
    {
        int i = (y * width + x) * 4;
        return 0.299f * rgba[i] + 0.587f * rgba[i + 1] + 0.114f * rgba[i + 2];
    }

    [Fact]
    public void The_demo_scene_draws_a_full_varied_picture()
    {
        if (Shoot("Demo", "540x960") is not var (w, h, rgba)) return;
        Assert.Equal((540, 960), (w, h));
        var colours = new HashSet<int>();
        int sky = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            if (rgba[i] == 0x8E && rgba[i + 1] == 0xD3 && rgba[i + 2] == 0xFF) sky++;
        }
        Assert.True(colours.Count > 2000, $"only {colours.Count} colours: the picture is (nearly) blank");
        Assert.True(sky < w * h / 2, "more than half the picture is clear colour");
    }

    [Fact]
    public void Light_falls_from_its_side_and_plus_x_is_on_the_right()
    {
        if (Shoot("LightProbe", "960x540") is not var (w, h, rgba)) return;
        float left = Luma(rgba, w, w / 2 - 90, h / 2), right = Luma(rgba, w, w / 2 + 90, h / 2);
        Assert.True(left > right + 40, $"lit side {left}, shaded side {right}");
        int x = 835, y = h / 2, i = (y * w + x) * 4;
        Assert.True(rgba[i] > 200 && rgba[i + 1] < 60 && rgba[i + 2] < 60, $"expected the red cube at +X on the right, got {rgba[i]},{rgba[i + 1]},{rgba[i + 2]}");
    }

    [Fact]
    public void The_hud_draws_text_a_bar_and_a_button_and_a_pointer_click_on_the_button_runs_its_handler()
    {
        var dump = Path.Combine(Directory.CreateTempSubdirectory("plantas-hud-").FullName, "dump.json");
        // 540x960 is the reference screen halved: the button sits in the middle.
        if (Shoot(HudSmoke.SceneName, "540x960", "at 10 pointer down 270 480\nat 12 pointer up\n", dump) is not var (w, h, rgba)) return;
        var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var counter = doc.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "HUD/Counter");
        var label = counter.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "TextLabel");
        Assert.Equal("Clicks: 1", label.GetProperty("fields").GetProperty("Text").GetString());
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the HUD was not drawn");
    }

    /// <summary>
    /// One mesh shape in many materials goes out as one instanced draw: each copy must still show its
    /// own colour at its own place, lit or unlit, near or so far that a coarse version is drawn, and a
    /// copy outside the view must take nothing with it.
    /// </summary>
    [Fact]
    public void Copies_of_one_mesh_keep_their_own_colours_and_places()
    {
        var content = Directory.CreateTempSubdirectory("plantas-instances-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "materials"));
        File.WriteAllText(Path.Combine(content, "project.json"), """{ "layers": ["Default"], "buildOrder": ["Probe"] }""");
        var colours = new (string Name, string Shader, string Hex, int Channel)[]
        {
            ("red", "lit", "#FF2020", 0), ("green", "lit", "#20FF20", 1), ("blue", "lit", "#2020FF", 2),
            ("flat-green", "unlit", "#10C010", 1), ("flat-red", "unlit", "#C01010", 0), ("far-blue", "lit", "#1010FF", 2),
        };
        foreach (var c in colours)
            File.WriteAllText(Path.Combine(content, "materials", c.Name + ".json"), $$"""{ "shader": "{{c.Shader}}", "_Color": "{{c.Hex}}", "_FresnelColor": "#FFFFFF00" }""");
        // Camera at z = -10 looking along +Z, 40° high; the sun shines the way the camera looks.
        var at = new (float X, float Y, float Z, float Size)[] { (-1.2f, 1, 0, 0.8f), (0, 1, 0, 0.8f), (1.2f, 1, 0, 0.8f), (-1.2f, -1, 0, 0.8f), (1.2f, -1, 0, 0.8f), (0, -2.2f, 50, 2f) };
        var objects = new List<string>
        {
            """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [{ "type": "Camera", "FieldOfView": 40 }] }""",
            """{ "name": "Sun", "components": [{ "type": "Light", "Intensity": 1 }] }""",
            """{ "name": "Air", "components": [{ "type": "SkyEnvironment", "FogStart": 500, "FogEnd": 600 }] }""",
            // Behind the camera: culled.
            """{ "name": "Behind", "position": [0, 0, -30], "scale": 3, "components": [{ "type": "MeshRenderer", "Mesh": "sphere", "SharedMaterial": "red" }] }""",
        };
        for (int i = 0; i < at.Length; i++)
            objects.Add($$"""{ "name": "Ball{{i}}", "position": [{{at[i].X}}, {{at[i].Y}}, {{at[i].Z}}], "scale": {{at[i].Size}}, "components": [{ "type": "MeshRenderer", "Mesh": "sphere", "SharedMaterial": "{{colours[i].Name}}" }] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Probe.json"), "{ \"objects\": [" + string.Join(",\n", objects) + "] }");

        if (Shoot("Probe", "540x960", content: content) is not var (w, h, rgba)) return;
        float t = MathF.Tan(20 * MathF.PI / 180);
        for (int i = 0; i < at.Length; i++)
        {
            float depth = at[i].Z + 10;
            int x = (int)((at[i].X / (depth * t * w / h) * 0.5f + 0.5f) * w), y = (int)((0.5f - at[i].Y / (depth * t) * 0.5f) * h);
            int p = (y * w + x) * 4, want = colours[i].Channel;
            int others = Math.Max(rgba[p + (want + 1) % 3], rgba[p + (want + 2) % 3]);
            Assert.True(rgba[p + want] > others + 60, $"{colours[i].Name} ball at ({x}, {y}) shows {rgba[p]},{rgba[p + 1]},{rgba[p + 2]}");
        }
    }

    /// <summary>Pixels of a screen band whose colour is within a few steps of <paramref name="hex"/>.</summary>
    static int Near(byte[] rgba, int width, int y0, int y1, string hex)
    {
        var c = Plantas.Platform.Core.Color.Hex(hex);
        int r = (int)(c.R * 255), g = (int)(c.G * 255), b = (int)(c.B * 255), n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (Math.Abs(rgba[i] - r) + Math.Abs(rgba[i + 1] - g) + Math.Abs(rgba[i + 2] - b) < 40) n++;
            }
        return n;
    }

    [Fact]
    public void The_status_runner_draws_its_gates_signs_and_bar_over_the_track_mid_run()
    {
        // Tapped at frame 10: the runner is on its way, the first pair of gates ahead.
        if (Shoot("Scene7", "540x960", "at 10 pointer down 270 700\nat 11 pointer up\n") is not var (w, h, rgba)) return;
        // Upper third, below the status label: the good sign's green and the bad sign's red.
        Assert.True(Near(rgba, w, 220, 330, "#38C172") > 400, "no good habit's sign");
        Assert.True(Near(rgba, w, 220, 330, "#E5484D") > 400, "no bad habit's sign");
        // The bar's dark track under the level label, and the track's sand over most of the lower half.
        Assert.True(Near(rgba, w, 100, 140, "#507692") > 2000, "no fill bar");
        Assert.True(Near(rgba, w, 500, 960, "#FFFEC1") > w * 460 / 3, "no track");
    }

    /// <summary>Pixels of a rectangle that are (nearly) white.</summary>
    static int White(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 4;
                if (rgba[i] > 235 && rgba[i + 1] > 235 && rgba[i + 2] > 235) n++;
            }
        return n;
    }

    [Fact]
    public void The_crowd_level_draws_the_cloud_its_rain_and_lightning_and_the_peoples_faces()
    {
        // Tapped at frame 10: the cloud flashes its lightning for 1.2 s over the town, raining.
        if (Shoot("Scene9", "540x960", "at 10 pointer down 270 700\nat 11 pointer up\n") is not var (w, h, rgba)) return;
        Assert.True(White(rgba, w, 170, 380, 370, 540) > 6000, "no cloud in the middle of the screen");
        Assert.True(Near(rgba, w, 500, 780, "#7CC6FF") > 600, "no rain under the cloud");
        Assert.True(Near(rgba, w, 480, 700, "#FFFF5A") > 300, "no lightning bolt"); // the coin yellow in the sun
        // The people ahead: the yellow faces of their emotion icons.
        Assert.True(Near(rgba, w, 140, 380, "#FFD34D") > 200, "no emotion icons ahead");
        Assert.True(Near(rgba, w, 600, 960, "#DCD2C0") > w * 360 / 4, "no street"); // its grey in the warm light
    }

    [Theory]
    [InlineData("")]       // no display server named at all
    [InlineData(":231")]   // a display nobody serves
    public async Task Without_a_display_the_game_says_so_and_exits_cleanly(string display)
    {
        var data = Directory.CreateTempSubdirectory("plantas-nodisplay-").FullName;
        var psi = new ProcessStartInfo("dotnet", [AppDll(), "--frames", "5", "--data-dir", data])
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("Could not open the game window", await stderr);
        // The boot scene was made while the window was tried, but none of the game ran: no progress,
        // no analytics, no preferences were written.
        Assert.Equal(["settings.json.lock"], Directory.GetFiles(data).Select(Path.GetFileName).Where(f => f != null).Order());
    }
}
