using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Shell;

namespace Plantas.Shooter;

/// <summary>A puff where its body hits something: the pooled "Impact" effect at the collision's first contact point.</summary>
public sealed class CollideParticles : Component, ICollisionEnter
{
    public void OnCollisionEnter(Collision _Collision) =>
        ObjectPool.Instance?.SpawnFromPool(PoolTags.Impact, _Collision.GetContact(0).Point);
}
