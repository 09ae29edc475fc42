using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
namespace Plantas.Platform.UI;

/// <summary>
/// A line or block of text in the HUD, drawn in its rectangle with the alignment across and centred
/// down. Size and outline are in reference pixels.
/// </summary>
public class TextLabel : Component
{
    public string Text = "";
    public float FontSize = 64;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public float Outline = 4;
    public Color OutlineColor = Color.Hex("#1E2A38");

    /// <summary>A text wider than its box is set smaller to fit it (a counter whose number grows).</summary>
    public bool ShrinkToFit;
}
