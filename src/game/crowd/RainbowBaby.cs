using Plantas.Platform.Rendering;

namespace Plantas.Crowd;

/// <summary>
/// Cycles the rim light ("_FresnelColor") of a creature or balloon through the rainbow, slowly and
/// strongly coloured; it cycles from the start when authored with <see cref="RainbowCycle.m_IsRainbow"/> on.
/// </summary>
public sealed class RainbowBaby : RainbowCycle
{
    public RainbowBaby() : base(0.3f, 0.8f, 1) { }

    private protected override string ColorProperty => Material.FresnelProperty;
}
