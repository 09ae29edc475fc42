using Plantas.Platform.Loop;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The game's sound on the shell object: registers the sounds and tracks at boot (so they are made
/// while the boot scene loads), plays the track of each level's type when its scene has loaded, and
/// clicks when any button is clicked.
/// </summary>
public sealed class GameAudio : Component
{
    UiSystem? m_Ui;

    protected override void OnCreate() => Sounds.Register();

    protected override void OnEnable()
    {
        Scenes.SceneLoaded += OnSceneLoaded;
        m_Ui = UiSystem.Of(Engine.Current!);
        m_Ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        Scenes.SceneLoaded -= OnSceneLoaded;
        if (m_Ui != null) m_Ui.ButtonClicked -= OnButtonClicked;
        m_Ui = null;
    }

    void OnSceneLoaded(Scene _Scene, LoadSceneMode _Mode)
    {
        // The boot scene only hands over to the stored level; its track starts with that level.
        if (_Scene.Name == "Scene0") return;
        Engine.Current!.Audio.PlayMusic(LevelTypes.Of(_Scene.Name));
    }

    static void OnButtonClicked(Button _Button) => Sounds.Play(Sound.Click);
}
