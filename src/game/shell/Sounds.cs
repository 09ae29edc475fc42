using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Shell;

/// <summary>
/// The one way game code makes a sound: call <see cref="Play"/> (or <see cref="PlayRising"/>) from
/// the handler of the game event the sound belongs to — a coin landing, a gate passed — never from a
/// per-frame check. The running engine's audio applies the player's volumes and mute, keeps each
/// sound to its voice limit and plays nothing without a device. Safe to call anywhere: outside a
/// running engine it does nothing.
/// <code>
/// Sounds.Play(Sound.Unlock);                      // once
/// Sounds.PlayRising(Sound.Coin, m_CoinsThisSale); // a semitone higher for each step of a streak
/// </code>
/// </summary>
public static class Sounds
{
    /// <summary>Steps of a streak after which the pitch stops rising (an octave).</summary>
    public const int StreakCap = 12;

    static readonly EngineStatic<int[]?> s_ids = new("Sounds.ids");

    /// <summary>Plays <paramref name="sound"/> at <paramref name="volume"/> (0–1 of its made level).</summary>
    public static void Play(Sound sound, float volume = 1) => PlayAt(sound, volume, 1);

    /// <summary>Plays <paramref name="sound"/> a semitone higher for each <paramref name="step"/> of a streak (0 as made), up to an octave.</summary>
    public static void PlayRising(Sound sound, int step, float volume = 1) => PlayAt(sound, volume, PitchOf(step));

    /// <summary>The pitch of a streak step: 2^(step/12), held at an octave from <see cref="StreakCap"/> on.</summary>
    public static float PitchOf(int step) => MathF.Pow(2, Math.Clamp(step, 0, StreakCap) / 12f);

    static void PlayAt(Sound sound, float volume, float pitch)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        engine.Audio.Play(Ids(engine)[(int)sound], volume, pitch);
    }

    /// <summary>Registers the game's sounds and tracks with the running engine once (so they are made early); later calls do nothing.</summary>
    public static void Register()
    {
        var engine = Engine.Current;
        if (engine != null) Ids(engine);
    }

    /// <summary>The running engine's number of each sound, registered on first use.</summary>
    static int[] Ids(Engine engine)
    {
        var ids = s_ids.Value;
        if (ids != null) return ids;
        ids = new int[SoundBank.All.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = engine.Audio.Register(SoundBank.All[i]);
        foreach (var m in MusicBank.All) engine.Audio.RegisterMusic(m);
        s_ids.Value = ids;
        return ids;
    }
}
