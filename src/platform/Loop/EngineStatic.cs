namespace Plantas.Platform.Loop;

/// <summary>
/// A value that reads like a static of a type but belongs to the running engine: each engine keeps
/// its own copy, which goes away with it, so two engines in one process (tests side by side) never
/// see each other's values. Declare it as a static readonly field and expose it through a static
/// property or event with the name game code expects.
/// </summary>
/// <remarks>
/// Reads outside a running engine give the initial value; writes there are dropped. Neither
/// allocates once the engine's slot exists.
/// </remarks>
public sealed class EngineStatic<T> : IEngineStatic
{
    readonly int _slot;
    readonly T _initial;

    /// <param name="name">How dumps and diagnostics name it, as "Type.member".</param>
    /// <param name="initial">Every engine starts from this one value, so it must not change: a
    /// number, a string, null (a list an engine needs is made by the engine's first write).</param>
    public EngineStatic(string name, T initial = default!)
    {
        Name = name;
        _initial = initial;
        _slot = EngineStatics.NewSlot();
    }

    public string Name { get; }

    /// <summary>The running engine's value.</summary>
    public T Value
    {
        get
        {
            var e = Engine.Current;
            return e == null ? _initial : Box(e).Value;
        }
        set
        {
            var e = Engine.Current;
            if (e != null) Box(e).Value = value;
        }
    }

    /// <summary>The value <paramref name="engine"/> holds (dumps read engines that are not current).</summary>
    public T ValueIn(Engine engine) => Box(engine).Value;

    object? IEngineStatic.BoxedValueIn(Engine engine) => ValueIn(engine);

    sealed class Holder(T value) { public T Value = value; }

    Holder Box(Engine e)
    {
        ref object? slot = ref e.Statics.Slot(_slot);
        return (Holder)(slot ??= new Holder(_initial));
    }
}

/// <summary>An <see cref="EngineStatic{T}"/> seen without its type (dumps).</summary>
public interface IEngineStatic
{
    string Name { get; }
    object? BoxedValueIn(Engine engine);
}

/// <summary>One engine's values of every <see cref="EngineStatic{T}"/>.</summary>
public sealed class EngineStatics
{
    static int s_slots;
    object?[] _values = new object?[16];

    // Slot numbers are handed out once per declaration for the life of the process; only the
    // values behind them are per engine.
    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal ref object? Slot(int slot)
    {
        if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
        return ref _values[slot];
    }
}
