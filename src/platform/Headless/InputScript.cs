using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Headless;

/// <summary>A script line that is malformed or cannot be carried out; the run stops on it.</summary>
public sealed class ScriptException(string file, int line, string reason)
    : Exception($"{file}:{line}: {reason}")
{
    public int Line { get; } = line;
}

/// <summary>One parsed line: "at F verb args…".</summary>
public sealed record ScriptLine(int LineNumber, long Frame, string Verb, string[] Args, string Text);

/// <summary>
/// Timed input and actions, one per line; "#" on its own starts a comment ("#Tag" names a target):
/// <c>at F pointer down X Y | pointer move X Y | pointer up | touches N | key down K | key up K |
/// joystick X Y | pinch S | jump | gamepad down|up start | focus lost|gained | window W H X Y |
/// click PATH | call TARGET Component.Operation ARGS… | timescale X | dump FILE [PATH…] | screenshot FILE</c>.
/// Targets and object arguments are paths as dumps write them (<see cref="ObjectPaths"/>:
/// <c>Planta[4]</c>, <c>Canvas/Win/NextButton</c>) or "#Tag", optionally followed by a path below
/// it (<c>#Player/Model</c>). A bracketed list is one word: <c>call #Player FollowFormation.ReleasePlanta [0, 0, 10]</c>.
/// Frames count from 1 (the first frame stepped). Held input (pointer, keys, touches, joystick, the
/// gamepad button, focus) stays until changed; pinch and jump last one frame. "window" asks the
/// window for a size and place in screen pixels (nothing happens without a window).
/// </summary>
public sealed class InputScript : IInputSource
{
    // How many words follow each action (−1: "down X Y" or "up", −2: at least two, −3: at least one).
    static readonly ImmutableArray<(string Verb, int Arity)> s_actions =
    [
        ("pointer", -1), ("touches", 1), ("key", 2), ("joystick", 2), ("pinch", 1), ("jump", 0),
        ("gamepad", 2), ("focus", 1), ("window", 4),
        ("click", 1), ("call", -2), ("timescale", 1), ("dump", -3), ("screenshot", 1),
    ];

    readonly List<ScriptLine> _lines;
    readonly string _file;
    readonly Engine _engine;
    int _next;
    Vector2 _pointer;
    bool _pointerDown;
    int _touches;
    readonly HashSet<Key> _keys = new();
    Vector2? _joystick;
    bool _gamepadStart;
    bool _focus = true;

    InputScript(Engine engine, string file, List<ScriptLine> lines)
    {
        _engine = engine;
        _file = file;
        _lines = lines;
    }

    /// <summary>Files (and their script lines) a screenshot action asked for this frame; the runner writes them after drawing.</summary>
    public List<(string File, int Line)> PendingScreenshots { get; } = new();

    public static InputScript Load(Engine engine, string path) => Parse(engine, path, File.ReadAllLines(path));

    public static InputScript Parse(Engine engine, string file, IEnumerable<string> text)
    {
        var lines = new List<ScriptLine>();
        int n = 0;
        long lastFrame = 0;
        foreach (var raw in text)
        {
            n++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            var parts = Words(line) ?? throw new ScriptException(file, n, "a \"[\" has no \"]\" to close it (or a \"]\" no \"[\" to open it)");
            if (parts[0] != "at" || parts.Length < 3)
                throw new ScriptException(file, n, "expected \"at FRAME action …\"");
            if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new ScriptException(file, n, $"frame \"{parts[1]}\" is not a whole number of 1 or more");
            if (frame < lastFrame)
                throw new ScriptException(file, n, $"frame {frame} comes before the previous line's frame {lastFrame}");
            lastFrame = frame;
            var verb = parts[2];
            var args = parts[3..];
            var (known, arity) = s_actions.FirstOrDefault(a => a.Verb == verb);
            if (known == null)
                throw new ScriptException(file, n, $"unknown action \"{verb}\" (known: {string.Join(", ", s_actions.Select(a => a.Verb))})");
            Check(file, n, verb, args, arity);
            lines.Add(new ScriptLine(n, frame, verb, args, line));
        }
        return new InputScript(engine, file, lines);
    }

