/*
 * Computes the data folder's path afresh at each call, without creating the folder.
 */
namespace Plantas.Platform.Services;

/// <summary>Where the game keeps its files: $XDG_DATA_HOME/plantas, else ~/.local/share/plantas.</summary>
public static class DataFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value, say "data", counts as unset, since it would shift with the working
        // directory.
        var baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "plantas");
    }
}
