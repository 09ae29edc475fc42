namespace Plantas.Platform.Core;

/// <summary>
/// The 32 named layers and the 3D collision matrix between them. The defaults cover the layers the
/// game names; the project settings file under content/ replaces them at start-up.
/// </summary>
public static class Layers
{
    static readonly string[] s_names = new string[32];
    static readonly uint[] s_collides = new uint[32];

    static Layers() => Reset();

    public const int Default = 0;

    /// <summary>Restores the built-in names and an all-colliding matrix.</summary>
    public static void Reset()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Floor";
        s_names[9] = "Planta";
        s_names[10] = "Enemy";
        Array.Fill(s_collides, uint.MaxValue);
    }

    /// <summary>Replaces the names; empty strings leave a layer unnamed.</summary>
    public static void Configure(IReadOnlyList<string> names)
    {
        if (names.Count > 32) throw new ArgumentException("At most 32 layers.");
        Array.Fill(s_names, "");
        for (int i = 0; i < names.Count; i++) s_names[i] = names[i] ?? "";
    }

    /// <summary>Layer index of a name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (s_names[i].Length > 0 && s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    public static void SetCollision(int a, int b, bool collide)
    {
        if (collide) { s_collides[a] |= 1u << b; s_collides[b] |= 1u << a; }
        else { s_collides[a] &= ~(1u << b); s_collides[b] &= ~(1u << a); }
    }

    public static bool Collide(int a, int b) => (s_collides[a] & (1u << b)) != 0;
}

/// <summary>A set of layers.</summary>
public readonly record struct LayerMask(uint Value)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1u << layer)) != 0;

    /// <summary>The mask of the named layers; throws on an unknown name.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        uint v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer \"{n}\".");
            v |= 1u << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator uint(LayerMask m) => m.Value;
}