    /// <summary>The words of a line, split at white space outside brackets: "[1, 0, 2]" is one word. Null when brackets do not pair.</summary>
    static string[]? Words(string line)
    {
        var words = new List<string>();
        int depth = 0, start = -1;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '[') depth++;
            else if (c == ']' && --depth < 0) return null;
            if (char.IsWhiteSpace(c) && depth == 0)
            {
                if (start >= 0) words.Add(line[start..i]);
                start = -1;
            }
            else if (start < 0) start = i;
        }
        if (depth != 0) return null;
        if (start >= 0) words.Add(line[start..]);
        return words.ToArray();
    }

    /// <summary>"#" starts a comment at the start of a line or as a word of its own; "#Tag" is a target.</summary>
    static string StripComment(string raw)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '#') continue;
            bool wordStart = i == 0 || char.IsWhiteSpace(raw[i - 1]);
            bool lineStart = raw[..i].Trim().Length == 0;
            bool alone = i + 1 == raw.Length || char.IsWhiteSpace(raw[i + 1]);
            if (lineStart || (wordStart && alone)) return raw[..i];
        }
        return raw;
    }

    static void Check(string file, int n, string verb, string[] args, int arity)
    {
        if (arity >= 0 && args.Length != arity)
            throw new ScriptException(file, n, $"\"{verb}\" takes {arity} argument(s), got {args.Length}");
        if (arity == -3 && args.Length == 0)
            throw new ScriptException(file, n, $"\"{verb}\" needs at least one argument");
        switch (verb)
        {
            case "pointer":
                if (args.Length == 0 || args[0] is not ("down" or "move" or "up"))
                    throw new ScriptException(file, n, "expected \"pointer down X Y\", \"pointer move X Y\" or \"pointer up\"");
                if (args[0] != "up" && (args.Length != 3 || !IsFloat(args[1], -MaxPixels, MaxPixels) || !IsFloat(args[2], -MaxPixels, MaxPixels)))
                    throw new ScriptException(file, n, $"\"pointer {args[0]}\" needs two numbers X Y in pixels, from -{MaxPixels} to {MaxPixels}");
                if (args[0] == "up" && args.Length != 1)
                    throw new ScriptException(file, n, "\"pointer up\" takes no coordinates");
                break;
            case "touches":
                if (!int.TryParse(args[0], out var t) || t < 0 || t > 10)
                    throw new ScriptException(file, n, "touches needs a count from 0 to 10");
                break;
            case "key":
                if (args[0] is not ("down" or "up"))
                    throw new ScriptException(file, n, "expected \"key down K\" or \"key up K\"");
                if (!KeyNames.TryParse(args[1], out _))
                    throw new ScriptException(file, n, $"unknown key \"{args[1]}\" (keys: {KeyNames.Known})");
                break;
            case "joystick":
                if (!IsFloat(args[0], -1, 1) || !IsFloat(args[1], -1, 1))
                    throw new ScriptException(file, n, "joystick needs two numbers X Y from -1 to 1");
                break;
            case "pinch":
            case "timescale":
                if (!IsFloat(args[0], 0, MaxScale))
                    throw new ScriptException(file, n, $"{verb} needs a number from 0 to {MaxScale}");
                break;
            case "gamepad":
                if (args[0] is not ("down" or "up") || !args[1].Equals("start", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptException(file, n, "expected \"gamepad down start\" or \"gamepad up start\"");
                break;
            case "focus":
                if (args[0] is not ("lost" or "gained"))
                    throw new ScriptException(file, n, "expected \"focus lost\" or \"focus gained\"");
                break;
            case "window":
                if (!args.All(a => int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    || int.Parse(args[0], CultureInfo.InvariantCulture) < 16 || int.Parse(args[1], CultureInfo.InvariantCulture) < 16)
                    throw new ScriptException(file, n, "expected \"window WIDTH HEIGHT X Y\" in whole pixels, at least 16 x 16");
                break;
            case "call":
                if (args.Length < 2 || !args[1].Contains('.'))
                    throw new ScriptException(file, n, "expected \"call TARGET Component.Operation ARGS…\"");
                break;
        }
    }

    /// <summary>Largest time scale or pinch factor a script may ask for.</summary>
    const float MaxScale = 100;

    /// <summary>Pointer coordinates stay within this many pixels of the screen's corner.</summary>
    const float MaxPixels = 100000;

    /// <summary>A finite number within [min, max]: NaN, infinities and numbers too big for a float ("1e39") are refused.</summary>
    static bool IsFloat(string s, float min, float max) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max;
    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The last frame any line acts on.</summary>
    public long LastFrame => _lines.Count == 0 ? 0 : _lines[^1].Frame;

    public void Poll(InputState state)
    {
        long frame = _engine.Time.FrameCount + 1;
        while (_next < _lines.Count && _lines[_next].Frame <= frame)
        {
            var line = _lines[_next++];
            Apply(line, state);
            var t = _engine.Trace;
            if (t.Enabled) t.Add(t.New("script") with { Text = line.Text, Frame = frame });
        }
        state.PointerPosition = _pointer;
        state.SetButton(0, _pointerDown);
        Span<Touch> touches = stackalloc Touch[10];
        for (int i = 0; i < _touches; i++) touches[i] = new Touch(i, _pointer + new Vector2(i * 40, 0));
        state.SetTouches(touches[.._touches]);
        foreach (var k in _keys) state.SetKey(k, true);
        if (_joystick.HasValue) state.ScriptJoystick = _joystick;
        state.GamepadStart = _gamepadStart;
        state.HasFocus = _focus;
    }

    void Apply(ScriptLine line, InputState state)
    {
        var a = line.Args;
        switch (line.Verb)
        {
            case "pointer":
                if (a[0] == "up") _pointerDown = false;
                else
                {
                    _pointer = new Vector2(F(a[1]), F(a[2]));
                    if (a[0] == "down") _pointerDown = true;
                }
                break;
            case "touches": _touches = int.Parse(a[0], CultureInfo.InvariantCulture); break;
            case "key":
                KeyNames.TryParse(a[1], out var key);
                if (a[0] == "down") _keys.Add(key);
                else { _keys.Remove(key); state.SetKey(key, false); }
                break;
            case "joystick":
                var v = new Vector2(F(a[0]), F(a[1]));
                _joystick = v;
                state.ScriptJoystick = v;
                break;
            case "pinch": state.ScriptPinch = F(a[0]); break;
            case "jump": state.ScriptJump = true; break;
            case "gamepad": _gamepadStart = a[0] == "down"; break;
            case "focus": _focus = a[0] != "lost"; break;
            case "window":
                _engine.PlaceWindow?.Invoke(new Services.WindowPlacement(
                    (int)F(a[2]), (int)F(a[3]), (int)F(a[0]), (int)F(a[1])));
                break;
            case "timescale": _engine.Time.Scale = F(a[0]); break;
            case "dump":
                var only = a.Skip(1).Select(p => Target(line, p)).ToList();
                try { Dump.Write(_engine, a[0], only.Count > 0 ? only : null); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new ScriptException(_file, line.LineNumber, $"dump {a[0]} can't be written ({e.Message})");
                }
                break;
            case "screenshot": PendingScreenshots.Add((a[0], line.LineNumber)); break;
            case "click": Click(line); break;
            case "call": Call(line); break;
        }
    }

    SceneObject Target(ScriptLine line, string target) =>
        Resolve(target) ?? throw new ScriptException(_file, line.LineNumber, $"no object \"{target}\"");

    /// <summary>A path, or "#Tag" with an optional path below the tagged object; null when nothing answers.</summary>
    SceneObject? Resolve(string target)
    {
        var paths = new ObjectPaths(_engine);
        if (!target.StartsWith('#')) return paths.Find(target);
        int slash = target.IndexOf('/');
        var tagged = SceneObject.FindWithTag(slash < 0 ? target[1..] : target[1..slash]);
        return tagged == null || slash < 0 ? tagged : paths.Find(target[(slash + 1)..], tagged);
    }

    void Click(ScriptLine line)
    {
        var obj = Target(line, line.Args[0]);
        foreach (var c in obj.Components)
            if (c is IClickable clickable && c.IsActiveAndEnabled)
            {
                try { clickable.Click(); }
                catch (Exception e) when (e is not ScriptException)
                {
                    throw Threw(line, $"click {line.Args[0]}", e);
                }
                return;
            }
        throw new ScriptException(_file, line.LineNumber, $"\"{line.Args[0]}\" has no active clickable component");
    }

    void Call(ScriptLine line)
    {
        var obj = Target(line, line.Args[0]);
        var op = line.Args[1];
        var dot = op.LastIndexOf('.');
        var typeName = op[..dot];
        var method = op[(dot + 1)..];
        var args = line.Args[2..];
        Component? comp = null;
        foreach (var c in obj.Components)
            if (c.GetType().Name == typeName || c.GetType().FullName == typeName) { comp = c; break; }
        if (comp == null)
            throw new ScriptException(_file, line.LineNumber, $"\"{line.Args[0]}\" has no component {typeName}");
        try
        {
            Bindings.Invoke(comp, method, args, Resolve);
        }
        catch (ArgumentException e)
        {
            throw new ScriptException(_file, line.LineNumber, e.Message);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner and not ScriptException)
        {
            throw Threw(line, $"call {line.Args[0]} {op}", inner);
        }
    }

    /// <summary>One line naming the action and what its operation threw; the stack goes to the trace.</summary>
    ScriptException Threw(ScriptLine line, string action, Exception e)
    {
        var t = _engine.Trace;
        if (t.Enabled) t.Add(t.New("error") with { Text = $"{action} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}" });
        return new ScriptException(_file, line.LineNumber, $"{action} threw {e.GetType().Name}: {e.Message}");
    }
}
