using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>One colour of a <see cref="MaterialPalette"/>: the shared material and the base colour it takes.</summary>
[Serializable]
public sealed class PaletteColor
{
    public Material? material;
    public Color color = Color.White;
}

/// <summary>
/// Repaints shared materials while its scene is loaded: a level gives the grass, the trees' leaves
/// or the water its season's colours without a material file of its own, and every renderer that
/// names the material (placed, pooled or built later) draws in them at no cost per frame. The
/// material's own colour comes back when the palette goes (its scene unloads); of two palettes
/// alive at once, the one enabled last wins.
/// </summary>
public class MaterialPalette : Component
{
    public List<PaletteColor> Colors = new();

    sealed class State
    {
        public readonly Dictionary<Material, Color> Originals = new();
        public readonly List<MaterialPalette> Active = new();
    }

    static readonly EngineStatic<State?> s_state = new("MaterialPalette.s_state");

    static State Current => s_state.Value ??= new State();

    protected internal override void OnEnable()
    {
        var state = Current;
        state.Active.Remove(this);
        state.Active.Add(this);
        foreach (var entry in Colors)
            if (entry.material is { } m)
            {
                state.Originals.TryAdd(m, m.Color);
                m.Color = entry.color;
            }
    }

    protected internal override void OnDisable()
    {
        var state = Current;
        if (!state.Active.Remove(this)) return;
        foreach (var entry in Colors)
            if (entry.material is { } m) m.Color = ColorNow(state, m);
    }

    /// <summary>The colour of the latest palette still alive that names <paramref name="m"/>, else its own.</summary>
    static Color ColorNow(State state, Material m)
    {
        for (int i = state.Active.Count - 1; i >= 0; i--)
            foreach (var entry in state.Active[i].Colors)
                if (entry.material == m) return entry.color;
        return state.Originals[m];
    }
}
