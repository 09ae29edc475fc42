using System.Reflection;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;

namespace Plantas.Platform.Data;

/// <summary>
/// Scenes and templates from the content folder: "Name" is scenes/Name.json, "@templates/Name" is
/// templates/Name.json (the format is described in content/README.md). A load first reads and
/// checks everything and refuses the scene with every fault (<c>file:line: object path: message</c>)
/// before anything is built. What a scene read to is kept with the contents' hashes of the files
/// it came from: a later load of the same scene builds from it when none of them changed (reading
/// and checking is most of a level load), and an edited file shows at the next load.
/// </summary>
public sealed class SceneLoader
{
    readonly ComponentTypes _types;
    readonly Layers? _layers;
    readonly Assets? _assets;

    /// <param name="contentRoot">The content folder (holding scenes/ and templates/).</param>
    /// <param name="assemblies">Where component types are looked up by class name.</param>
    /// <param name="layers">The layer names files may use; null: the running engine's at each read.</param>
    /// <param name="assets">The assets files may name; null: the running engine's at each read.</param>
    public SceneLoader(string contentRoot, IEnumerable<Assembly> assemblies, Layers? layers = null, Assets? assets = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _types = ComponentTypes.Of(Searched(assemblies));
        _layers = layers;
        _assets = assets;
    }

    static IEnumerable<Assembly> Searched(IEnumerable<Assembly> assemblies) => assemblies.Append(typeof(SceneLoader).Assembly);

    /// <summary>
    /// Starts looking up the component types of <paramref name="assemblies"/> on a worker, for a
    /// loader made later in the process to find ready (start-up does this while the engine is made).
    /// </summary>
    public static void FindTypesAhead(IEnumerable<Assembly> assemblies) =>
        new Thread(() => ComponentTypes.Of(Searched(assemblies))) { Name = "component types", IsBackground = true }.Start();

    SceneReader NewReader() => new(ContentRoot, _types, _layers ?? Layers.Current, _assets ?? Assets.Current);

    /// <summary>A checked scene, what it was read against, and the files it came from as they stood.</summary>
    sealed record Read(Plan Plan, Layers Layers, Assets Assets, (string File, int Hash)[] Files);

    readonly Dictionary<string, Read> _read = new(StringComparer.Ordinal);

    // The contents, not the times: two saves within the file system's clock tick differ too.
    static int Stamp(string file)
    {
        try { return SceneReader.ContentHash(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    bool Unchanged(Read r)
    {
        if (r.Layers != (_layers ?? Layers.Current) || r.Assets != (_assets ?? Assets.Current)) return false;
        foreach (var (file, hash) in r.Files)
            if (Stamp(file) != hash) return false;
        return true;
    }

    public string ContentRoot { get; }

    /// <summary>scenes/Name.json, or null when the name would lead outside scenes/.</summary>
    public string? ScenePath(string sceneName) => ContentPath.Under(Path.Combine(ContentRoot, "scenes"), sceneName, ".json");

    public bool HasScene(string sceneName) => ScenePath(sceneName) is { } path && File.Exists(path);

    /// <summary>The preparer to register for a scene; it reads the file when the scene is loaded.</summary>
    public ScenePreparer Preparer(string sceneName) => () =>
        Prepare(ScenePath(sceneName) ?? throw new SceneDataException($"\"{sceneName}\" is not a scene name: scenes are files under content/scenes/"));

    /// <summary>Reads and checks a scene file; the result builds it. Throws <see cref="SceneDataException"/> when refused.</summary>
    public Action<Scene> Prepare(string sceneFile)
    {
        var full = Path.GetFullPath(sceneFile);
        Read? kept;
        // Start-up reads the next level on a second thread while the first scene is read and built.
        lock (_read) _read.TryGetValue(full, out kept);
        if (kept != null)
        {
            if (Unchanged(kept)) return _ => new SceneBuilder().BuildScene(kept.Plan);
            lock (_read) _read.Remove(full);
        }
        var reader = NewReader();
        if (!File.Exists(full)) throw new SceneDataException($"{reader.Display(full)}:1: the scene file does not exist");
        var plan = Guard(reader, full, () => reader.Scene(full));
        if (plan == null || reader.Problems.Count > 0) throw reader.Problems.ToException();
        var files = reader.FilesRead.ToArray();
        var read = new Read(plan, _layers ?? Layers.Current, _assets ?? Assets.Current, files);
        lock (_read) _read[full] = read;
        return _ => new SceneBuilder().BuildScene(plan);
    }

    /// <summary>
    /// What reads and checks a scene beside the running game, for its load to build from; null when
    /// it was read before (its load checks it against its files). The reading never throws: the load
    /// reports what failed. Everything a read touches is the loader's own or fixed once the game is configured.
    /// </summary>
    public Action? ReadingAhead(string sceneName)
    {
        if (ScenePath(sceneName) is not { } path) return null;
        lock (_read)
            if (_read.ContainsKey(Path.GetFullPath(path))) return null;
        return () =>
        {
            try { Prepare(path); }
            catch (Exception) { }
        };
    }

    /// <summary>Reads, checks and builds a template file as a template object (outside every scene).</summary>
    public SceneObject LoadTemplate(string name)
    {
        var reader = NewReader();
        var full = ContentPath.Under(Path.Combine(ContentRoot, "templates"), name, ".json");
        if (full == null || !File.Exists(full)) throw new SceneDataException($"templates/{name}.json:1: the template file does not exist");
        var plan = Guard(reader, full, () => reader.Template(full));
        if (plan == null || reader.Problems.Count > 0) throw reader.Problems.ToException();
        return new SceneBuilder().Template(plan);
    }

    /// <summary>Every fault of a scene file (<paramref name="template"/> false) or template file; empty when it loads.</summary>
    public IReadOnlyList<string> Check(string file, bool template) => Check(file, template, out _);

    /// <summary>The faults listed for a file, and in <paramref name="count"/> how many it has in all (past the listed ones too).</summary>
    public IReadOnlyList<string> Check(string file, bool template, out int count)
    {
        var reader = NewReader();
        var full = Path.GetFullPath(file);
        try { Guard(reader, full, () => template ? reader.Template(full) : reader.Scene(full)); }
        catch (SceneDataException e)
        {
            count = 1;
            return new[] { e.Message };
        }
        count = reader.Problems.Count;
        return reader.Problems.List;
    }

    /// <summary>A fault of the loader itself refuses the file too, rather than ending the game mid-edit.</summary>
    static Plan? Guard(SceneReader reader, string file, Func<Plan?> read)
    {
        try { return read(); }
        catch (Exception e) when (e is not SceneDataException)
        {
            throw new SceneDataException($"{reader.Display(file)}:1: the loader failed on this file: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Registers every scene of the build order whose file exists, and every other scene file under
    /// scenes/ by its name, then sets the build order.
    /// </summary>
    public void RegisterScenes(SceneManager scenes, IReadOnlyList<string> buildOrder)
    {
        var dir = Path.Combine(ContentRoot, "scenes");
        var names = new List<string>(buildOrder.Where(HasScene));
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var n = Path.GetFileNameWithoutExtension(f);
                if (!names.Contains(n)) names.Add(n);
            }
        foreach (var n in names) scenes.Register(n, Preparer(n), () => ReadingAhead(n));
        scenes.SetBuildOrder(buildOrder);
    }
}
