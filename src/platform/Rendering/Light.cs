using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>A directional light shining along its transform's forward. The first enabled one lights the scene.</summary>
public class Light : Component
{
    /// <summary>What a scene without an enabled light is lit by: a warm sun from the upper left, behind the viewer.</summary>
    public static readonly Color DefaultColor = Color.Hex("#FFF4E0");
    public const float DefaultIntensity = 0.8f;
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -0.77f, 0.45f));

    public Color Color = DefaultColor;
    [Bounded(0, 4)] public float Intensity = DefaultIntensity;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<Light> Lists => RenderLists.Of(Object.Engine!).Lights;
}
