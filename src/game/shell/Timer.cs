using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Shell;

/// <summary>
/// A level countdown that stands still while the game is paused. Nothing in the game starts it yet;
/// level code calls <see cref="OnLoadLevel"/>, and reaching 0 only stops it.
/// </summary>
public sealed class Timer : Component
{
    internal float m_TimeRemaining = 45;

    /// <summary>Countdown length in seconds.</summary>
    [Fixed] public float c_GameTime = 45;

    static readonly EngineStatic<bool> s_TimerIsRunning = new("Timer.m_TimerIsRunning");

    /// <summary>Shared by all timers of the running engine: a countdown is running.</summary>
    internal static bool m_TimerIsRunning { get => s_TimerIsRunning.Value; set => s_TimerIsRunning.Value = value; }

    internal UIManager? c_UIManager;

    [Uncalled]
    public float TimeRemaining => m_TimeRemaining;
    [Uncalled]
    public static bool IsRunning => m_TimerIsRunning;

    /// <summary>Starts the countdown from <see cref="c_GameTime"/>.</summary>
    [Uncalled]
    public void OnLoadLevel()
    {
        m_TimerIsRunning = true;
        m_TimeRemaining = c_GameTime;
        c_UIManager = GetComponent<UIManager>();
    }

    /// <summary>Every frame: counts down in scaled time; the frame after it went to 0 or below, it stops at 0.</summary>
    protected override void OnUpdate()
    {
        if (!m_TimerIsRunning || UIManager.s_IsPaused) return;
        if (m_TimeRemaining > 0)
        {
            m_TimeRemaining -= Time.DeltaTime;
        }
        else
        {
            m_TimeRemaining = 0;
            m_TimerIsRunning = false;
        }
    }
}
