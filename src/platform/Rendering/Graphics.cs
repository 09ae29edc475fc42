using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>Screen capture and copies between render targets (what screenshot tools need).</summary>
public static class Graphics
{
    /// <summary>
    /// Copies the last drawn frame into <paramref name="target"/>, scaled to fit its size, in the
    /// order the GPU reads a frame back: the bottom row of the screen first. A copy flipped
    /// vertically (<see cref="Blit(RenderTexture, RenderTexture, Vector2, Vector2)"/> with scale
    /// (1, −1), offset (0, 1)) turns it into an image, top row first. Headless (or before anything
    /// was drawn) it is filled with the main camera's clear colour.
    /// </summary>
    public static void CaptureScreen(RenderTexture target)
    {
        var engine = Engine.Current;
        if (engine != null && engine.Renderer.CaptureScreen(target)) return;
        var c = Camera.Main?.ClearColor ?? Color.Hex("#8ED3FF");
        Fill(target, c);
    }

    public static void Fill(RenderTexture target, Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        var px = target.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    /// <summary>
    /// Copies <paramref name="source"/> into <paramref name="dest"/>, stretched to its size. Each
    /// destination pixel at (u, v) in 0–1 (v = 0 at the bottom, as texture coordinates go) samples the
    /// source at (u, v) · <paramref name="scale"/> + <paramref name="offset"/> (nearest pixel, clamped
    /// at the edges). Scale (1, −1) with offset (0, 1) flips vertically.
    /// </summary>
    public static void Blit(RenderTexture source, RenderTexture dest, Vector2 scale, Vector2 offset)
    {
        var sp = source.Pixels;
        var dp = dest.Pixels;
        for (int y = 0; y < dest.Height; y++)
        {
            float v = 1 - (y + 0.5f) / dest.Height;
            float sv = v * scale.Y + offset.Y;
            int sy = Math.Clamp((int)MathF.Floor((1 - sv) * source.Height), 0, source.Height - 1);
            for (int x = 0; x < dest.Width; x++)
            {
                float u = (x + 0.5f) / dest.Width;
                float su = u * scale.X + offset.X;
                int sx = Math.Clamp((int)MathF.Floor(su * source.Width), 0, source.Width - 1);
                Buffer.BlockCopy(sp, (sy * source.Width + sx) * 4, dp, (y * dest.Width + x) * 4, 4);
            }
        }
    }

    public static void Blit(RenderTexture source, RenderTexture dest) => Blit(source, dest, Vector2.One, Vector2.Zero);
}
