using Plantas.Platform.Rendering;

namespace Plantas.Bench;

/// <summary>
/// Compares two screenshots of the same size: how many pixels differ visibly and by how much, and
/// optionally a picture of where (differences ×4 on black) or, with <c>--crop X Y W H</c>, that part of
/// both pictures side by side, enlarged four times. For checking that a drawing change keeps the look:
/// <c>dotnet run -c Release --project bench/Plantas.Bench -- diff a.png b.png [out.png [--crop X Y W H]]</c>.
/// </summary>
public static class PictureDiff
{
    public static void Run(string[] args)
    {
        var (w, h, a) = Png.Decode(File.ReadAllBytes(args[1]));
        var (w2, h2, b) = Png.Decode(File.ReadAllBytes(args[2]));
        if ((w, h) != (w2, h2)) { Console.WriteLine($"sizes differ: {w}x{h} and {w2}x{h2}"); return; }
        var where = new byte[a.Length];
        long sum = 0;
        int max = 0, visible = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            sum += d;
            max = Math.Max(max, d);
            // About 3% of the range: below it, two colours side by side look alike.
            if (d > 8) visible++;
            for (int c = 0; c < 3; c++) where[i + c] = (byte)Math.Min(255, Math.Abs(a[i + c] - b[i + c]) * 4);
            where[i + 3] = 255;
        }
        int pixels = w * h;
        Console.WriteLine($"{pixels} pixels: {visible} ({100.0 * visible / pixels:F2}%) differ by more than 8 of 255; largest difference {max}, mean {(double)sum / pixels:F2}");
        if (args.Length > 8 && args[4] == "--crop")
        {
            int x0 = int.Parse(args[5]), y0 = int.Parse(args[6]), cw = int.Parse(args[7]), ch = int.Parse(args[8]);
            const int zoom = 4;
            int ow = cw * zoom * 2, oh = ch * zoom;
            var side = new byte[ow * oh * 4];
            for (int y = 0; y < oh; y++)
                for (int x = 0; x < ow; x++)
                {
                    var src = x < cw * zoom ? a : b;
                    int sx = Math.Clamp(x0 + (x % (cw * zoom)) / zoom, 0, w - 1), sy = Math.Clamp(y0 + y / zoom, 0, h - 1);
                    Buffer.BlockCopy(src, (sy * w + sx) * 4, side, (y * ow + x) * 4, 4);
                }
            File.WriteAllBytes(args[3], Png.Encode(ow, oh, side));
        }
        else if (args.Length > 3) File.WriteAllBytes(args[3], Png.Encode(w, h, where));
    }
}
