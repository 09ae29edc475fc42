/*
 * Checks that a name can only lead to a file inside the folder it belongs to. The first test asks
 * the path helper alone; the others go through scene loading and the material library. Those two
 * place a readable file just outside the folder, so a refusal cannot be put down to a missing
 * file.
 */
using Plantas.Platform.Data;
using Plantas.Platform.Rendering;
using Plantas.Platform.Scenes;
namespace Plantas.Platform.Tests.Data;

public class ContentPathTests
{
    /// <summary>
    /// Subfolders are allowed. The fifth row goes down one level and up two, so it ends beside the
    /// folder. The backslash row must be refused even where a backslash is an ordinary character in
    /// file names.
    /// </summary>
    [Theory]
    [InlineData("Level1", true)]
    [InlineData("levels/Level1", true)]
    [InlineData("", false)]
    [InlineData("../project", false)]
    [InlineData("levels/../../project", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..\\project", false)]
    [InlineData("a\0b", false)]
    public void Names_stay_inside_their_folder(string name, bool allowed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "content", "scenes");
        var path = ContentPath.Under(folder, name, ".json");
        Assert.Equal(allowed, path != null);
        // The separator is part of the prefix, so a sibling such as "scenes2" would not pass as
        // being inside "scenes".
        if (path != null) Assert.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, path);
    }

    [Fact]
    public void A_build_order_name_that_climbs_out_of_scenes_is_not_registered()
    {
        using var content = new TempContent(withFixtures: false);
        content.Write("outside.json", """{ "objects": [] }""");
        content.Write("scenes/Inside.json", """{ "objects": [] }""");
        using var h = new Harness();
        content.Loader.RegisterScenes(h.Engine.Scenes, new[] { "../outside", "Inside" });
        Assert.False(h.Engine.Scenes.Has("../outside"));
        Assert.True(h.Engine.Scenes.Has("Inside"));
        // Asking the loader directly, without registration, must be refused as well.
        Assert.Throws<SceneDataException>(() => content.Loader.Preparer("../outside")());
    }

    [Fact]
    public void A_material_name_that_climbs_out_of_the_materials_folder_is_not_read()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-mat-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "materials"));
            File.WriteAllText(Path.Combine(dir, "secret.json"), """{ "_Color": "#FF0000" }""");
            var materials = new MaterialLibrary();
            materials.Load(Path.Combine(dir, "materials"));
            // A refused name gives null and does not throw.
            Assert.Null(materials.Get("../secret"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
