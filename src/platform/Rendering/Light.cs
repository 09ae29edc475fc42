using System.Numerics;

namespace Plantas.Platform;

/// <summary>A directional light shining along its transform's forward. The first enabled one lights the scene.</summary>
public class Light : Component
{
    public Color Color = Color.Hex("#FFF4E0");
    public float Intensity = 0.8f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<Light> Lists => RenderLists.Of(Object.Engine!).Lights;
}
