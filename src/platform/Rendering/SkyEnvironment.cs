using Plantas.Platform.Core;
namespace Plantas.Platform.Rendering;

/// <summary>
/// The scene's sky, ambient light and fog: a sky colour lighting faces that look up and a ground
/// colour for faces that look down, fog that blends toward the fog colour between two distances
/// from the camera, and the sky behind everything: a gradient from <see cref="SkyTopColor"/> at the
/// top of the screen to <see cref="HorizonColor"/> at the horizon, the horizon colour below it.
/// While <see cref="SkyTopColor"/> is transparent (the default) the camera's clear colour fills
/// the background instead. Without one the defaults below apply.
/// </summary>
public class SkyEnvironment : Component
{
    public static readonly Color DefaultSky = Color.Hex("#BFE6FF");
    public static readonly Color DefaultGround = Color.Hex("#8FB56A");
    public static readonly Color DefaultFog = Color.Hex("#8ED3FF");

    public Color SkyColor = DefaultSky;
    public Color GroundColor = DefaultGround;
    [Bounded(0, 4)] public float AmbientIntensity = 0.5f;
    public Color FogColor = DefaultFog;
    [Bounded(0, 10000)] public float FogStart = 40f;
    [Bounded(0, 10000)] public float FogEnd = 110f;

    /// <summary>The sky at the top of the screen; transparent for no gradient.</summary>
    public Color SkyTopColor = Color.Clear;

    /// <summary>The sky at the horizon (keep it near the fog colour so the far ground melts into it).</summary>
    public Color HorizonColor = DefaultFog;

    /// <summary>Whether the gradient sky replaces the camera's clear colour.</summary>
    public bool HasGradient => SkyTopColor.A > 0;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<SkyEnvironment> Lists => RenderLists.Of(Object.Engine!).Environments;
}
