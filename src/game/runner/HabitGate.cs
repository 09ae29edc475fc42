using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// One gate of a pair of habit gates across the runner's track: a good habit raises the standing
/// (a positive <see cref="Amount"/>), a bad one lowers it. The first collider to enter its trigger
/// volume passes it, once: <see cref="OnPassed"/> carries the amount (the level binds it to
/// <see cref="FillBar.UpdateScore"/>), then <see cref="OnGain"/> or <see cref="OnLoss"/> fires (bound
/// to the effects), its panel bursts and its sound plays. Passing it closes its
/// <see cref="c_Partner"/>, so a pair is one choice even for a runner touching both in its middle.
/// </summary>
public sealed class HabitGate : Component, ITriggerEnter
{
    /// <summary>The habit written on the gate ("Water daily").</summary>
    public string Habit = "";

    /// <summary>The change of the standing when passed: positive for a good habit, negative for a bad one.</summary>
    public float Amount;

    /// <summary>The other gate of the pair, closed when this one is passed.</summary>
    public HabitGate? c_Partner;

    /// <summary>The gate's panel: its look follows the amount's sign, and it vanishes when passed.</summary>
    public MeshRenderer? c_Panel;
    public Material? c_GoodLook;
    public Material? c_BadLook;

    /// <summary>Bits of the panel flying off when it is passed.</summary>
    public ParticleEffect? c_Burst;

    /// <summary>Raised once, when the gate is passed, with <see cref="Amount"/>.</summary>
    public Signal<float> OnPassed { get; } = new();

    /// <summary>Raised after <see cref="OnPassed"/> for a gain.</summary>
    public Signal OnGain { get; } = new();

    /// <summary>Raised after <see cref="OnPassed"/> for a loss.</summary>
    public Signal OnLoss { get; } = new();

    [NotCloned] internal bool m_Passed;
    [NotCloned] internal bool m_Closed;

    /// <summary>A good habit: passing it raises the standing.</summary>
    public bool IsGood => Amount >= 0;

    /// <summary>Passed, or closed by its partner: it does nothing more.</summary>
    public bool IsDone => m_Passed || m_Closed;

    public bool IsPassed => m_Passed;

    protected override void OnStart()
    {
        var look = IsGood ? c_GoodLook : c_BadLook;
        if (c_Panel != null && look != null) c_Panel.SharedMaterial = look;
    }

    /// <summary>Whatever entered the gate's volume passes it (the level's layers decide what can).</summary>
    public void OnTriggerEnter(Collider _Other) => Pass();

    void Pass()
    {
        if (IsDone) return;
        m_Passed = true;
        if (c_Partner != null && c_Partner != this) c_Partner.m_Closed = true;
        Sounds.Play(IsGood ? Sound.HabitGood : Sound.HabitBad);
        if (c_Panel != null) c_Panel.Visible = false;
        c_Burst?.Play();
        OnPassed.Invoke(Amount);
        if (Amount > 0) OnGain.Invoke();
        else if (Amount < 0) OnLoss.Invoke();
    }
}
