namespace Plantas.Platform.Data;

/// <summary>
/// Files that data names: a scene, material or texture name read from a content file must stay inside
/// its folder, so a stray "../" in a level file cannot make the game read elsewhere on the disk.
/// </summary>
public static class ContentPath
{
    /// <summary>folder/name + extension, or null when the name is empty, rooted, climbs out of the folder or holds a character no file name can (a NUL).</summary>
    public static string? Under(string folder, string name, string extension)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0')) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name + extension));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
