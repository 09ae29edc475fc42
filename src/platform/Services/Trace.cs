using System.Text.Json;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Services;

/// <summary>One recorded event of a run. Unused fields stay null and are left out of the file.</summary>
public sealed record TraceEvent(long Frame, double Time, string Kind)
{
    public string? Text { get; init; }
    public bool? Dropped { get; init; }
    public string? Event { get; init; }
    public string? Level { get; init; }
    public bool? Win { get; init; }
    public int? Score { get; init; }
    public string? Type { get; init; }
    public string? Name { get; init; }
}

/// <summary>
/// The run's trace: what the game logged, reported and did, in order. Kept in memory when
/// <see cref="Keep"/> is set (tests) and written as JSON lines when a file is given.
/// </summary>
public sealed class Trace : IDisposable
{
    readonly Engine _engine;
    readonly List<TraceEvent> _events = new();
    Utf8JsonWriter? _writer;
    Stream? _stream;

    internal Trace(Engine engine) => _engine = engine;

    public bool Keep { get; set; }
    public IReadOnlyList<TraceEvent> Events => _events;
    public bool Enabled => Keep || _writer != null;

    public void WriteTo(string path)
    {
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new Utf8JsonWriter(_stream);
    }

    /// <summary>A new event of this frame and time; fill it with <c>with { … }</c> and <see cref="Add"/> it.
    /// Check <see cref="Enabled"/> first so a run without a trace builds nothing.</summary>
    public TraceEvent New(string kind) => new(_engine.Time.FrameCount, Math.Round(_engine.Time.GameTimeExact, 6), kind);

    public void Add(TraceEvent e)
    {
        if (Keep) _events.Add(e);
        if (_writer != null) Write(e);
    }

    void Write(TraceEvent e)
    {
        var w = _writer!;
        w.WriteStartObject();
        w.WriteNumber("frame", e.Frame);
        w.WriteNumber("time", e.Time);
        w.WriteString("kind", e.Kind);
        if (e.Text != null) w.WriteString("text", e.Text);
        if (e.Dropped != null) w.WriteBoolean("dropped", e.Dropped.Value);
        if (e.Event != null) w.WriteString("event", e.Event);
        if (e.Level != null) w.WriteString("level", e.Level);
        if (e.Win != null) w.WriteBoolean("win", e.Win.Value);
        if (e.Score != null) w.WriteNumber("score", e.Score.Value);
        if (e.Type != null) w.WriteString("type", e.Type);
        if (e.Name != null) w.WriteString("name", e.Name);
        w.WriteEndObject();
        w.Flush();
        w.Reset();
        _stream!.WriteByte((byte)'\n');
    }

    /// <summary>The texts of the log lines and warnings recorded so far, in order.</summary>
    public List<string> LogTexts()
    {
        var list = new List<string>();
        foreach (var e in _events)
            if (e.Kind is "log" or "warning" && e.Text != null) list.Add(e.Text);
        return list;
    }

    public void Dispose()
    {
        _writer?.Flush();
        _writer?.Dispose();
        _stream?.Dispose();
        _writer = null;
        _stream = null;
    }
}
