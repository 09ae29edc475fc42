using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

/// <summary>
/// How one engine finds named assets (materials, meshes, fonts, textures) that scene files refer
/// to by name. Each asset kind registers a resolver; the scene loader asks it for the names a file uses.
/// </summary>
public sealed class Assets
{
    readonly Dictionary<Type, Func<string, object?>> _resolvers = new();

    /// <summary>The running engine's assets; outside an engine, an empty set.</summary>
    public static Assets Current => Engine.Current?.Assets ?? new Assets();

    /// <summary>The content folder the game runs from (scenes, templates, materials, fonts).</summary>
    public string ContentRoot { get; set; } = "content";

    /// <summary>Registers (or replaces) how assets of type T are found by name; the resolver returns null for an unknown name.</summary>
    public void AddResolver<T>(Func<string, T?> resolve) where T : class, IAsset =>
        _resolvers[typeof(T)] = name => resolve(name);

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
