namespace Plantas.Platform.Services;

/// <summary>
/// Files that must never be torn: <see cref="Write"/> writes a temporary file of this process, syncs
/// it to disk and renames it over the old one, so a crash at any moment leaves either the previous or
/// the new file, and two copies of the game writing at once never share a temporary file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> whole or not at all; throws an <see cref="IsFileError"/> exception when it cannot.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (IsFileError(e))
        {
            try { File.Delete(tmp); } catch (Exception e2) when (IsFileError(e2)) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way under a name no earlier one took, keeping it for a look.
    /// False, with why, when it cannot be moved: then it must not be written over either.
    /// </summary>
    public static bool TrySetAside(string path, out string aside, out string error)
    {
        var stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        error = "";
        try
        {
            File.Move(path, aside, overwrite: false);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Deletes temporary files that copies killed mid-write left beside <paramref name="path"/>.
    /// Only for the holder of the file's lock: nobody else may be writing one.</summary>
    public static void ClearStaleTemps(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*.tmp"))
                File.Delete(stale);
        }
        catch (Exception e) when (IsFileError(e)) { }
    }

    /// <summary>What the file system throws when a path cannot be read or written.</summary>
    public static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
