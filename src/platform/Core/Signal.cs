namespace Plantas.Platform.Core;

/// <summary>
/// An event of a component that code and scene files can listen to (a button's click, an animation
/// event). Scene-file bindings are turned into delegates once at load, so raising one costs a
/// delegate call. Listeners run in the order they were added.
/// </summary>
public sealed class Signal
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>An event with one argument (the joystick's amount, a pinch's scale). See <see cref="Signal"/>.</summary>
public sealed class Signal<T>
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](value);
    }
}
