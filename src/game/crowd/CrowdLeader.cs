using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Crowd;

/// <summary>
/// The rain cloud as the leader of a crowd: the people it has won over walk after it in a loose
/// bunch. A leash point trails the cloud on the ground, further back the bigger the crowd, and each
/// follower has a place around it (a sunflower spiral, so places never pile up), kept inside the
/// streets. The HUD shows followers out of the level's people; the win panel shows the followers
/// (<see cref="ILevelResult"/>). Sits on the player's object, tagged "Player".
/// </summary>
public sealed class CrowdLeader : Component, ILevelResult
{
    public const string JoinLine = "New follower ";

    // The golden angle: each place turns this far from the last.
    const float SpiralTurn = 2.3999632f;

    /// <summary>The level's people (for the count out of all).</summary>
    public List<CrowdFollower> c_People = new();
    /// <summary>The HUD's follower count, "followers / people".</summary>
    public AnimatedText? c_CountText;
    /// <summary>The win panel's caption for the followers.</summary>
    public string c_WinCaption = "Followers";
    /// <summary>Ground height the followers walk at.</summary>
    public float c_GroundY;
    /// <summary>Corners (x, z) of the streets: followers' places stay inside.</summary>
    public Vector2 c_WalkMin = new(-4, -1000);
    public Vector2 c_WalkMax = new(4, 1000);
    /// <summary>Distance from the cloud's ground point to the front of the crowd.</summary>
    public float c_TrailDistance = 3.2f;
    /// <summary>Distance between neighbouring places.</summary>
    public float c_Spacing = 1.05f;

    [NotCloned] internal readonly List<CrowdFollower> m_Followers = new();
    [NotCloned] internal Vector3 m_Anchor;
    [NotCloned] bool m_Placed;

    /// <summary>How many people follow the cloud now.</summary>
    public int FollowerCount => m_Followers.Count;

    public string ResultCaption => c_WinCaption;
    public string ResultText => FollowerCount.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        PlaceAnchor();
        ShowCount();
    }

    protected override void OnUpdate() => PlaceAnchor();

    // The leash: the point stays where it is until the cloud pulls it along.
    void PlaceAnchor()
    {
        var ground = Ground(Transform.Position);
        float leash = c_TrailDistance + CrowdRadius;
        if (!m_Placed)
        {
            m_Anchor = ground - new Vector3(0, 0, leash);
            m_Placed = true;
            return;
        }
        var d = m_Anchor - ground;
        float len = d.Length();
        if (len > leash) m_Anchor = ground + d * (leash / len);
    }

    float CrowdRadius => c_Spacing * MathF.Sqrt(m_Followers.Count);

    Vector3 Ground(Vector3 _Position) => new(_Position.X, c_GroundY, _Position.Z);

    /// <summary>Takes a person into the crowd (once) and gives them the next place.</summary>
    internal int Join(CrowdFollower _Follower)
    {
        int slot = m_Followers.IndexOf(_Follower);
        if (slot >= 0) return slot;
        m_Followers.Add(_Follower);
        Log.Line(JoinLine + _Follower.Name);
        Sounds.Play(Sound.PlantaJoin);
        ShowCount();
        return m_Followers.Count - 1;
    }

    /// <summary>Where the follower of <paramref name="_Slot"/> stands now, on the ground inside the streets.</summary>
    public Vector3 SlotPosition(int _Slot)
    {
        float r = c_Spacing * MathF.Sqrt(_Slot + 0.5f);
        float a = _Slot * SpiralTurn;
        var p = m_Anchor + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        return new Vector3(Math.Clamp(p.X, c_WalkMin.X, c_WalkMax.X), c_GroundY, Math.Clamp(p.Z, c_WalkMin.Y, c_WalkMax.Y));
    }

    /// <summary>The level is won: every follower dances and cheers. Bound to the finish line's win.</summary>
    [Uncalled]
    public void Celebrate()
    {
        foreach (var f in m_Followers) f.Cheer();
    }

    void ShowCount() => c_CountText?.ShowText(
        m_Followers.Count.ToString(CultureInfo.InvariantCulture) + " / " + c_People.Count.ToString(CultureInfo.InvariantCulture));
}
