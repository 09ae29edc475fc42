using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Shell;

namespace Plantas.Crowd;

/// <summary>
/// A person of the crowd level. Until won over, a person stands about (one on fire runs round in a
/// panic, flames and all). Rain soaks them (<see cref="Rained"/>, from the cloud's rain volume): the
/// bubble's soak reaction, the cloud's soak face, and at the first soak (the second for a person on
/// fire, which puts the fire out) they join: their bubble cheers, the cloud spins, and from then on
/// they walk after the cloud to their place in its crowd, hopping down first if stranded up high.
/// </summary>
public sealed class CrowdFollower : Component
{
    /// <summary>Soaks a burning person needs: the first only dampens the fire.</summary>
    public const int SoaksToPutOutFire = 2;

    /// <summary>The person's bubble; the one on the same object when not set.</summary>
    public EmotionBubble? c_Bubble;
    /// <summary>The person's model: "Idle", "Walk" and "Dance".</summary>
    public Animator? c_Animator;
    /// <summary>Shown while the person burns.</summary>
    public SceneObject? c_Flames;
    /// <summary>A puff played when the fire goes out.</summary>
    public ParticleEffect? c_Steam;
    /// <summary>Top walking speed, units per second; near their place a follower slows down.</summary>
    public float c_Speed = 6.5f;
    /// <summary>Radius and pace (radians per second) of a burning person's panic run.</summary>
    public float c_PanicRadius = 0.8f;
    public float c_PanicSpeed = 3.2f;
    /// <summary>Seconds and height of the hop down from a roof.</summary>
    public float c_HopTime = 0.7f;
    public float c_HopHeight = 1.2f;

    [NotCloned] internal CrowdLeader? m_Leader;
    [NotCloned] internal int m_Slot;
    [NotCloned] internal bool m_FireOut;
    [NotCloned] internal bool m_Cheering;
    [NotCloned] Vector3 m_Home;
    [NotCloned] Vector3 m_Jitter;
    [NotCloned] float m_Panic;
    [NotCloned] float m_Hop = -1;
    [NotCloned] Vector3 m_HopFrom, m_HopTo;
    [NotCloned] string m_Move = "";

    public bool IsFollowing => m_Leader != null;

    /// <summary>On fire (from the level's data at its start) and not yet put out.</summary>
    public bool IsBurning => c_Bubble != null && c_Bubble.m_OnFire && !m_FireOut;

    protected override void OnStart()
    {
        c_Bubble ??= GetComponent<EmotionBubble>();
        m_Home = Transform.Position;
        m_Panic = Rng.Range(0f, 6.2831855f);
    }

    /// <summary>Rain from <paramref name="_Rain"/> reached the person.</summary>
    internal void Rained(RainVolume _Rain)
    {
        // Rain can fall before this person's first frame.
        c_Bubble ??= GetComponent<EmotionBubble>();
        if (c_Bubble == null || !c_Bubble.Soak()) return;
        var cloud = _Rain.c_Cloud;
        cloud?.InitCloudEmotion(CloudFace.soak);
        if (IsFollowing || _Rain.c_Leader == null) return;
        if (IsBurning)
        {
            if (c_Bubble.SoakCount < SoaksToPutOutFire) return;
            m_FireOut = true;
            c_Steam?.Play();
        }
        c_Bubble.ReactToNewFollower();
        if (cloud != null) _Rain.c_Spin?.RotateCloud(cloud);
        Follow(_Rain.c_Leader);
    }

    void Follow(CrowdLeader _Leader)
    {
        m_Leader = _Leader;
        m_Slot = _Leader.Join(this);
        float a = Rng.Range(0f, 6.2831855f), r = Rng.Range(0f, 0.3f);
        m_Jitter = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        var p = Transform.Position;
        if (p.Y <= _Leader.c_GroundY + 0.05f) return;
        // Stranded up high: hop down to the nearest street first.
        m_HopFrom = p;
        m_HopTo = new Vector3(
            Math.Clamp(p.X, _Leader.c_WalkMin.X + 0.5f, _Leader.c_WalkMax.X - 0.5f), _Leader.c_GroundY,
            Math.Clamp(p.Z, _Leader.c_WalkMin.Y, _Leader.c_WalkMax.Y));
        m_Hop = 0;
    }

    /// <summary>The level is won: the follower dances where it stands, and cheers.</summary>
    internal void Cheer()
    {
        m_Cheering = true;
        c_Bubble?.ReactToNewFollower();
    }

    protected override void OnUpdate()
    {
        bool burning = IsBurning;
        if (c_Flames != null && c_Flames.ActiveSelf != burning) c_Flames.SetActive(burning);
        float dt = Time.DeltaTime;
        if (m_Hop >= 0) Hop(dt);
        else if (m_Leader != null) WalkTo(m_Leader.SlotPosition(m_Slot) + m_Jitter, dt);
        else if (burning) Panic(dt);
    }

    void Hop(float _Dt)
    {
        m_Hop = MathF.Min(1, m_Hop + _Dt / MathF.Max(c_HopTime, 0.01f));
        float k = m_Hop;
        Transform.Position = Vector3.Lerp(m_HopFrom, m_HopTo, k) + new Vector3(0, 4 * k * (1 - k) * c_HopHeight, 0);
        Face(m_HopTo - m_HopFrom, _Dt);
        Play("Walk");
        if (k >= 1) m_Hop = -1;
    }

    void WalkTo(Vector3 _Target, float _Dt)
    {
        var p = Transform.Position;
        var to = new Vector3(_Target.X - p.X, 0, _Target.Z - p.Z);
        float dist = to.Length();
        if (dist < 0.12f)
        {
            Play(m_Cheering ? "Dance" : "Idle");
            return;
        }
        // Runs to catch up, slows down near its place.
        float speed = c_Speed * Math.Clamp(dist / 1.5f, 0.3f, 1f);
        Transform.Position = p + to * (MathF.Min(dist, speed * _Dt) / dist);
        Face(to, _Dt);
        Play("Walk");
    }

    void Panic(float _Dt)
    {
        m_Panic += c_PanicSpeed * _Dt;
        var ring = new Vector3(MathF.Cos(m_Panic), 0, MathF.Sin(m_Panic));
        Transform.Position = m_Home + ring * c_PanicRadius;
        Face(new Vector3(-ring.Z, 0, ring.X) * MathF.Sign(c_PanicSpeed), _Dt);
        Play("Walk");
    }

    void Face(Vector3 _Direction, float _Dt)
    {
        _Direction.Y = 0;
        if (_Direction.LengthSquared() < 1e-6f) return;
        var want = Euler.LookRotation(_Direction, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, 1 - MathF.Exp(-12 * _Dt));
    }

    // Sets the model's move only when it changes, so a clip is not restarted every frame.
    void Play(string _Move)
    {
        if (m_Move == _Move) return;
        m_Move = _Move;
        c_Animator?.SetTrigger(_Move);
    }
}
