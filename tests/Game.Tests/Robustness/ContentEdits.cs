namespace Plantas.Tests.Robustness;

/// <summary>
/// Changes to files of the shared content copy for one test, every one put back when the test ends,
/// so the classes that share the copy see it as shipped.
/// </summary>
public sealed class ContentEdits(FuzzTests.Content content) : IDisposable
{
    readonly List<(string File, byte[] Bytes)> _restore = new();

    /// <summary>Rewrites a file of the copy; the change must change something.</summary>
    public void Edit(string relative, Func<string, string> change)
    {
        var file = Keep(relative);
        var after = change(File.ReadAllText(file));
        Assert.NotEqual(File.ReadAllText(file), after);
        File.WriteAllText(file, after);
    }

    /// <summary>Remembers a file of the copy as it stands, to be put back; returns its full path.</summary>
    public string Keep(string relative)
    {
        var file = Path.Combine(content.Root, relative);
        _restore.Add((file, File.ReadAllBytes(file)));
        return file;
    }

    public void Dispose()
    {
        foreach (var (file, bytes) in _restore) File.WriteAllBytes(file, bytes);
    }
}
