using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

/// <summary>
/// How one engine finds named assets (materials, meshes, fonts, textures) that scene files refer
/// to by name. Each asset kind registers a resolver; the scene loader asks it for the names a file uses.
/// </summary>
public sealed class Assets
{
    readonly Dictionary<Type, Func<string, object?>> _resolvers = new();
    readonly Dictionary<Type, Func<string, string?>> _refusals = new();

    /// <summary>The running engine's assets; outside an engine, an empty set.</summary>
    public static Assets Current => Engine.Current?.Assets ?? new Assets();

    /// <summary>The content folder the game runs from (scenes, templates, materials, fonts).</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Registers (or replaces) how assets of type T are found by name; the resolver returns null for an unknown name.</summary>
    /// <param name="refusal">Why a name that has a file is not an asset (the file was refused), for messages; optional.</param>
    public void AddResolver<T>(Func<string, T?> resolve, Func<string, string?>? refusal = null) where T : class, IAsset
    {
        _resolvers[typeof(T)] = name => resolve(name);
        if (refusal != null) _refusals[typeof(T)] = refusal;
        else _refusals.Remove(typeof(T));
    }

    /// <summary>Why <paramref name="name"/> is not an asset of <paramref name="type"/> although its file exists, or null.</summary>
    public string? Refusal(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (_refusals.TryGetValue(t, out var r)) return r(name);
        return null;
    }

    public bool CanResolve(Type type) => Resolver(type) != null;

    /// <summary>The asset of <paramref name="type"/> (or a registered base type) named <paramref name="name"/>, or null.</summary>
    public object? Get(Type type, string name) => Resolver(type)?.Invoke(name);

    public T? Get<T>(string name) where T : class, IAsset => Get(typeof(T), name) as T;

    Func<string, object?>? Resolver(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (_resolvers.TryGetValue(t, out var r)) return r;
        return null;
    }
}
