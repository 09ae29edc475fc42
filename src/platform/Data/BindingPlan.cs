using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

/// <summary>
/// How one binding from a file connects an event to an operation. Made once per load; connecting
/// turns it into a plain delegate on the event, so raising the event costs no reflection. Copies of
/// an object share the plan, as they share assets.
/// </summary>
public sealed class BindingPlan : IAsset
{
    readonly MemberInfo _signal;
    readonly MethodInfo _add;
    readonly MethodInfo _method;
    readonly Type _inner;
    readonly MethodInfo? _discard;
    readonly MethodInfo? _adapt;
    readonly bool _constant;
    readonly MethodInfo _guard;

    internal BindingPlan(MemberInfo signal, Type signalType, MethodInfo method, bool constant, string label)
    {
        _signal = signal;
        _method = method;
        _constant = constant;
        Label = label;
        _add = signalType.GetMethod(nameof(Signal.AddListener))!;
        var eventArg = signalType.IsGenericType ? signalType.GetGenericArguments()[0] : null;
        var ps = method.GetParameters();
        var arg = ps.Length == 1 ? ps[0].ParameterType : null;
        bool returns = method.ReturnType != typeof(void);
        _inner = (arg, returns) switch
        {
            (null, false) => typeof(Action),
            (null, true) => typeof(Func<>).MakeGenericType(method.ReturnType),
            (_, false) => typeof(Action<>).MakeGenericType(arg),
            (_, true) => typeof(Func<,>).MakeGenericType(arg, method.ReturnType),
        };
        if (returns)
            _discard = arg == null
                ? typeof(Listeners).GetMethod(nameof(Listeners.Discard0))!.MakeGenericMethod(method.ReturnType)
                : typeof(Listeners).GetMethod(nameof(Listeners.Discard1))!.MakeGenericMethod(arg, method.ReturnType);
        if (eventArg == null)
            _adapt = constant ? typeof(Listeners).GetMethod(nameof(Listeners.Constant))!.MakeGenericMethod(arg!) : null;
        else if (arg == null)
            _adapt = typeof(Listeners).GetMethod(nameof(Listeners.Drop))!.MakeGenericMethod(eventArg);
        else if (constant)
            _adapt = typeof(Listeners).GetMethod(nameof(Listeners.DropConstant))!.MakeGenericMethod(eventArg, arg);
        else if (arg != eventArg)
            _adapt = typeof(Listeners).GetMethod(nameof(Listeners.Widen))!.MakeGenericMethod(eventArg, arg);
        _guard = eventArg == null
            ? typeof(Listeners).GetMethod(nameof(Listeners.WhileAlive))!
            : typeof(Listeners).GetMethod(nameof(Listeners.WhileAlive1))!.MakeGenericMethod(eventArg);
    }

    /// <summary>"Button.OnClick → Menu.Play", for messages.</summary>
    public string Label { get; }

    /// <summary>Adds the listener that calls the operation on <paramref name="target"/> to the event of <paramref name="source"/>.</summary>
    public void Connect(Component source, Component target, object? arg)
    {
        var signal = (_signal is FieldInfo f ? f.GetValue(source) : ((PropertyInfo)_signal).GetValue(source))
            ?? throw new InvalidOperationException($"{source}: the event of the binding {Label} is null");
        Delegate d = Delegate.CreateDelegate(_inner, target, _method);
        if (_discard != null) d = (Delegate)_discard.Invoke(null, new object[] { d })!;
        if (_adapt != null) d = (Delegate)_adapt.Invoke(null, _constant ? new[] { d, arg } : new object[] { d })!;
        d = (Delegate)_guard.Invoke(null, new object[] { d, target })!;
        _add.Invoke(signal, new object[] { d });
    }

    public override string ToString() => Label;
}

/// <summary>One binding held by a <see cref="BindingSet"/>; copies of the object remap both ends into the copy.</summary>
public sealed class BoundEvent
{
    public Component? Source;
    public Component? Target;
    public object? Arg;
    internal BindingPlan Plan = null!;
}

/// <summary>Listener shapes for <see cref="BindingPlan"/>; each closure is made once, at connection.</summary>
internal static class Listeners
{
    public static Action Discard0<R>(Func<R> f) => () => f();
    public static Action<A> Discard1<A, R>(Func<A, R> f) => a => f(a);
    public static Action Constant<A>(Action<A> f, A value) => () => f(value);
    public static Action<T> Drop<T>(Action f) => _ => f();
    public static Action<T> DropConstant<T, A>(Action<A> f, A value) => _ => f(value);
    public static Action<T> Widen<T, A>(Action<A> f) where T : A => t => f(t);

    // A source that outlives its target (a persistent HUD bound to an object of the scene it came
    // with) must not call into the removed target.
    public static Action WhileAlive(Action f, Component target) => () => { if (target.IsAlive) f(); };
    public static Action<T> WhileAlive1<T>(Action<T> f, Component target) => t => { if (target.IsAlive) f(t); };
}
