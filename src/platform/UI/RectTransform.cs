using System.Numerics;

namespace Plantas.Platform;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in reference pixels of a 1080 × 1920
/// screen: anchors (0–1 of the parent, y up from the bottom), pivot (0–1 of the element), the
/// anchored position of the pivot relative to the anchor point, and the size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
}
