namespace Plantas.Platform.Core;

/// <summary>
/// Named assets (materials, meshes, fonts, textures) that scene files refer to by name. Each asset
/// kind registers a resolver once; the scene loader asks it for the names a file uses.
/// </summary>
public static class Assets
{
    static readonly Dictionary<Type, Func<string, object?>> s_resolvers = new();

    /// <summary>The content folder the game runs from (scenes, templates, materials, fonts).</summary>
    public static string ContentRoot { get; set; } = "content";

    /// <summary>Registers (or replaces) how assets of type T are found by name; the resolver returns null for an unknown name.</summary>
    public static void AddResolver<T>(Func<string, T?> resolve) where T : class, IAsset =>
        s_resolvers[typeof(T)] = name => resolve(name);

    public static bool CanResolve(Type type) => Resolver(type) != null;

    /// <summary>The asset of <paramref name="type"/> (or a registered base type) named <paramref name="name"/>, or null.</summary>
    public static object? Get(Type type, string name) => Resolver(type)?.Invoke(name);

    public static T? Get<T>(string name) where T : class, IAsset => Get(typeof(T), name) as T;

    static Func<string, object?>? Resolver(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (s_resolvers.TryGetValue(t, out var r)) return r;
        return null;
    }
}
