/*
 * Turns overlay drawing requests into immediate raylib calls, converting each colour through
 * RaylibRenderer.ToRl. Shapes go straight to raylib, textures pass through a cache that loads a
 * file the first time its name is drawn, and text passes through one shared byte buffer before it
 * is measured or drawn. Loading, drawing and unloading all use raylib's OpenGL context, so they
 * need an open window. Later calls paint over earlier ones, so the caller's order decides what is
 * on top.
 */
using System.Numerics;
using System.Text;
using Plantas.Platform.Data;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Raylib_cs;
using Color = Plantas.Platform.Core.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The overlay painter of the window: rounded rectangles, discs and sectors, textures from
/// content/textures/ and text in the game's rounded bold face (content/fonts/Comfortaa-Bold.ttf,
/// loaded large and filtered so it stays smooth when scaled). Text outlines are drawn as copies
/// offset around the glyphs. Strings are encoded into one reused buffer, so painting allocates nothing.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    const float Spacing = 0f;
    readonly Font _font;
    readonly bool _ownFont;
    readonly string? _contentRoot;
    /// <summary>
    /// Keyed by the name as the caller wrote it, so "leaf" and "leaf.png" hold separate entries for
    /// the same file. A null value records a failed lookup.
    /// </summary>
    readonly Dictionary<string, RlTexture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Pinned because Utf8 hands out a raw pointer that outlives its fixed block; the collector
    /// must not move the array meanwhile.
    /// </summary>
    byte[] _utf8 = GC.AllocateArray<byte>(256, pinned: true);

    /// <param name="font">The game's face, being rasterised since the window began to open; null for raylib's own.</param>
    internal RaylibUiPainter(string? contentRoot, FontAtlas? font)
    {
        _contentRoot = contentRoot;
        if (font?.Finish() is { } f)
        {
            _font = f;
            // Marks the font as ours to unload; raylib's default font stays raylib's own.
            _ownFont = true;
        }
        else _font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0)
    {
        if (size.X <= 0 || size.Y <= 0 || color.A <= 0) return;
        var c = RaylibRenderer.ToRl(color);
        // A corner cannot exceed half the shorter side, so an oversized radius gives a pill or a
        // disc.
        float r = Math.Min(cornerRadius, Math.Min(size.X, size.Y) / 2);
        if (rotationDegrees == 0)
        {
            var rect = new Rectangle(topLeft, size);
            // Raylib takes roundness as a fraction of half the shorter side: a 100 × 40 rectangle
            // with radius 10 gives 20 / 40 = 0.5.
            if (r <= 0) Raylib.DrawRectangleRec(rect, c);
            else Raylib.DrawRectangleRounded(rect, r * 2 / Math.Min(size.X, size.Y), Segments(r), c);
            return;
        }
        var centre = topLeft + size / 2;
        if (r <= 0)
        {
            // Raylib puts the origin point at the rectangle's position and turns around it, so
            // passing the centre and half the size rotates in place.
            Raylib.DrawRectanglePro(new Rectangle(centre, size), size / 2, rotationDegrees, c);
            return;
        }
        // DrawRectangleRounded takes no angle, so the matrix turns a rectangle centred on zero and
        // then moves it to its centre. The pop keeps later drawing unrotated.
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(rotationDegrees, 0, 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(-size / 2, size), r * 2 / Math.Min(size.X, size.Y), Segments(r), c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Segments per corner grow with the radius within limits: 10 gives 6, 30 gives 15, 100 gives
    /// 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 24);

    public void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color)
    {
        if (radius <= 0 || sweepDegrees == 0) return;
        // Raylib measures from +X, clockwise on screen; ours starts at the top.
        float a0 = startDegrees - 90, a1 = a0 + sweepDegrees;
        // A negative sweep runs anticlockwise, so the ends are put in order: start 0, sweep -90
        // draws from -180 to -90, the upper left quarter. One segment covers about 6 degrees, so a
        // quarter gets 15.
        Raylib.DrawCircleSector(centre, radius, Math.Min(a0, a1), Math.Max(a0, a1), Math.Clamp((int)(Math.Abs(sweepDegrees) / 6), 4, 64), RaylibRenderer.ToRl(color));
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0) return;
        Raylib.DrawCircleV(centre, radius, RaylibRenderer.ToRl(color));
    }

    public void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0)
    {
        var tex = Texture(name);
        if (tex == null) return;
        var t = tex.Value;
        var centre = topLeft + size / 2;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(centre, size), size / 2, rotationDegrees, RaylibRenderer.ToRl(tint));
    }

    RlTexture? Texture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        t = null;
        if (_contentRoot != null)
        {
            // The extension is optional in the name; it is stripped here because Under is given
            // ".png" separately.
            var path = ContentPath.Under(Path.Combine(_contentRoot, "textures"), name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : name, ".png");
            if (path != null && File.Exists(path))
            {
                var tex = Raylib.LoadTexture(path);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                t = tex;
            }
            else Engine.Current?.Log.Warning($"texture \"{name}\" not found in {Path.Combine(_contentRoot, "textures")}");
        }
        // Misses are stored too, so a missing file is searched for and logged once per name rather
        // than every frame.
        _textures[name] = t;
        return t;
    }

    public void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        // The pointer serves the measuring and every copy below, so nothing in between may call
        // Utf8 again.
        var p = Utf8(text);
        var size = Raylib.MeasureTextEx(_font, p, fontSize, Spacing);
        // Text 80 wide in a box 200 wide at x = 10 starts at 10, 70 or 130 for left, centre or
        // right. Wider text runs past the box; nothing is clipped.
        float x = align switch
        {
            TextAlign.Center => topLeft.X + (boxSize.X - size.X) / 2,
            TextAlign.Right => topLeft.X + boxSize.X - size.X,
            _ => topLeft.X,
        };
        // Whole pixels keep the filtered glyphs from blurring between two positions. Vertically
        // the text is centred whatever the alignment.
        var at = new Vector2(MathF.Round(x), MathF.Round(topLeft.Y + (boxSize.Y - size.Y) / 2));
        if (outline > 0 && outlineColor.A > 0)
        {
            var oc = RaylibRenderer.ToRl(outlineColor);
            // Sixteen copies around a circle keep round glyphs round at thick outlines.
            int steps = outline > 2 ? 16 : 8;
            for (int i = 0; i < steps; i++)
            {
                float a = i * MathF.Tau / steps;
                Raylib.DrawTextEx(_font, p, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, fontSize, Spacing, oc);
            }
        }
        Raylib.DrawTextEx(_font, p, at, fontSize, Spacing, RaylibRenderer.ToRl(color));
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        // Empty text still reports a line's height, so a layout keeps its row.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        return Raylib.MeasureTextEx(_font, Utf8(text), fontSize, Spacing);
    }

    /// <summary>The text as zero-terminated UTF-8 in the reused buffer (valid until the next call).</summary>
    sbyte* Utf8(string text)
    {
        // Room for the worst case plus the terminator: 84 characters need 85 × 3 + 1 = 256 bytes
        // and just fit, while 85 make the buffer grow to 512.
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = GC.AllocateArray<byte>(Math.Max(need, _utf8.Length * 2), pinned: true);
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        fixed (byte* b = _utf8) return (sbyte*)b;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t != null) Raylib.UnloadTexture(t.Value);
        _textures.Clear();
        // The default font is skipped because raylib frees it when the window closes.
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
