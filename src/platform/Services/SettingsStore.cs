using System.Text.Json;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Services;

/// <summary>
/// Persistent integers by string key, kept in one JSON file. <see cref="Flush"/> writes a temporary
/// file, syncs it to disk and renames it over the old one, so a crash at any moment leaves either the
/// previous or the new file, never a torn one. A damaged file is moved aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string? _path;
    bool _dirty;

    /// <summary>A store backed by <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path, Action<string>? warn = null)
    {
        _path = path;
        if (path == null || !File.Exists(path)) return;
        try
        {
            Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            warn?.Invoke($"Settings file {path} could not be read ({e.Message}); moved it to {aside} and started with empty settings.");
            _values.Clear();
        }
    }

    // Read and written with the reader and writer directly: the reflection serializer costs tens of
    // milliseconds of start-up to set itself up for one small dictionary.
    void Read(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the file does not hold an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                throw new JsonException($"\"{key}\" does not hold a whole number");
            _values[key] = value;
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("the object does not end where the file does");
    }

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

    /// <summary>Writes the values to disk if anything changed since the last flush.</summary>
    public void Flush()
    {
        if (!_dirty || _path == null) { _dirty = false; return; }
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var json = new Utf8JsonWriter(fs))
            {
                json.WriteStartObject();
                foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) json.WriteNumber(key, _values[key]);
                json.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, _path, overwrite: true);
        _dirty = false;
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
    public static void Flush() => S.Flush();
}
