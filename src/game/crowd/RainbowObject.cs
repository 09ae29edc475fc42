using Plantas.Platform.Rendering;

namespace Plantas.Crowd;

/// <summary>
/// Cycles the base colour ("_Color") of a sign or prop through soft rainbow colours. It starts
/// switched off whatever the level data says; something of the level switches it on
/// (<see cref="RainbowCycle.IsRainbow"/>), as the crowd level does when play starts.
/// </summary>
public sealed class RainbowObject : RainbowCycle
{
    public RainbowObject() : base(0.8f, 0.5f, 1) { }

    private protected override string ColorProperty => Material.ColorProperty;

    protected override void OnStart()
    {
        m_IsRainbow = false;
        base.OnStart();
    }
}
