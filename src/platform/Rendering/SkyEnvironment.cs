using Plantas.Platform.Core;
namespace Plantas.Platform.Rendering;

/// <summary>
/// The scene's ambient light and fog: a sky colour lighting faces that look up and a ground colour
/// for faces that look down, and fog that blends toward the fog colour between two distances from
/// the camera. Without one the defaults below apply.
/// </summary>
public class SkyEnvironment : Component
{
    public static readonly Color DefaultSky = Color.Hex("#BFE6FF");
    public static readonly Color DefaultGround = Color.Hex("#8FB56A");
    public static readonly Color DefaultFog = Color.Hex("#8ED3FF");

    public Color SkyColor = DefaultSky;
    public Color GroundColor = DefaultGround;
    public float AmbientIntensity = 0.5f;
    public Color FogColor = DefaultFog;
    public float FogStart = 40f;
    public float FogEnd = 110f;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<SkyEnvironment> Lists => RenderLists.Of(Object.Engine!).Environments;
}
