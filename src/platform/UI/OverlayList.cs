using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
namespace Plantas.Platform.UI;

/// <summary>Keeps <see cref="Engine.Overlays"/> sorted by order as overlays come and go.</summary>
public static class OverlayList
{
    /// <summary>Adds an overlay after those of a lower or equal order; adding one twice does nothing.</summary>
    public static void Add(Engine engine, IOverlay overlay)
    {
        var list = engine.Overlays;
        if (list.Contains(overlay)) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > overlay.Order) i--;
        list.Insert(i, overlay);
    }

    public static void Remove(Engine engine, IOverlay overlay) => engine.Overlays.Remove(overlay);
}
