namespace Plantas.Platform;

/// <summary>
/// Plays procedural clips on named child transforms, switched by triggers and integer parameters.
/// </summary>
public class Animator : Component
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Takes a set trigger (a transition consumes it).</summary>
    protected bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
