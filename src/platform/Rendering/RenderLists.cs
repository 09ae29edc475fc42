using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>
/// What a renderer walks each frame: the enabled cameras, mesh renderers, lights, shadows,
/// particle effects and liquid drops of one engine. Components add themselves when enabled and leave when disabled,
/// so drawing never searches the scene graph.
/// </summary>
public sealed class RenderLists
{
    public static RenderLists Of(Engine engine) => engine.RenderLists;

    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<BlobShadow> Shadows = new();
    public readonly List<ParticleEffect> Particles = new();
    public readonly List<SkyEnvironment> Environments = new();
    public readonly List<MetaballRenderer> Metaballs = new();

    internal static void Add<T>(Component c, List<T> list) where T : Component
    {
        if (c.Object.Engine == null) return;
        var t = (T)c;
        if (!list.Contains(t)) list.Add(t);
    }

    internal static void Remove<T>(Component c, List<T> list) where T : Component => list.Remove((T)c);

    // Room made at a load for what waits switched off (pooled copies, hidden tools), so that
    // switching it on during play never grows a list. Counted from each load; the room made stays.
    int _readyRenderers, _readyShadows, _readyParticles;

    internal void BeginLoad() => _readyRenderers = _readyShadows = _readyParticles = 0;

    internal void Ready(MeshRenderer _) => Renderers.EnsureCapacity(Renderers.Count + ++_readyRenderers);
    internal void Ready(BlobShadow _) => Shadows.EnsureCapacity(Shadows.Count + ++_readyShadows);
    internal void Ready(ParticleEffect _) => Particles.EnsureCapacity(Particles.Count + ++_readyParticles);
}
