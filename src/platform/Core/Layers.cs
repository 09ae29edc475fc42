using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

/// <summary>
/// The 32 named layers of one engine and the collision matrix between them (both physics worlds
/// read it). A new table has the host's built-in names and every pair colliding; the project
/// settings file under content/ names the game's layers at start-up.
/// </summary>
public sealed class Layers
{
    readonly string[] _names = new string[32];
    readonly uint[] _collides = new uint[32];

    public const int Default = 0;

    public Layers()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>The running engine's layers; outside an engine, a fresh built-in table.</summary>
    public static Layers Current => Engine.Current?.Layers ?? new Layers();

    /// <summary>Replaces the names; empty strings leave a layer unnamed.</summary>
    public void Configure(IReadOnlyList<string> names)
    {
        if (names.Count > 32) throw new ArgumentException("At most 32 layers.");
        Array.Fill(_names, "");
        for (int i = 0; i < names.Count; i++) _names[i] = names[i] ?? "";
    }

    /// <summary>Layer index of a name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i].Length > 0 && _names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>The named layers, lowest index first.</summary>
    public IEnumerable<string> Names => _names.Where(n => n.Length > 0);

    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
    }

    public bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;
}

/// <summary>A set of layers.</summary>
public readonly record struct LayerMask(uint Value)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1u << layer)) != 0;

    /// <summary>The mask of the running engine's named layers; throws on an unknown name.</summary>
    public static LayerMask FromNames(params string[] names) => FromNames(Layers.Current, names);

    /// <summary>The mask of the named layers of <paramref name="layers"/>; throws on an unknown name.</summary>
    public static LayerMask FromNames(Layers layers, params string[] names)
    {
        uint v = 0;
        foreach (var n in names)
        {
            int l = layers.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer \"{n}\".");
            v |= 1u << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator uint(LayerMask m) => m.Value;
}
