using Plantas.Platform.Core;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shell;

/// <summary>The cached lookup of the shell and the player.</summary>
public class FindTests
{
    [Fact]
    public void A_found_component_is_kept_until_it_is_gone_then_found_again_and_none_is_looked_for_again()
    {
        using var h = new GameHarness();
        UIManager? cached = null;
        h.Load(_ => { });
        Assert.Null(Find.OnShell(ref cached));

        var first = new SceneObject("Canvas") { Tag = Tags.Canvas }.AddComponent<UIManager>();
        Assert.Same(first, Find.OnShell(ref cached));

        // A second shell does not replace a live one: the reference is kept.
        var second = new SceneObject("Canvas") { Tag = Tags.Canvas }.AddComponent<UIManager>();
        Assert.Same(first, Find.OnShell(ref cached));

        SceneObject.Destroy(first.Object);
        h.Step();
        Assert.Same(second, Find.OnShell(ref cached));
        Assert.Same(second, cached);
    }
}
