using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>
/// Plays procedural clips on named child transforms, switched by triggers and integer parameters.
/// Each frame, after the per-frame handlers, the current state's clip moves the parts found by
/// name under this object (<see cref="BodyName"/> and the others; a missing part is skipped), as an
/// offset from the pose each part had when the animator started; a state change blends over
/// <see cref="BlendSeconds"/>. Transitions: a set trigger is used up by the first transition that
/// names it; an integer transition fires when the parameter changes to its value. Triggers no
/// transition names stay set until reset. States, triggers and parameters are the content's
/// (the character's template names them); an animator without states keeps its parts still.
/// Runs headless too.
/// </summary>
public class Animator : Component
{
    // Made with room for a character's few parameters, so that setting the first ones in play makes nothing.
    readonly Dictionary<string, int> _ints = new(4, StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);
    readonly Dictionary<string, int> _seenInts = new(4, StringComparer.Ordinal);
    readonly Dictionary<string, Signal> _namedEvents = new(StringComparer.Ordinal);

    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();
    /// <summary>The state to start in and to return to after a clip that does not loop; empty: the first state.</summary>
    public string DefaultState = "";
    public float BlendSeconds = 0.15f;
    public float Speed = 1f;

    public string BodyName = "Body";
    public string HeadName = "Head";
    public string LeftArmName = "LeftArm";
    public string RightArmName = "RightArm";
    public string LeftLegName = "LeftLeg";
    public string RightLegName = "RightLeg";

    /// <summary>Raised with the name of every clip event passed (for bindings that take the name).</summary>
    public Signal<string> AnimationEvent = new();

    [NotCloned] Transform?[]? _parts;
    [NotCloned] Vector3[]? _restPos;
    [NotCloned] Quaternion[]? _restRot;
    [NotCloned] Vector3[]? _restScale;
    [NotCloned] AnimatorState? _state;
    [NotCloned] AnimatorState? _previous;
    [NotCloned] float _time;
    [NotCloned] float _previousTime;
    [NotCloned] float _blend = 1;

    public void SetInteger(string name, int value)
    {
        // The same value again changes nothing the transitions could see (a troop told its walk every frame).
        if (_ints.TryGetValue(name, out var old) && old == value) return;
        _ints[name] = value;
        _intsChanged = true;
    }

    // A parameter changed since the transitions last looked; until one does, none of theirs can fire.
    [NotCloned] bool _intsChanged;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Takes a set trigger (a transition consumes it).</summary>
    protected bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>The state playing now (null before the first frame).</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Seconds the current state has played (scaled by its speed).</summary>
    public float StateTime => _time;

    /// <summary>The signal for a named clip event, for code that listens to one event by name.</summary>
    public Signal Event(string name)
    {
        if (!_namedEvents.TryGetValue(name, out var s)) _namedEvents[name] = s = new Signal();
        return s;
    }

    /// <summary>Switches to a state by name now (blending); unknown names are ignored.</summary>
    public void Play(string state)
    {
        var s = FindState(state);
        if (s != null) Enter(s);
    }

    AnimatorState? Default() => FindState(DefaultState) ?? (States.Count > 0 ? States[0] : null);

    AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    void Enter(AnimatorState s)
    {
        if (_state != null)
        {
            _previous = _state;
            _previousTime = _time;
            _blend = 0;
        }
        _state = s;
        _time = 0;
    }

    protected internal override void OnLateUpdate() => Advance(Time.DeltaTime);

    // The parts are found ahead; their rest poses are the ones the parts have now, as they would
    // be at the first frame of a copy that waited switched off.
    internal override void PrepareAhead()
    {
        if (_parts == null) FindParts();
    }

