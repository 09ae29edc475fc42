using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>Text alignment inside a rectangle.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>
/// Draws 2D shapes and text over the 3D scene, in screen pixels (origin top left, y down).
/// The window backend implements it; the UI layer calls it from an <see cref="IOverlay"/>.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle with rounded corners (radius 0 for square), rotated about its centre.</summary>
    void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0);

    /// <summary>A disc sector from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> clockwise, 0° at the top.</summary>
    void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color);

    void FillCircle(Vector2 centre, float radius, Color color);

    /// <summary>A named texture from content, stretched over the rectangle and tinted.</summary>
    void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0);

    /// <summary>Text in a box; <paramref name="outline"/> pixels of <paramref name="outlineColor"/> around the glyphs.</summary>
    void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor);

    /// <summary>Width and height the text takes at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);
}

/// <summary>Something drawn over the 3D scene each frame, lowest <see cref="Order"/> first.</summary>
public interface IOverlay
{
    int Order { get; }
    void Draw(IUiPainter painter);
}
