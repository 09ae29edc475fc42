using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Crowd;

/// <summary>
/// Keeps a level's people alive: every <see cref="c_MinWait"/> to <see cref="c_MaxWait"/> seconds
/// (scaled) one of them, picked at random, is asked to emote. Those that do not emote, or are emoting,
/// let the turn pass.
/// </summary>
public sealed class EmoteScheduler : Component
{
    public List<Emote> c_Emotes = new();
    public float c_MinWait = 0.3f;
    public float c_MaxWait = 1.2f;

    [NotCloned] internal float m_Wait;

    protected override void OnUpdate()
    {
        m_Wait -= Time.DeltaTime;
        if (m_Wait > 0 || c_Emotes.Count == 0) return;
        m_Wait = Rng.Range(c_MinWait, c_MaxWait);
        c_Emotes[Rng.Range(0, c_Emotes.Count)]?.InitEmote();
    }
}
