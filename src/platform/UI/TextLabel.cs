namespace Plantas.Platform;

/// <summary>A line or block of text in the HUD.</summary>
public class TextLabel : Component
{
    public string Text = "";
    public float FontSize = 64;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public float Outline = 4;
    public Color OutlineColor = Color.Hex("#1E2A38");
}
