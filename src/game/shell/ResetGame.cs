using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Scenes;

namespace Plantas.Shell;

/// <summary>Developer shortcut: R reloads the current level at once, without the loading screen.</summary>
public sealed class ResetGame : Component
{
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.R)) return;
        var scene = Scenes.ActiveScene;
        // A scene outside the build order (opened by name) is reloaded by name.
        if (scene.BuildIndex >= 0) Scenes.Load(scene.BuildIndex);
        else Scenes.Load(scene.Name);
    }
}
