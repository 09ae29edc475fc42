using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Data;

namespace Plantas.Platform.Tests.Data;

public enum Growth { none, leaves, bud, harvest }

/// <summary>A material-like asset that tests name from files.</summary>
public sealed class TestMaterial(string name) : IAsset
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>A plain record inside a component's list, like a pool entry.</summary>
public class Pool
{
    public string tag = "";
    public SceneObject? template;
    [Bounded(0, 1000)] public int size;
}

/// <summary>A field of every kind the files can set.</summary>
public class Crop : Component
{
    public bool c_Flag;
    public int c_Count;
    [Bounded(0, 50)] public float c_Speed;
    public string c_Label = "";
    public Growth m_Growth;
    public Vector2 c_Size;
    public Vector3 c_Offset;
    public Quaternion c_Turn = Quaternion.Identity;
    public Color c_Tint;
    public Color c_Glow;
    public LayerMask c_Mask;
    public int[] c_Steps = Array.Empty<int>();
    public List<string> c_Names = new();
    public List<Pool> pools = new();
    public SceneObject? c_Target;
    public Transform? c_Anchor;
    public Lamp? c_Lamp;
    public List<Lamp> c_Lamps = new();
    public SceneObject? c_Spawn;
    public TestMaterial? c_Material;
    [Fixed] public float c_Gravity = 9.8f;
    int m_Hidden = -1;
    public int Hidden => m_Hidden;
    public float Level { get; set; }
}

/// <summary>Raises events: a plain one and one with a value.</summary>
public class Pad : Component
{
    public Signal Pressed = new();
    public Signal<float> Amount { get; } = new();
}

/// <summary>What a lower layer reads of a higher one's component, through an interface it declares.</summary>
public interface ISwitch { bool IsOn { get; } }

/// <summary>Holds a component by an interface it implements.</summary>
public class Panel : Component
{
    public ISwitch? c_Switch;
}

/// <summary>Operations that bindings call; records every call.</summary>
public class Lamp : Component, ISwitch
{
    public bool IsOn => Level > 0;

    public List<string> Calls = new();
    public int Level;

    public void Toggle() => Calls.Add("Toggle");
    public void SetLevel(int level) { Level = level; Calls.Add($"SetLevel {level}"); }
    public void Say(string text) => Calls.Add($"Say {text}");
    public void Grow(Growth g) => Calls.Add($"Grow {g}");
    public void Dim(float amount) => Calls.Add($"Dim {amount}");
    public bool TryLight() { Calls.Add("TryLight"); return true; }
}

/// <summary>A content folder in a temporary directory, with the fixture files and any extra files a test writes.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(bool withFixtures = true)
    {
        Root = Directory.CreateTempSubdirectory("plantas-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        var files = Path.Combine(AppContext.BaseDirectory, "Data", "Files");
        if (withFixtures)
            foreach (var f in Directory.EnumerateFiles(files, "*.json", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(Root, Path.GetRelativePath(files, f));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(f, dest);
            }
        Assets.AddResolver(name => name is "Wood" or "WetSoil" ? new TestMaterial(name) : null);
        Loader = new SceneLoader(Root, new[] { typeof(Crop).Assembly }, Layers, Assets);
    }

    public string Root { get; }

    /// <summary>The layers and assets the fixture files may name, whichever engine loads them.</summary>
    public Layers Layers { get; } = TestLayers.Name(new Layers());
    public Assets Assets { get; } = new();
    public SceneLoader Loader { get; }

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
