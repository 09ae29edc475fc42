using Plantas.Platform.Input;
using Plantas.Platform.Loop;
namespace Plantas.Platform.Data;

/// <summary>
/// Development builds: F5 reloads the current scene from its file, so a designer sees an edit in
/// seconds. A refused file leaves the running scene in place and shows the fault.
/// </summary>
public sealed class SceneReloadModule(Engine engine) : IEngineModule
{
    public void FrameStart()
    {
        if (!engine.Input.KeyWentDown(Key.F5) || engine.Scenes.IsLoading) return;
        var name = engine.Scenes.ActiveScene.Name;
        if (!engine.Scenes.Has(name)) return;
        engine.Log.Line($"Reloading scene {name}");
        engine.ClearShownError();
        engine.Scenes.Load(name);
    }
}
