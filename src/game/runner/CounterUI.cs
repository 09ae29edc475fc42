using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// The pickup streak: each pickup shows a pooled "PlusOne" popup where it was, reading "+N" for the
/// N-th pickup of the streak, with a pling that rises along the streak. A streak ends 2 s (game
/// time) after its last pickup; each pickup restarts the 2 s.
/// </summary>
public sealed class CounterUI : Component
{
    /// <summary>Seconds after the last pickup at which the streak ends.</summary>
    const float c_StreakSeconds = 2;

    // The popups' texts, made once: a pickup writes one without making a string.
    static readonly ImmutableArray<string> s_Texts =
        Enumerable.Range(0, 100).Select(n => "+" + n.ToString(CultureInfo.InvariantCulture)).ToImmutableArray();

    [NotCloned] internal int m_Counter;
    [NotCloned] internal DelayedCall? m_StreakEnd;
    [NotCloned] GrowAction? m_Listener;

    protected override void OnStart() => m_Counter = 0;

    protected override void OnEnable() => Collectable.OnGrow += m_Listener ??= CollectableUI;

    protected override void OnDisable() => Collectable.OnGrow -= m_Listener;

    void CollectableUI(Vector3 _Position)
    {
        m_Counter++;
        Sounds.PlayRising(Sound.Pickup, m_Counter - 1);
        var popup = ObjectPool.Instance?.SpawnFromPool(PoolTags.PlusOne, _Position);
        if (popup != null && popup.Transform.ChildCount > 0 && popup.Transform.GetChild(0).Object.GetComponent<TextLabel>() is { } label)
            label.Text = m_Counter < s_Texts.Length ? s_Texts[m_Counter] : "+" + m_Counter.ToString(CultureInfo.InvariantCulture);
        (m_StreakEnd ??= new DelayedCall(this, EndStreak)).Restart(c_StreakSeconds);
    }

    void EndStreak() => m_Counter = 0;
}
