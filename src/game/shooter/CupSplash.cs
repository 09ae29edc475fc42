using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Shell;

namespace Plantas.Shooter;

/// <summary>The plop of a pearl dropping into the cup: on the cup's inside zone, for each pearl that comes in.</summary>
public sealed class CupSplash : Component, ITriggerEnter2D
{
    public void OnTriggerEnter2D(Collider2D _Other)
    {
        if (_Other.Object.Tag == Tags.Boba) Sounds.Play(Sound.PearlPlop, 0.7f);
    }
}
