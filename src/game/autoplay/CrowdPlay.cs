using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Player;

namespace Plantas.Autoplay;

/// <summary>
/// Plays the crowd level with the stick: the rain cloud flies to the nearest person not yet won and
/// hovers over them until they follow (two soaks for a person on fire, who runs about: the cloud
/// chases where they are now), then to the next; once everyone follows, or the people left stay out
/// of reach for long, to the finish line.
/// </summary>
public sealed class CrowdPlay(Engine _Engine) : LevelPlay
{
    /// <summary>Game seconds the cloud tries for one person before it tries another.</summary>
    const double c_PersonTimeLimit = 20;

    readonly Engine m_Engine = _Engine;
    readonly HashSet<CrowdFollower> m_GivenUp = new();
    List<CrowdFollower>? m_People;
    SceneObject? m_Cloud;
    Vector3? m_Finish;
    CrowdFollower? m_Target;
    double m_TargetSince;

    public override void Play(Controls _Controls, double _Time)
    {
        _Controls.Release();
        m_Cloud ??= SceneObject.FindWithTag(Tags.Player);
        if (m_Cloud == null) return;
        m_People ??= m_Engine.World.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<CrowdFollower>())
            .OfType<CrowdFollower>().ToList();
        m_Finish ??= m_Engine.World.Objects.FirstOrDefault(o => o.ActiveInHierarchy && o.GetComponent<FinishLevel>() != null)?.Transform.Position;
        var here = m_Cloud.Transform.Position;
        if (m_Target != null && (m_Target.IsFollowing || _Time - m_TargetSince > c_PersonTimeLimit))
        {
            if (!m_Target.IsFollowing)
            {
                m_GivenUp.Add(m_Target);
                Remark("left someone out of reach");
            }
            m_Target = null;
        }
        if (m_Target == null)
        {
            m_Target = m_People.Where(p => !p.IsFollowing && p.Object.ActiveInHierarchy && !m_GivenUp.Contains(p))
                .OrderBy(p => Flat(p.Transform.Position - here).LengthSquared()).FirstOrDefault();
            m_TargetSince = _Time;
        }
        var goal = m_Target?.Transform.Position ?? (m_Finish ?? here) + new Vector3(0, 0, 4);
        var to = Flat(goal - here);
        float distance = to.Length();
        if (distance < 0.25f) return;
        float speed = m_Target != null ? Math.Clamp(distance / 2f, 0.2f, 1f) : 1f;
        var d = to / distance * speed;
        _Controls.Joystick = new Vector2(d.X, d.Z);
    }

    static Vector3 Flat(Vector3 _V) => new(_V.X, 0, _V.Z);
}
