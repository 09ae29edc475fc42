using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Shooter;

/// <summary>
/// A basket's load of pearls and tea: on release each content object lets go of the basket (its
/// world pose stays) and gets a push along the given direction. Contents wait in the basket floating
/// (their bodies' gravity scale 0) and fall from their release on.
/// </summary>
public sealed class CupContents : Component
{
    public Transform[] c_Contents = [];

    /// <summary>Kept with the basket's tuning; the release reads only <see cref="c_PercentForce"/>.</summary>
    [Fixed] public float c_BobaUpForceMax = 1;

    /// <summary>
    /// Impulse per unit of release direction. Chosen so a basket's load is tossed visibly toward the
    /// cup and the outer baskets' pearls reach it: a pearl (mass 0.5) leaves at 5 units a second along
    /// the push, a tea drop (mass 0.25) at 10, splashing in as a pour does.
    /// </summary>
    [Fixed] public float c_PercentForce = 2.5f;

    /// <summary>Lets every content object go with an impulse along (<paramref name="_Direction"/>.x, .y) × <see cref="c_PercentForce"/>; z is ignored.</summary>
    public void ReleaseContents(Vector3 _Direction)
    {
        var impulse = new Vector2(_Direction.X, _Direction.Y) * c_PercentForce;
        foreach (var content in c_Contents)
        {
            if (content == null) continue;
            content.SetParent(null, keepWorldPose: true);
            var body = content.Object.GetComponent<RigidBody2D>();
            if (body == null) continue;
            if (body.GravityScale == 0) body.GravityScale = 1;
            body.AddForce(impulse, ForceMode2D.Impulse);
        }
    }
}
