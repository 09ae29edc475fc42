using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
namespace Plantas.Platform.Loop;

/// <summary>
/// A subsystem plugged into the frame loop (physics, UI, a renderer's helpers). Every member has an
/// empty default; a module implements the moments it needs. See <see cref="Engine"/> for the order.
/// </summary>
public interface IEngineModule
{
    /// <summary>After input was read and time advanced, before the before-first-frame handlers.</summary>
    void FrameStart() { }

    /// <summary>Inside each physics step, after the physics-step handlers: step the world and deliver its events.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the per-frame and after-frame handlers, before drawing.</summary>
    void BeforeDraw() { }

    /// <summary>A scene is about to be unloaded (its objects still exist).</summary>
    void SceneUnloading(Scene scene) { }

    /// <summary>A scene's objects were created and enabled, before the loaded notification.</summary>
    void SceneLoaded(Scene scene) { }
}

/// <summary>Draws the scene graph. The null renderer draws nothing.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>Draws one frame.</summary>
    void Draw(Engine engine);

    /// <summary>Writes the last drawn frame to a PNG file; false when this renderer cannot.</summary>
    bool Screenshot(string path);

    /// <summary>Copies the last drawn frame into <paramref name="target"/>, scaled to its size; false when this renderer cannot.</summary>
    bool CaptureScreen(RenderTexture target) => false;
}

public sealed class NullRenderer : IRenderer
{
    public void Draw(Engine engine) { }
    public bool Screenshot(string path) => false;
    public void Dispose() { }
}
