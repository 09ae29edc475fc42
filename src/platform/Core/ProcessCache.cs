using System.Collections.Concurrent;
namespace Plantas.Platform.Core;

/// <summary>
/// Values that follow from their key alone (what reflection finds on a type, a built-in mesh),
/// worked out once per process and shared by every engine, on any thread. Never for anything a
/// game changes: that belongs to an engine.
/// </summary>
public sealed class ProcessCache<TKey, TValue>(Func<TKey, TValue> make, IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    readonly ConcurrentDictionary<TKey, TValue> _values = new(comparer);

    public TValue this[TKey key] => _values.GetOrAdd(key, make);
}