    /// <summary>Evaluates transitions, advances the clip by <paramref name="dt"/> seconds and poses the parts.</summary>
    public void Advance(float dt)
    {
        if (_parts == null) FindParts();
        if (_state == null)
        {
            var first = Default();
            if (first == null) return;
            _state = first;
            _time = 0;
            RaiseEvents(first, -1e-6f, 0);
        }
        CheckTransitions();

        var s = _state!;
        float len = ProceduralClips.CycleLength(s.Clip);
        float step = dt * Math.Max(0, s.Speed * Speed);
        float before = _time;
        _time += step;
        RaiseEvents(s, before / len, _time / len);
        if (!s.Loop && _time >= len)
        {
            var next = s.Next.Length > 0 ? FindState(s.Next) : Default();
            if (next != null && next != s) Enter(next);
            else _time = len;
        }
        if (_previous != null)
        {
            _previousTime += dt * Math.Max(0, _previous.Speed * Speed);
            _blend = BlendSeconds <= 0 ? 1 : Math.Min(1, _blend + dt / BlendSeconds);
            if (_blend >= 1) _previous = null;
        }
        Pose();
    }

    void CheckTransitions()
    {
        if (!_intsChanged && _triggers.Count == 0) return;
        _intsChanged = false;
        foreach (var t in Transitions)
        {
            if (t.From != "*" && t.From != _state!.Name) continue;
            bool fire = false;
            if (t.Trigger.Length > 0) fire = ConsumeTrigger(t.Trigger);
            else if (t.Parameter.Length > 0)
            {
                int v = GetInteger(t.Parameter);
                bool changed = !_seenInts.TryGetValue(t.Parameter, out var seen) || seen != v;
                fire = changed && v == t.Value && _ints.ContainsKey(t.Parameter);
            }
            if (!fire) continue;
            var to = FindState(t.To);
            if (to != null && to != _state) Enter(to);
        }
        foreach (var (k, v) in _ints) _seenInts[k] = v;
    }

    /// <summary>Raises the events between two cycle positions (cycle fractions, may span several cycles).</summary>
    void RaiseEvents(AnimatorState s, float from, float to)
    {
        if (s.Events.Count == 0 || to <= from) return;
        if (!s.Loop) { from = Math.Min(from, 1); to = Math.Min(to, 1); }
        int c0 = (int)MathF.Floor(from), c1 = (int)MathF.Floor(to);
        for (int c = c0; c <= c1; c++)
            foreach (var e in s.Events)
            {
                float at = c + e.Time01;
                if (at > from && at <= to) Raise(e.Name);
            }
    }

    void Raise(string name)
    {
        AnimationEvent.Invoke(name);
        if (_namedEvents.TryGetValue(name, out var s)) s.Invoke();
    }

    void FindParts()
    {
        var names = new[] { BodyName, HeadName, LeftArmName, RightArmName, LeftLegName, RightLegName };
        _parts = new Transform?[names.Length];
        _restPos = new Vector3[names.Length];
        _restRot = new Quaternion[names.Length];
        _restScale = new Vector3[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var t = FindDeep(Transform, names[i]);
            _parts[i] = t;
            if (t == null) continue;
            _restPos[i] = t.LocalPosition;
            _restRot[i] = t.LocalRotation;
            _restScale[i] = t.LocalScale;
        }
    }

    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    void Pose()
    {
        var s = _state!;
        float t = Phase(s, _time);
        for (int i = 0; i < _parts!.Length; i++)
        {
            var part = _parts[i];
            if (part == null || !part.Object.IsAlive) continue;
            var pose = ProceduralClips.Pose(s.Clip, (BodyPart)i, t);
            if (_previous != null)
            {
                var old = ProceduralClips.Pose(_previous.Clip, (BodyPart)i, Phase(_previous, _previousTime));
                pose = PartPose.Lerp(old, pose, Smooth(_blend));
            }
            part.LocalPosition = _restPos![i] + pose.Move;
            part.LocalRotation = _restRot![i] * Euler.ToQuaternion(pose.Turn);
            part.LocalScale = _restScale![i] * pose.Scale;
        }
    }

    static float Smooth(float x) => x * x * (3 - 2 * x);

    static float Phase(AnimatorState s, float time)
    {
        float len = ProceduralClips.CycleLength(s.Clip);
        float t = time / len;
        return s.Loop ? t - MathF.Floor(t) : Math.Min(t, 1);
    }
}
