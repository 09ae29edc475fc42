namespace Plantas.Platform.UI;

/// <summary>
/// A started tween. Setters return the handle so calls chain; on a finished, stopped or default
/// handle every call does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenEngine? _engine;
    readonly int _index;
    readonly int _generation;

    internal TweenHandle(TweenEngine engine, int index, int generation)
    {
        _engine = engine;
        _index = index;
        _generation = generation;
    }

    public bool IsRunning => _engine != null && _engine.IsLive(_index, _generation);

    /// <summary>Seconds (scaled) before the tween starts moving; its start value is read when they have passed.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        _engine?.SetDelay(_index, _generation, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        _engine?.SetEase(_index, _generation, ease);
        return this;
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Stop() => _engine?.Stop(_index, _generation);
}
