namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>The built game program, for tests that run it in a window of its own (a child process).</summary>
public static class GameProcess
{
    /// <summary>The newest plantas.dll under src/plantas/bin.</summary>
    public static string AppDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "plantas", "bin");
            if (!Directory.Exists(bin)) continue;
            return Directory.GetFiles(bin, "plantas.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).First();
        }
        throw new FileNotFoundException("plantas.dll not built");
    }
}
