using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// A pickup on the runner's track (a seed packet): the first collider to enter its trigger volume
/// collects it, once. It announces the pickup through <see cref="OnGrow"/>, shows the pooled
/// "Collect" sparkle, hides itself and gives a light haptic tap. It changes no score: pickups are
/// a streak of their own (<see cref="CounterUI"/>).
/// </summary>
public sealed class Collectable : Component, ITriggerEnter
{
    static readonly EngineStatic<GrowAction?> s_OnGrow = new("Collectable.OnGrow");

    /// <summary>Never set: the pool is reached through <see cref="ObjectPool.Instance"/>.</summary>
    [Uncalled]
    internal ObjectPool? c_ObjectPoolInstance;

    internal Utility? c_Utility;

    /// <summary>Raised once per collected pickup, with its world position; callbacks run in the order they subscribed.</summary>
    public static event GrowAction? OnGrow
    {
        add => s_OnGrow.Value += value;
        remove => s_OnGrow.Value -= value;
    }

    /// <summary>Cleared only before the first frame, so a pickup shown again later stays collected.</summary>
    [NotCloned] internal bool m_IsCollected;

    protected override void OnStart()
    {
        m_IsCollected = false;
        Find.OnShell(ref c_Utility);
    }

    /// <summary>Whatever entered the pickup's volume collects it (the level's layers decide what can).</summary>
    public void OnTriggerEnter(Collider _Other) => Collect();

    void Collect()
    {
        if (m_IsCollected) return;
        m_IsCollected = true;
        var position = Transform.Position;
        s_OnGrow.Value?.Invoke(position);
        ObjectPool.Instance?.SpawnFromPool(PoolTags.Collect, position);
        Object.SetActive(false);
        Find.OnShell(ref c_Utility)?.InitVibrate();
    }
}
