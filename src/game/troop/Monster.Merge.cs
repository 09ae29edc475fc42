using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Troop;

// A merge: this Planta absorbs its partner and rises a level.
public sealed partial class Monster
{
    /// <summary>The sparkle of a merge or a copy.</summary>
    public void PlayEvolveParticles() => c_EvolveParticles?.Play();

    /// <summary>Absorbs <paramref name="_ClosestPlanta"/> once it has walked over, then rises a level.</summary>
    public void EvolvePlanta(Monster _ClosestPlanta) => StartTask(Evolve(_ClosestPlanta));

    IEnumerator<Wait> Evolve(Monster _ClosestPlanta)
    {
        var startLevel = m_Level;
        var nextLevel = GetNextLevel();
        float highlightTime = 0.1f;
        float dist = Vector3.Distance(Transform.Position, _ClosestPlanta.Transform.Position);
        while (dist > 0.5f)
        {
            // A partner that left the game meanwhile (sold, converted) ends the merge and is unlocked
            // too: the pool hands it out again as it is, and a locked Planta never merges or is copied.
            if (!_ClosestPlanta.IsAlive || !_ClosestPlanta.Object.ActiveInHierarchy)
            {
                SetLock(false);
                _ClosestPlanta.SetLock(false);
                yield break;
            }
            dist = Vector3.Distance(Transform.Position, _ClosestPlanta.Transform.Position);
            yield return Wait.EndOfFrame;
        }
        HighlightMat(true, m_Level);
        c_FollowFormation?.RemovePlantaFromFollowers(_ClosestPlanta);
        SceneObject.Destroy(_ClosestPlanta.Object);
        yield return Wait.Seconds(highlightTime);
        PlayEvolveParticles();
        SwitchModel(nextLevel);
        SwitchAnimator(nextLevel);
        m_Level = nextLevel;
        SetCurrentTransform(nextLevel);
        Sounds.Play(Sound.Merge);
        HighlightMat(false, startLevel);
        SetLock(false);
        SetMultiplied(false);
        c_FollowFormation?.UpdateCounter();
    }
}
