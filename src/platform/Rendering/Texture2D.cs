using Plantas.Platform.Core;
namespace Plantas.Platform.Rendering;

/// <summary>How a <see cref="Texture2D"/> keeps its colours.</summary>
public enum TextureFormat
{
    /// <summary>8 bits each of red, green, blue and alpha.</summary>
    RGBA32,
    /// <summary>8 bits each of red, green and blue: every pixel is opaque, and its PNG has no alpha channel.</summary>
    RGB24,
}

/// <summary>
/// An image in memory, kept as 8-bit RGBA, row 0 at the top. What the screenshot tool reads pixels
/// into and encodes as PNG.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Format = format;
        Pixels = new byte[width * height * 4];
        if (format == TextureFormat.RGB24) for (int i = 3; i < Pixels.Length; i += 4) Pixels[i] = 255;
    }

    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Times <see cref="Apply"/> was called (the pixels were handed on for drawing).</summary>
    public int AppliedCount { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Copies the rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>,
    /// <paramref name="height"/>) of the active render target (<see cref="RenderTexture.Active"/>) to
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Parts outside either image are skipped.
    /// </summary>
    public void ReadPixels(int x, int y, int width, int height, int destX, int destY)
    {
        var src = RenderTexture.Active ?? throw new InvalidOperationException("ReadPixels needs an active render target");
        for (int row = 0; row < height; row++)
        {
            int sy = y + row, dy = destY + row;
            if (sy < 0 || sy >= src.Height || dy < 0 || dy >= Height) continue;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, dx = destX + col;
                if (sx < 0 || sx >= src.Width || dx < 0 || dx >= Width) continue;
                Buffer.BlockCopy(src.Pixels, (sy * src.Width + sx) * 4, Pixels, (dy * Width + dx) * 4, 4);
                // Drawing with blending leaves partial alpha in a frame; an RGB texture drops it.
                if (Format == TextureFormat.RGB24) Pixels[(dy * Width + dx) * 4 + 3] = 255;
            }
        }
    }

    public void Apply() => AppliedCount++;

    public byte[] EncodeToPng() => Png.Encode(Width, Height, Pixels, alpha: Format == TextureFormat.RGBA32);
}
