namespace Plantas.Platform.Loop;

/// <summary>The clock of one engine. Game code reads it through <see cref="Time"/>.</summary>
public sealed class GameTime
{
    /// <summary>Length of a physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame the game simulates; a longer real frame is cut to this.</summary>
    public const float MaxDelta = 1f / 3f;

    internal double GameTimeExact;
    internal double UnscaledTimeExact;
    internal double LevelLoadedAt;
    internal double Accumulator;
    internal bool InFixedStep;
    float _scale = 1f;

    public long FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time per real second; below 0 is 0, and NaN (which would spread to every
    /// timer and position) keeps the previous scale.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (float.IsNaN(value)) return;
            _scale = Math.Clamp(value, 0, MaxScale);
        }
    }

    /// <summary>Largest time scale: more would only skip physics steps (a frame takes at most 16).</summary>
    public const float MaxScale = 100;

    /// <summary>
    /// Game time stands still (a pause menu), whatever <see cref="Scale"/> says: code that sets the
    /// scale for a moment (a hit pause) cannot end the pause by restoring it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Number of physics steps taken since start.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>How far the clock is between the last physics step and the next, 0–1, for drawing.</summary>
    public float InterpolationAlpha => (float)Math.Clamp(Accumulator / FixedStep, 0, 1);
}

/// <summary>Time as game code sees it, read from the running engine.</summary>
public static class Time
{
    static GameTime T => Engine.Current!.Time;

    /// <summary>Scaled seconds of this frame; the physics step length inside a physics-step handler.</summary>
    public static float DeltaTime => T.InFixedStep ? Loop.GameTime.FixedStep : T.DeltaTime;

    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => Loop.GameTime.FixedStep;

    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)T.GameTimeExact;

    public static float UnscaledTime => (float)T.UnscaledTimeExact;

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public static float SinceLevelLoad => (float)(T.GameTimeExact - T.LevelLoadedAt);

    /// <summary>Game time stands still until cleared (a pause menu); independent of <see cref="Scale"/>.</summary>
    public static bool Paused
    {
        get => T.Paused;
        set => T.Paused = value;
    }

    /// <summary>Global time scale; 0 freezes scaled time and physics.</summary>
    public static float Scale
    {
        get => T.Scale;
        set => T.Scale = value;
    }

    public static long FrameCount => T.FrameCount;
}
