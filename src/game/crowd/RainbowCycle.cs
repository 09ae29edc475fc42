using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tasks;

namespace Plantas.Crowd;

/// <summary>
/// What <see cref="RainbowBaby"/> and <see cref="RainbowObject"/> share: while <see cref="IsRainbow"/>
/// is on, the hue goes round at <see cref="speed"/> per second and the colour it makes (with the fixed
/// saturation and value, opaque) is written to one colour of the material every frame. The last colour
/// stays when the cycling stops. Without a material the colour is worked out and written nowhere.
/// </summary>
public abstract class RainbowCycle : Component
{
    /// <summary>The renderer whose own material is cycled (taken before the first frame).</summary>
    public MeshRenderer? c_MeshRenderer;
    [NotCloned] internal Material? m_Material;
    internal Color m_StartColor;
    /// <summary>The last colour written.</summary>
    [NotCloned] internal Color color;
    /// <summary>Hue per second.</summary>
    [Fixed] public float speed;
    /// <summary>The hue now, 0 to 1; authored as where the cycle starts.</summary>
    public float hue;
    [Fixed] public float saturation;
    [Fixed] public float value;
    [Fixed] public float c_RainbowTimeLimit = 6;
    [NotCloned] internal TaskHandle? m_RainbowTimerCo;
    public bool m_IsRainbow;

    private protected RainbowCycle(float _Speed, float _Saturation, float _Value)
    {
        speed = _Speed;
        saturation = _Saturation;
        value = _Value;
    }

    /// <summary>The material colour written: "_Color" or "_FresnelColor".</summary>
    private protected abstract string ColorProperty { get; }

    /// <summary>Switches the cycling on or off.</summary>
    public bool IsRainbow { get => m_IsRainbow; set => m_IsRainbow = value; }

    /// <summary>Cycles <paramref name="_Material"/> from now on instead of the renderer's.</summary>
    [Uncalled]
    public void SetMaterial(Material _Material) => m_Material = _Material;

    protected override void OnStart()
    {
        if (c_MeshRenderer != null) m_Material = c_MeshRenderer.Material;
    }

    protected override void OnUpdate()
    {
        if (!m_IsRainbow) return;
        hue += Time.DeltaTime * speed;
        color = Color.FromHsv(hue, saturation, value);
        m_Material?.SetColor(ColorProperty, color);
        if (hue >= 1) hue = 0;
    }
}
