using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The pause menu on the shell object. Escape, the gamepad's start button and the HUD's pause button
/// open it; so does the window losing the focus during play (the menu then waits for the player; it
/// does not resume by itself when the focus comes back). While it is open game time stands still
/// (<see cref="Time.Paused"/>), the music is ducked, and presses belong to the menu, so the start
/// overlay's tap-to-start does not fire behind it. It offers Resume, Restart level, Levels, Settings
/// and Quit; Escape steps back from a sub-panel, then resumes. Any scene load closes it.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The whole menu (veil and cards), hidden while closed.</summary>
    public SceneObject? c_Root;
    /// <summary>The card with the five buttons.</summary>
    public SceneObject? c_Main;
    public SceneObject? c_Settings;
    public SceneObject? c_Levels;
    /// <summary>The HUD's pause button: a press on it is the menu's, not the start overlay's.</summary>
    public SceneObject? c_PauseButton;

    /// <summary>Music level while the menu is open.</summary>
    [Fixed] public float c_MusicDuck = 0.5f;

    internal UIManager? c_UIManager;
    bool m_IsOpen;
    bool m_HadFocus = true;

    [Uncalled]
    public bool IsOpen => m_IsOpen;

    protected override void OnCreate()
    {
        c_UIManager = GetComponent<UIManager>();
        c_Root?.SetActive(false);
    }

    protected override void OnEnable() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene _Scene, LoadSceneMode _Mode)
    {
        if (m_IsOpen) Resume();
    }

    /// <summary>Every frame: Escape or start toggle the menu; losing the focus during play opens it.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadStartDown()) Back();
        bool focus = Input.HasFocus;
        if (m_HadFocus && !focus && !m_IsOpen && InPlay()) Open();
        m_HadFocus = focus;
    }

    /// <summary>A level is running: loaded, started, not over.</summary>
    bool InPlay() => !UIManager.s_IsPaused && !UIManager.s_IsLevelOver && c_UIManager is { IsLoading: false };

    /// <summary>Escape: opens the menu, steps back from a sub-panel, or resumes.</summary>
    public void Back()
    {
        if (!m_IsOpen) Open();
        else if (c_Main != null && !c_Main.ActiveSelf) ShowMain();
        else Resume();
    }

    /// <summary>Opens the menu and stops game time; nothing while a level loads.</summary>
    public void Open()
    {
        if (m_IsOpen || c_UIManager?.IsLoading == true || Engine.Current!.Scenes.IsLoading) return;
        m_IsOpen = true;
        Time.Paused = true;
        Engine.Current!.Audio.MusicDuck = c_MusicDuck;
        c_Root?.SetActive(true);
        ShowMain();
        Log.Line("Paused");
    }

    /// <summary>Closes the menu and lets game time run again; the preferences are saved.</summary>
    public void Resume()
    {
        if (!m_IsOpen) return;
        m_IsOpen = false;
        Time.Paused = false;
        var engine = Engine.Current!;
        engine.Audio.MusicDuck = 1;
        c_Root?.SetActive(false);
        engine.Preferences.TrySave();
        Log.Line("Resumed");
    }

    /// <summary>Plays the current level again from its start, as the replay button does (the stored level stays).</summary>
    [Uncalled]
    public void Restart()
    {
        Resume();
        c_UIManager ??= GetComponent<UIManager>();
        c_UIManager?.InitLoadingScreen(Scenes.ActiveScene.Name);
    }

    public void ShowMain() => Show(c_Main);
    [Uncalled]
    public void ShowSettings() => Show(c_Settings);
    [Uncalled]
    public void ShowLevels() => Show(c_Levels);

    void Show(SceneObject? panel)
    {
        c_Main?.SetActive(panel == c_Main);
        c_Settings?.SetActive(panel == c_Settings);
        c_Levels?.SetActive(panel == c_Levels);
    }

    /// <summary>Saves the progress and the preferences, then ends the game.</summary>
    [Uncalled]
    public void Quit()
    {
        var engine = Engine.Current!;
        Log.Line("Quit");
        // A store that cannot write has said so already, once.
        Settings.Flush();
        engine.Preferences.TrySave();
        engine.Quit();
    }

    /// <summary>The press under the pointer is the menu's: the menu is open, or the pointer is on the pause button.</summary>
    public bool HoldsPointer()
    {
        if (m_IsOpen) return true;
        if (c_PauseButton == null || !c_PauseButton.ActiveInHierarchy) return false;
        var hit = UiSystem.Of(Engine.Current!).HitTest(Input.PointerPosition);
        return hit != null && (hit.Object == c_PauseButton || hit.Transform.IsChildOf(c_PauseButton.Transform));
    }
}
