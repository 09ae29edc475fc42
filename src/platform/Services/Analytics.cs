using System.Text.Json;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Services;

/// <summary>
/// Level start and level finish reports. The default sink appends one JSON line per report to
/// analytics.jsonl in the data folder; every report is also recorded in the trace.
/// </summary>
public sealed class AnalyticsService
{
    readonly Engine _engine;

    internal AnalyticsService(Engine engine) => _engine = engine;

    /// <summary>File the reports are appended to; null sends them nowhere but the trace.</summary>
    public string? SinkPath { get; set; }

    bool _warned;

    public void LevelStart(string level)
    {
        Append(w => w.WriteString("level", level), "level_start");
        var t = _engine.Trace;
        if (t.Enabled) t.Add(t.New("analytics") with { Event = "level_start", Level = level });
    }

    public void LevelFinish(bool win, int score, string level)
    {
        Append(w =>
        {
            w.WriteBoolean("win", win);
            w.WriteNumber("score", score);
            w.WriteString("level", level);
        }, "level_finish");
        var t = _engine.Trace;
        if (t.Enabled) t.Add(t.New("analytics") with { Event = "level_finish", Level = level, Win = win, Score = score });
    }

    /// <summary>One line: the event name, then the report's own fields.</summary>
    void Append(Action<Utf8JsonWriter> fields, string eventName)
    {
        if (SinkPath == null) return;
        try
        {
            // Written directly rather than serialised by reflection, whose set-up costs start-up time.
            var line = new MemoryStream();
            using (var w = new Utf8JsonWriter(line))
            {
                w.WriteStartObject();
                w.WriteString("event", eventName);
                fields(w);
                w.WriteEndObject();
            }
            line.WriteByte((byte)'\n');
            using var file = new FileStream(SinkPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            line.WriteTo(file);
        }
        // A report that cannot be written must not stop the game code that sent it (a win screen, say).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Once: a folder that refuses one report refuses the next ones too.
            if (_warned) return;
            _warned = true;
            _engine.Log.Warning($"Analytics reports not written: {e.Message}");
        }
    }
}

/// <summary>Analytics as game code sees it.</summary>
public static class Analytics
{
    public static void LevelStart(string level) => Engine.Current!.Analytics.LevelStart(level);
    public static void LevelFinish(bool win, int score, string level) => Engine.Current!.Analytics.LevelFinish(win, score, level);
}
