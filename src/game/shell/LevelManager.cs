using Plantas.Platform.Core;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;

namespace Plantas.Shell;

/// <summary>
/// Tells the shell what to do when a scene has loaded: the boot scene "Scene0" starts the stored
/// level; any other scene is a level, for which the HUD, the debug services and the pools start over,
/// and the level after it is read ahead.
/// </summary>
public sealed class LevelManager : Component
{
    internal Save? c_Save;
    internal UIManager? c_UIManager;
    internal ObjectPool? c_ObjectPool;
    internal Utility? c_Utility;

    protected override void OnCreate()
    {
        c_Save = GetComponent<Save>();
        Find.OnShell(ref c_UIManager);
        c_ObjectPool = GetComponent<ObjectPool>();
        c_Utility = GetComponent<Utility>();
    }

    protected override void OnEnable() => Scenes.SceneLoaded += OnLevelFinishedLoading;

    protected override void OnDisable() => Scenes.SceneLoaded -= OnLevelFinishedLoading;

    /// <summary>
    /// Runs after every scene load (a reload of the same level too), once the scene's components are
    /// created and enabled and before their first frame.
    /// </summary>
    public void OnLevelFinishedLoading(Scene _Scene, LoadSceneMode _Mode)
    {
        Log.Line("Level Loaded: " + _Scene.Name);
        if (_Scene.Name == "Scene0")
        {
            c_Save?.OnStartLoadLevel();
            return;
        }
        Find.OnShell(ref c_UIManager)?.OnLoadLevel();
        c_Utility?.OnLoadLevel();
        c_ObjectPool?.OnLoadLevel();
        // The next level is read while this one is played, so the win does not wait for its files.
        if (c_Save != null) Scenes.ReadAhead(c_Save.NextSceneName());
    }
}
