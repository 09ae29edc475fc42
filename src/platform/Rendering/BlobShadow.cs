using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// A soft round shadow on the ground under a character or prop: a dark disc at 35% alpha at
/// <see cref="GroundHeight"/> below the object, shrinking and fading as the object rises.
/// </summary>
public class BlobShadow : Component
{
    /// <summary>Diameter in world units at ground contact.</summary>
    public float Size = 1f;
    public float GroundHeight = 0f;
    public Color Color = new(0, 0, 0, 0.35f);

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight = 4f;

    /// <summary>Centre, diameter and alpha of the shadow this frame (what the window draws).</summary>
    public (Vector3 Centre, float Size, float Alpha) Footprint(Vector3 objectPosition)
    {
        float h = Math.Max(0, objectPosition.Y - GroundHeight);
        float k = Math.Clamp(1 - h / Math.Max(FadeHeight, 1e-3f), 0, 1);
        var scale = Transform.LossyScale;
        float size = Size * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * (0.6f + 0.4f * k);
        return (new Vector3(objectPosition.X, GroundHeight + 0.02f, objectPosition.Z), size, Color.A * k);
    }

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);
    internal override void PrepareAhead() => Object.Engine?.RenderLists.Ready(this);

    List<BlobShadow> Lists => RenderLists.Of(Object.Engine!).Shadows;
}
