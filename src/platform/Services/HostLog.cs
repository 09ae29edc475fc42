using Plantas.Platform.Loop;
namespace Plantas.Platform.Services;

/// <summary>
/// The host log. While <see cref="Enabled"/> is off, lines are not printed but are still recorded
/// in the trace, marked as dropped.
/// </summary>
public sealed class HostLog
{
    readonly Engine _engine;

    internal HostLog(Engine engine) => _engine = engine;

    public bool Enabled { get; set; } = true;

    /// <summary>Where printed lines go; null prints nothing (tests).</summary>
    public TextWriter? Output { get; set; }

    public void Line(string text) => Write("log", text);
    public void Warning(string text) => Write("warning", text);

    public void Error(string text) => Write("error", text, always: true);

    void Write(string kind, string text, bool always = false)
    {
        bool shown = Enabled || always;
        if (shown) Output?.WriteLine(kind == "log" ? text : $"{kind}: {text}");
        var trace = _engine.Trace;
        if (trace.Enabled) trace.Add(trace.New(kind) with { Text = text, Dropped = kind == "error" ? null : !shown });
    }
}

/// <summary>The host log as game code sees it.</summary>
public static class Log
{
    public static void Line(string text) => Engine.Current?.Log.Line(text);
    public static void Warning(string text) => Engine.Current?.Log.Warning(text);

    public static bool Enabled
    {
        get => Engine.Current?.Log.Enabled ?? false;
        set { if (Engine.Current != null) Engine.Current.Log.Enabled = value; }
    }
}
