using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Crowd;

/// <summary>
/// The column under the rain cloud where its rain falls. While it rains and the level plays, every
/// person in it is rained on (<see cref="CrowdFollower.Rained"/>), each physics step; the person's
/// soak cool-down keeps that to one soak every 2 s. Also keeps the rain's sound going. The level's
/// layers let only people reach it.
/// </summary>
public sealed class RainVolume : Component, ITriggerEnter, ITriggerStay
{
    /// <summary>The cloud whose rain this is: its faces and rain.</summary>
    public CloudEmotion? c_Cloud;
    /// <summary>The cloud's spin for a person won over.</summary>
    public CloudAnimate? c_Spin;
    /// <summary>The crowd people join.</summary>
    public CrowdLeader? c_Leader;
    /// <summary>Seconds between starts of the rain's sound (it lasts 2 s).</summary>
    [Fixed] public float c_SoundEvery = 1.9f;

    /// <summary>The rain falls and the level is being played.</summary>
    public bool IsRaining => c_Cloud != null && c_Cloud.IsRaining && !UIManager.s_IsPaused;

    protected override void OnStart() => StartTask(RainSound());

    public void OnTriggerEnter(Collider other) => RainOn(other);

    public void OnTriggerStay(Collider other) => RainOn(other);

    void RainOn(Collider _Other)
    {
        if (!IsRaining) return;
        _Other.GetComponent<CrowdFollower>()?.Rained(this);
    }

    IEnumerator<Wait> RainSound()
    {
        while (true)
        {
            if (IsRaining && !UIManager.s_IsLevelOver) Sounds.Play(Sound.Rain, 0.6f);
            yield return Wait.Seconds(c_SoundEvery);
        }
    }
}
