using Plantas.Platform.Loop;
using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The settings card of the pause menu: music and effects volume, mute, feedback strength (the
/// camera shake that stands in for vibration), reduced motion (no shake, no hit-pause freeze, no
/// camera zoom at the finish) and fullscreen. Every change goes straight into the engine's
/// <see cref="Preferences"/> (the audio and the window follow them); the menu saves them when it closes.
/// Its buttons reach it through bindings in the boot scene's data.
/// </summary>
public sealed class SettingsPanel : Component
{
    public TextLabel? c_MusicValue;
    public Slider? c_MusicBar;
    public TextLabel? c_EffectsValue;
    public Slider? c_EffectsBar;
    public TextLabel? c_FeedbackValue;
    public Slider? c_FeedbackBar;
    public TextLabel? c_MuteValue;
    public TextLabel? c_ReducedMotionValue;
    public TextLabel? c_FullscreenValue;

    Preferences Prefs => Engine.Current!.Preferences;

    protected override void OnEnable() => Refresh();

    /// <summary>Changes the music volume by <paramref name="_Percent"/> points (clamped to 0–100).</summary>
    [Uncalled]
    public void ChangeMusic(int _Percent) { Prefs.MusicVolume += _Percent; Refresh(); }

    [Uncalled]
    public void ChangeEffects(int _Percent) { Prefs.EffectsVolume += _Percent; Refresh(); }

    /// <summary>Changes the feedback strength, and shakes once at the new strength so the player feels it.</summary>
    [Uncalled]
    public void ChangeFeedback(int _Percent)
    {
        Prefs.Feedback += _Percent;
        Refresh();
        Haptics.Play(HapticType.LightImpact);
    }

    [Uncalled]
    public void ToggleMute() { Prefs.Muted = !Prefs.Muted; Refresh(); }
    [Uncalled]
    public void ToggleReducedMotion() { Prefs.ReducedMotion = !Prefs.ReducedMotion; Refresh(); }
    [Uncalled]
    public void ToggleFullscreen() { Prefs.Fullscreen = !Prefs.Fullscreen; Refresh(); }

    /// <summary>Shows the current preferences.</summary>
    public void Refresh()
    {
        var p = Prefs;
        Show(c_MusicValue, c_MusicBar, p.MusicVolume);
        Show(c_EffectsValue, c_EffectsBar, p.EffectsVolume);
        Show(c_FeedbackValue, c_FeedbackBar, p.Feedback);
        OnOff(c_MuteValue, p.Muted);
        OnOff(c_ReducedMotionValue, p.ReducedMotion);
        OnOff(c_FullscreenValue, p.Fullscreen);
    }

    static void Show(TextLabel? _Label, Slider? _Bar, int _Percent)
    {
        if (_Label != null) _Label.Text = _Percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (_Bar != null) _Bar.Value = _Percent / 100f;
    }

    static void OnOff(TextLabel? _Label, bool _On)
    {
        if (_Label != null) _Label.Text = _On ? "On" : "Off";
    }
}
