using System.Globalization;
using System.Numerics;
using Plantas.App;
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Tests;

/// <summary>
/// The shipped content folder as the game's test fixtures use it: the project's layers and
/// materials for an engine, and its templates placed into a scene the way a level file places
/// them. A fixture built from these fails when a template changes what the code relies on.
/// </summary>
public static class GameContent
{
    public static string Root { get; } = Setup.FindContent(null);

    static SceneLoader Loader()
    {
        var engine = Engine.Current!;
        return new(Root, new[] { typeof(Engine).Assembly, GameAssembly.Assembly }, engine.Layers, engine.Assets);
    }

    /// <summary>The project's layers and collision pairs, its materials and its folder, for <paramref name="engine"/>.</summary>
    public static void Configure(Engine engine)
    {
        engine.Assets.ContentRoot = Root;
        ProjectSettings.Load(Root).ApplyLayers(engine.Layers);
        engine.Materials.Load(Path.Combine(Root, "materials"));
    }

    /// <summary>
    /// Builds object entries, written as in a scene file (<c>{ "template": "@templates/Field", … }</c>),
    /// into the scene being built. A fault in them fails the test with the loader's message.
    /// </summary>
    public static void Place(params string[] objects)
    {
        var file = Path.Combine(Path.GetTempPath(), "plantas-place-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, "{ \"objects\": [" + string.Join(",\n", objects) + "] }");
        try { Loader().Prepare(file)(null!); }
        finally { File.Delete(file); }
    }

    /// <summary>A template file built as a template object, for copying (a pool's record, <see cref="SceneObject.Instantiate"/>).</summary>
    public static SceneObject Template(string name) => Loader().LoadTemplate(name);

    /// <summary>A vector as a scene file writes it.</summary>
    public static string Json(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
