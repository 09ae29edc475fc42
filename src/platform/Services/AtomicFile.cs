namespace Plantas.Platform.Services;

/// <summary>
/// Files that must never be torn: <see cref="Write"/> writes a temporary file, syncs it to disk and
/// renames it over the old one, so a crash at any moment leaves either the previous or the new file.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(fs);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a file that could not be read out of the way, keeping it for a look; returns where it went.</summary>
    public static string SetAside(string path)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return aside;
    }
}
