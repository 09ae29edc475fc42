using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>
/// The one way components reach the shell, the player and other tagged objects: a component found
/// on an object, kept in the caller's own field and found again once it is gone (destroyed, or
/// replaced by a scene load). Code that may run before its first frame, or that outlives the object
/// it found, calls these on every use instead of trusting a reference found earlier; a kept live
/// reference costs one check.
/// </summary>
public static class Find
{
    /// <summary>The <typeparamref name="T"/> on the first active object tagged <paramref name="_Tag"/>, or none.</summary>
    public static T? ByTag<T>(ref T? _Cached, string _Tag) where T : class
    {
        if (_Cached is Component { IsAlive: true }) return _Cached;
        return _Cached = SceneObject.FindWithTag(_Tag)?.GetComponent<T>();
    }

    /// <summary>The <typeparamref name="T"/> on the shell object (tagged "Canvas").</summary>
    public static T? OnShell<T>(ref T? _Cached) where T : class => ByTag(ref _Cached, Tags.Canvas);

    /// <summary>The <typeparamref name="T"/> on the player's object (tagged "Player").</summary>
    public static T? OnPlayer<T>(ref T? _Cached) where T : class => ByTag(ref _Cached, Tags.Player);

    /// <summary>The <typeparamref name="T"/> on <paramref name="_Object"/> (for example the object of a static instance), or none.</summary>
    public static T? On<T>(ref T? _Cached, SceneObject? _Object) where T : class
    {
        if (_Cached is Component { IsAlive: true }) return _Cached;
        return _Cached = _Object?.GetComponent<T>();
    }
}
