using System.Text.Json;

namespace Plantas.Platform.Services;

/// <summary>Where the window was and how big, in screen pixels, while it was not fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>
/// The player's preferences: volumes, mute, feedback strength, reduced motion and the window. Kept in
/// "preferences.json" in the data folder, apart from the progress in the settings store. Written
/// atomically (<see cref="AtomicFile"/>) by <see cref="Save"/> when something changed. A missing
/// file gives the defaults; one that is not readable JSON is moved aside and gives the defaults; a
/// value of the wrong kind or out of range falls back to its default or is clamped, with a warning.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    readonly string? _path;
    readonly Action<string>? _warn;
    int _musicVolume = 70, _effectsVolume = 100, _feedback = 100;
    bool _muted, _reducedMotion, _fullscreen;
    WindowPlacement? _window;

    /// <summary>In-memory preferences with the defaults (tests, runs without a data folder).</summary>
    public Preferences() { }

    Preferences(string? path, Action<string>? warn)
    {
        _path = path;
        _warn = warn;
    }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The file held a feedback value (so an older setting must not override it).</summary>
    public bool FeedbackStored { get; private set; }

    /// <summary>Music volume in percent, 0–100. Default 70.</summary>
    public int MusicVolume { get => _musicVolume; set => SetPercent(ref _musicVolume, value); }

    /// <summary>Effects volume in percent, 0–100. Default 100.</summary>
    public int EffectsVolume { get => _effectsVolume; set => SetPercent(ref _effectsVolume, value); }

    /// <summary>No sound at all, whatever the volumes.</summary>
    public bool Muted { get => _muted; set => SetFlag(ref _muted, value); }

    /// <summary>Strength of the camera shake that stands in for vibration, in percent, 0–100. Default 100.</summary>
    public int Feedback { get => _feedback; set => SetPercent(ref _feedback, value); }

    /// <summary>No shake, no hit-pause freeze, no camera zoom at the finish.</summary>
    public bool ReducedMotion { get => _reducedMotion; set => SetFlag(ref _reducedMotion, value); }

    public bool Fullscreen { get => _fullscreen; set => SetFlag(ref _fullscreen, value); }

    /// <summary>The last windowed placement; null until the window has been seen once.</summary>
    public WindowPlacement? Window
    {
        get => _window;
        set
        {
            if (_window == value) return;
            _window = value;
            Dirty = true;
        }
    }

    void SetPercent(ref int field, int value)
    {
        value = Math.Clamp(value, 0, 100);
        if (field == value) return;
        field = value;
        Dirty = true;
    }

    void SetFlag(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Dirty = true;
    }

    /// <summary>Reads <paramref name="path"/> (null: in memory only), never throwing for a bad or missing file.</summary>
    public static Preferences Load(string? path, Action<string>? warn = null)
    {
        var p = new Preferences(path, warn);
        if (path == null || !File.Exists(path)) return p;
        if (new FileInfo(path).Length > 1 << 20) return SetAside(path, warn, "is larger than any preferences file");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            // Unreadable is not damaged: keep the file as it is and play with the defaults, saving nothing.
            warn?.Invoke($"Preferences file {path} could not be read ({e.Message}); using the defaults for this run.");
            return new Preferences(null, warn);
        }
        Value root;
        try { root = Value.Parse(bytes); }
        catch (JsonException e)
        {
            return SetAside(path, warn, $"is not readable JSON ({e.Message})");
        }
        if (root.Kind != JsonTokenType.StartObject) return SetAside(path, warn, "does not hold an object");
        p.Read(root);
        return p;
    }

    /// <summary>
    /// A value of the file as far as preferences look into it: numbers, flags and the members of
    /// objects. Read with the plain token reader, not a document: the window waits for this read,
    /// and a document's first parse costs several milliseconds of compiling at start-up.
    /// </summary>
    sealed class Value
    {
        public JsonTokenType Kind;
        public bool HasDouble, HasInt;
        public double Double;
        public int Int;
        // Members of an object; a name given twice keeps its last value.
        public Dictionary<string, Value>? Members;

        public bool TryGet(string key, out Value value)
        {
            value = null!;
            return Members != null && Members.TryGetValue(key, out value!);
        }

        /// <summary>The whole text is checked as JSON (comments and trailing commas allowed); throws <see cref="JsonException"/> when it is not.</summary>
        public static Value Parse(byte[] bytes)
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read()) throw new JsonException("the file holds no value");
            var root = Read(ref reader, depth: 0);
            if (reader.Read()) throw new JsonException("more than one value");
            return root;
        }

        // Objects two deep are read member by member (the window's place); deeper values are only checked.
        static Value Read(ref Utf8JsonReader reader, int depth)
        {
            var v = new Value { Kind = reader.TokenType };
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    v.HasDouble = reader.TryGetDouble(out v.Double);
                    v.HasInt = reader.TryGetInt32(out v.Int);
                    break;
                case JsonTokenType.StartObject when depth < 2:
                    v.Members = new Dictionary<string, Value>(StringComparer.Ordinal);
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var name = reader.GetString()!;
                        reader.Read();
                        v.Members[name] = Read(ref reader, depth + 1);
                    }
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    reader.Skip();
                    break;
            }
            return v;
        }
    }

    /// <summary>Defaults in place of a damaged file, which is kept aside; one that cannot be moved is not written over.</summary>
    static Preferences SetAside(string path, Action<string>? warn, string damage)
    {
        if (AtomicFile.TrySetAside(path, out var aside, out var error))
        {
            warn?.Invoke($"Preferences file {path} {damage}; moved it to {aside} and started with the defaults.");
            return new Preferences(path, warn);
        }
        warn?.Invoke($"Preferences file {path} {damage} and can't be moved aside ({error}); using the defaults for this run.");
        return new Preferences(null, warn);
    }

    void Read(Value root)
    {
        _musicVolume = Percent(root, "musicVolume", _musicVolume);
        _effectsVolume = Percent(root, "effectsVolume", _effectsVolume);
        FeedbackStored = root.TryGet("feedback", out _);
        _feedback = Percent(root, "feedback", _feedback);
        _muted = Flag(root, "muted", _muted);
        _reducedMotion = Flag(root, "reducedMotion", _reducedMotion);
        _fullscreen = Flag(root, "fullscreen", _fullscreen);
        if (root.TryGet("window", out var w))
        {
            if (w.Kind == JsonTokenType.StartObject
                && Int(w, "x") is int x && Int(w, "y") is int y && Int(w, "width") is int width && Int(w, "height") is int height
                && width >= 16 && height >= 16 && width <= 16384 && height <= 16384)
                _window = new WindowPlacement(x, y, width, height);
            else
                Bad("window", "needs x, y, width and height in pixels");
        }
    }

    static int? Int(Value o, string key) =>
        o.TryGet(key, out var v) && v.HasInt ? v.Int : null;

    int Percent(Value root, string key, int fallback)
    {
        if (!root.TryGet(key, out var v)) return fallback;
        if (v.HasDouble)
        {
            if (v.Double < 0 || v.Double > 100) Bad(key, "is a percentage from 0 to 100; clamped");
            return (int)Math.Round(Math.Clamp(v.Double, 0, 100));
        }
        Bad(key, "is not a number");
        return fallback;
    }

    bool Flag(Value root, string key, bool fallback)
    {
        if (!root.TryGet(key, out var v)) return fallback;
        if (v.Kind is JsonTokenType.True or JsonTokenType.False) return v.Kind == JsonTokenType.True;
        Bad(key, "is not true or false");
        return fallback;
    }

    void Bad(string key, string what)
    {
        Dirty = true;
        _warn?.Invoke($"Preferences file {_path}: \"{key}\" {what}; using the default.");
    }

    /// <summary>Writes the file if anything changed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public void Save()
    {
        if (!Dirty || _path == null) { Dirty = false; return; }
        AtomicFile.Write(_path, fs =>
        {
            using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("musicVolume", _musicVolume);
            w.WriteNumber("effectsVolume", _effectsVolume);
            w.WriteBoolean("muted", _muted);
            w.WriteNumber("feedback", _feedback);
            w.WriteBoolean("reducedMotion", _reducedMotion);
            w.WriteBoolean("fullscreen", _fullscreen);
            if (_window is { } p)
            {
                w.WriteStartObject("window");
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("width", p.Width);
                w.WriteNumber("height", p.Height);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        });
        Dirty = false;
    }

    /// <summary>Like <see cref="Save"/>, but a file that cannot be written is only warned about.</summary>
    public void TrySave()
    {
        try { Save(); }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            // Once: each change of a slider would say it again.
            if (_told) return;
            _told = true;
            _warn?.Invoke($"Preferences not saved: {e.Message}");
        }
    }

    bool _told;
}
