namespace Plantas.Tests;

/// <summary>A folder under the system's temporary one, removed with what it holds when disposed: a walkthrough's dumps run to hundreds of megabytes.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
