/*
 * Reads the repository's own source tree and fails when a file's namespace does not match its
 * folder, or when the top folders of the tests differ from those of the platform. Both tests start
 * from Repository, so they need the sources on disk beside the build output.
 */
using System.Text.RegularExpressions;

namespace Plantas.Platform.Tests;

/// <summary>The platform's folders are its namespaces, and its tests keep the same folders.</summary>
public partial class LayoutTests
{
    static string Repository()
    {
        // Climbs from the folder of the test binaries towards the root until the solution file
        // turns up.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Plantas.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository");
    }

    /// <summary>
    /// Build output is left out because generated sources there need not follow the folder rule.
    /// </summary>
    static IEnumerable<string> Sources(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// The anchor matches at line starts only, so an indented namespace is not seen. The name is
    /// captured without a following semicolon or brace.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [Theory]
    [InlineData("src/platform", "Plantas.Platform")]
    [InlineData("src/platform.raylib", "Plantas.Platform.RaylibBackend")]
    [InlineData("tests/Platform.Tests", "Plantas.Platform.Tests")]
    public void Every_file_declares_the_namespace_of_its_folder(string folder, string root)
    {
        var dir = Path.Combine(Repository(), folder);
        var wrong = new List<string>();
        foreach (var file in Sources(dir))
        {
            var rel = Path.GetRelativePath(dir, Path.GetDirectoryName(file)!);
            // A file in tests/Platform.Tests/Physics has the relative folder "Physics" and must
            // declare Plantas.Platform.Tests.Physics; one directly in the folder gives "." and
            // must declare the root itself.
            var expected = rel == "." ? root : root + "." + rel.Replace(Path.DirectorySeparatorChar, '.');
            var declared = Namespace().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            // A file may nest namespaces inside its folder's (test types that share a class name).
            if (declared.Count == 0 || declared.Any(ns => ns != expected && !ns.StartsWith(expected + ".")))
                wrong.Add($"{Path.GetRelativePath(dir, file)}: {string.Join(", ", declared)} (expected {expected})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_tests_keep_the_folders_of_the_platform()
    {
        var repo = Repository();
        static IEnumerable<string> Folders(string dir) =>
            Directory.EnumerateDirectories(dir).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj"))!;
        // The Raylib backend lives in a source folder of its own, so its name is added by hand.
        // Both lists are sorted because the file system promises no order.
        var source = Folders(Path.Combine(repo, "src", "platform")).Append("RaylibBackend").Order().ToList();
        var tests = Folders(Path.Combine(repo, "tests", "Platform.Tests")).Order().ToList();
        Assert.Equal(source, tests);
    }
}
