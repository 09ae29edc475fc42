using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Enemy;

// Fights: a creature that touches a Planta compares the troops' sizes there and then; half a second
// later the loser goes over to the other side.
public sealed partial class EnemyMonster : ICollisionEnter
{
    const float c_KnockbackStrength = 150;
    const float c_KnockbackRadius = 0.5f;
    const float c_ConvertDelay = 0.5f;

    /// <summary>A fight waiting for its half second: the contact and who won it.</summary>
    struct TroopCollision
    {
        public float Due;
        public Collision _Collision;
        public bool _ConvertBlue;
    }

    // Fights overlap (a winner converts every Planta it touches), so they wait here in the order
    // they began rather than in a timed task each: a big fight allocates nothing.
    readonly Queue<TroopCollision> m_Fights = new(4);
    internal Utility? c_Utility;

    /// <summary>
    /// A contact: with a Planta, a fight (a creature that will lose is death-locked at once, so it
    /// starts one fight only); with the player while the player's troop is empty, the game-over
    /// panel. A creature of no troop, or a death-locked one, does neither.
    /// </summary>
    public void OnCollisionEnter(Collision _Collision)
    {
        if (c_EnemyTroop == null) return;
        var other = _Collision.Object;
        if (other.Tag == Tags.Planta && !m_DeathLock)
        {
            bool convertBlue = c_EnemyTroop.IsPlayerTroopBigger();
            if (convertBlue) m_DeathLock = true;
            StartTroopCollision(_Collision, convertBlue);
        }
        if (other.Tag == Tags.Player && !m_DeathLock && c_EnemyTroop.IsPlayerTroopEmpty())
            c_EnemyTroop.UI()?.InitGameOver();
    }

    /// <summary>The clash at the first contact point: a puff of the winner's colour, both knocked apart, the look, a splat.</summary>
    void StartTroopCollision(Collision _Collision, bool _ConvertBlue)
    {
        var point = _Collision.GetContact(0).Point;
        var puff = ObjectPool.Instance?.SpawnFromPool(_ConvertBlue ? PoolTags.CollideBlue : PoolTags.CollideRed, point);
        // The pool has played it already when it was idle; a puff still showing starts over.
        if (puff?.GetComponent<ParticleEffect>() is { IsPlaying: false } effect) effect.Play();
        _Collision.Object.GetComponent<RigidBody>()?.AddExplosionForce(c_KnockbackStrength, point, c_KnockbackRadius, 0, ForceMode.Force);
        Body()?.AddExplosionForce(c_KnockbackStrength, point, c_KnockbackRadius, 0, ForceMode.Force);
        SetBodyMaterial(_ConvertBlue ? c_BlueMat : c_RedMat);
        Find.On(ref c_Splat, Object)?.InitSplat(!_ConvertBlue);
        Sounds.Play(_ConvertBlue ? Sound.FightBlue : Sound.FightRed);
        Find.OnShell(ref c_Utility)?.InitVibrate();
        m_Fights.Enqueue(new TroopCollision { Due = Time.GameTime + c_ConvertDelay, _Collision = _Collision, _ConvertBlue = _ConvertBlue });
    }

    /// <summary>Every frame: the fights whose half second is up, in the order they began.</summary>
    protected override void OnUpdate()
    {
        while (m_Fights.Count > 0 && m_Fights.Peek().Due <= Time.GameTime + 1e-6f)
        {
            var fight = m_Fights.Dequeue();
            if (fight._ConvertBlue) EnemyJoinPlayer();
            else if (fight._Collision.Object is { IsAlive: true } planta && c_EnemyTroop != null)
                planta.GetComponent<Monster>()?.SwitchToEnemy(c_EnemyTroop);
        }
    }
}
