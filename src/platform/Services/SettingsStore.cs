using System.Text.Json;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Services;

/// <summary>
/// Persistent integers by string key, kept in one JSON file, written whole by <see cref="AtomicFile"/>:
/// a crash at any moment leaves either the previous or the new file, never a torn one.
/// <para>
/// Nothing here throws at the game. A damaged file (not JSON, not UTF-8, not a map of whole numbers)
/// is moved aside and the store starts empty. When the file cannot be kept safe, the store keeps its
/// values in memory for the rest of the run and says why in <see cref="Problem"/>: a file that cannot
/// be read, or a damaged one that cannot be moved aside, is never written over (the player's progress
/// may still be in it); a folder that refuses writes is tried again at the next flush; a second copy
/// of the game on the same folder never writes, so neither copy's progress is silently lost.
/// </para>
/// </summary>
public sealed class SettingsStore : IDisposable
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly Action<string>? _warn;
    FileStream? _lock;
    bool _dirty;

    /// <summary>True when this run must not write the file at all (see <see cref="Problem"/>).</summary>
    bool _readOnly;

    /// <summary>
    /// A store backed by <paramref name="path"/>; null keeps it in memory only. An
    /// <paramref name="exclusive"/> store (the game's) holds a lock beside the file for its lifetime,
    /// so a second copy of the game on the same folder knows it and keeps its values in memory.
    /// </summary>
    public SettingsStore(string? path, Action<string>? warn = null, bool exclusive = false)
    {
        _path = path;
        _warn = warn;
        if (path == null) return;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (IsFileError(e))
        {
            ReadOnly($"the folder {dir} can't be made", e.Message);
            return;
        }
        if (exclusive && !TakeLock(path, dir)) return;
        Read(path);
    }

    /// <summary>
    /// Why values set now will not reach the disk, short enough for a notice and phrased to follow
    /// "can't be saved: " (the log warning has the system's own words); null while they do. Set by
    /// the first failure; a flush that later succeeds clears it.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>Raised once per store, the first time <see cref="Problem"/> is set.</summary>
    public event Action<string>? CannotSave;

    bool _told;

    bool TakeLock(string path, string dir)
    {
        try
        {
            _lock = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException) && File.Exists(path + ".lock"))
        {
            // The lock file is there and someone holds it: another copy of the game.
            ReadOnly($"another copy of the game is using {dir}", null);
            Read(path);
            return false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A folder that refuses the lock file refuses the settings file too; the flush will say so.
            return true;
        }
        AtomicFile.ClearStaleTemps(path);
        return true;
    }

    void Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Not damage: the progress may be fine, so it is never written over or moved.
            ReadOnly($"{path} can't be read", e.Message);
            return;
        }
        string? damage = Parse(bytes);
        if (damage == null) return;
        _values.Clear();
        // Another copy's file: not ours to move.
        if (_readOnly) return;
        if (!AtomicFile.TrySetAside(path, out var aside, out var error))
        {
            ReadOnly($"{path} is damaged and can't be moved aside", $"{damage}; {error}");
            return;
        }
        _warn?.Invoke($"Settings file {path} is damaged ({damage}); moved it to {aside} and started with empty settings.");
    }

    /// <summary>Fills the values from the file's bytes; the damage found, or null when they are sound.</summary>
    string? Parse(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        if (!System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(start))) return "it is not UTF-8 text";
        // Read and written with the JSON reader and writer directly: the reflection serializer costs
        // tens of milliseconds of start-up to set itself up for one small dictionary.
        try
        {
            var reader = new Utf8JsonReader(bytes.AsSpan(start));
            if (!reader.Read()) return "it is empty";
            if (reader.TokenType == JsonTokenType.Null) return "it holds null";
            if (reader.TokenType != JsonTokenType.StartObject) return "it does not hold an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                    return $"\"{key}\" does not hold a whole number";
                _values[key] = value;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return "the object does not end where the file does";
            return null;
        }
        catch (JsonException e) { return e.Message; }
    }

    void ReadOnly(string problem, string? detail)
    {
        _readOnly = true;
        Report(problem, detail);
    }

    /// <summary>Sets <see cref="Problem"/>; the first time, warns (with the system's own words) and tells <see cref="CannotSave"/>.</summary>
    void Report(string problem, string? detail)
    {
        Problem = problem;
        if (_told) return;
        _told = true;
        _warn?.Invoke("Settings can't be saved: " + problem + (detail != null ? $" ({detail})" : ""));
        CannotSave?.Invoke(problem);
    }

    static bool IsFileError(Exception e) => AtomicFile.IsFileError(e);

    public bool Has(string key) => _values.ContainsKey(key);

    public int Get(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Set(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public void Delete(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>
    /// Writes the values to disk if anything changed since the last flush. False when they could not
    /// be written; they stay in memory (and are tried again at the next flush unless this run must not
    /// write), and <see cref="Problem"/> says why.
    /// </summary>
    public bool Flush()
    {
        if (_path == null) { _dirty = false; return true; }
        if (_readOnly) return false;
        if (!_dirty) return true;
        try
        {
            AtomicFile.Write(_path, fs =>
            {
                using var json = new Utf8JsonWriter(fs);
                json.WriteStartObject();
                foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) json.WriteNumber(key, _values[key]);
                json.WriteEndObject();
            });
        }
        catch (Exception e) when (IsFileError(e))
        {
            Report($"the folder {System.IO.Path.GetDirectoryName(_path)} can't be written", e.Message);
            return false;
        }
        _dirty = false;
        Problem = null;
        return true;
    }

    /// <summary>Lets go of the lock; the values are not flushed.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}

/// <summary>The settings store as game code sees it.</summary>
public static class Settings
{
    static SettingsStore S => Engine.Current!.Settings;

    public static bool HasKey(string key) => S.Has(key);
    public static int GetInt(string key, int fallback = 0) => S.Get(key, fallback);
    public static void SetInt(string key, int value) => S.Set(key, value);
    public static void DeleteKey(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
    public static bool Flush() => S.Flush();

    /// <summary>Why the settings do not reach the disk, or null while they do.</summary>
    public static string? Problem => S.Problem;

    /// <summary>Raised once, when the settings first cannot be saved; see <see cref="SettingsStore.CannotSave"/>.</summary>
    public static event Action<string>? CannotSave
    {
        add => S.CannotSave += value;
        remove => S.CannotSave -= value;
    }
}
