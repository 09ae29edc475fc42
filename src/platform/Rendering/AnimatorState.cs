namespace Plantas.Platform.Rendering;

/// <summary>The procedural motions an <see cref="Animator"/> can play on a character's parts.</summary>
public enum ClipKind { None, Idle, Walk, Work, Dance, Jump }

/// <summary>A state of an animator: a clip, its speed, and whether it loops.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public ClipKind Clip;
    /// <summary>Playback rate; 2 plays the clip twice as fast.</summary>
    public float Speed = 1f;
    public bool Loop = true;
    /// <summary>The state a clip that does not loop goes to when it ends; empty: the default state.</summary>
    public string Next = "";
    /// <summary>Named events raised as the clip passes their time (fraction of one cycle, 0–1).</summary>
    public List<AnimationEventMark> Events = new();
}

/// <summary>A named moment of a clip: raised as <see cref="Animator.AnimationEvent"/> once per cycle.</summary>
public sealed class AnimationEventMark
{
    public float Time01;
    public string Name = "";
}

/// <summary>
/// A change of state: when <see cref="Trigger"/> is set (the trigger is used up), or when the integer
/// parameter <see cref="Parameter"/> changes to <see cref="Value"/>. <see cref="From"/> "*" means any state.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "*";
    public string To = "";
    public string Trigger = "";
    public string Parameter = "";
    public int Value;
}
