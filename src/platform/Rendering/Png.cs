/*
 * Converts between raw RGBA bytes and PNG files in memory. Encode writes the signature, then IHDR,
 * one IDAT with all compressed rows, and IEND, each through Chunk, which adds length and CRC.
 * Decode walks the chunks, joins the IDAT data, inflates it, undoes each row's filter and widens
 * RGB to RGBA. The only shared state is the CRC table, filled once and then just read.
 */
using System.Collections.Immutable;
using System.IO.Compression;

namespace Plantas.Platform.Rendering;

/// <summary>Encodes and decodes 8-bit RGBA and RGB PNG images (the decoder reads what the encoder writes and plain RGB/RGBA files).</summary>
public static class Png
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly ImmutableArray<uint> s_crcTable = MakeCrcTable();

    /// <summary>An 8-bit PNG of RGBA bytes, row 0 at the top; without <paramref name="alpha"/> an RGB one (alpha dropped).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool alpha = true)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlace.
        Span<byte> header = stackalloc byte[13];
        WriteBE(header, 0, (uint)width);
        WriteBE(header, 4, (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = alpha ? (byte)6 : (byte)2;  // RGBA or RGB
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since closing it writes the last compressed
            // block and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                // One row buffer reused for the whole image; null marks the RGBA path, where rows
                // are written as they are.
                var rgb = alpha ? null : new byte[width * 3];
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    var row = rgba.Slice(y * width * 4, width * 4);
                    if (rgb == null) { z.Write(row); continue; }
                    for (int x = 0; x < width; x++)
                    {
                        rgb[x * 3] = row[x * 4];
                        rgb[x * 3 + 1] = row[x * 4 + 1];
                        rgb[x * 3 + 2] = row[x * 4 + 2];
                    }
                    z.Write(rgb);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Reads an 8-bit RGB or RGBA PNG (no interlace) into RGBA bytes.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("not a PNG file");
        int pos = 8, width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // A chunk needs 8 bytes for length and type, so the walk also ends when fewer remain
        // without an IEND.
        while (pos + 8 <= png.Length)
        {
            int len = (int)ReadBE(png, pos);
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            int data = pos + 8;
            if (type == "IHDR")
            {
                width = (int)ReadBE(png, data);
                height = (int)ReadBE(png, data + 4);
                if (png[data + 8] != 8 || png[data + 12] != 0) throw new FormatException("only 8-bit, non-interlaced PNG files are read");
                colorType = png[data + 9];
                if (colorType is not (2 or 6)) throw new FormatException("only RGB and RGBA PNG files are read");
            }
            else if (type == "IDAT") idat.Write(png, data, len);
            else if (type == "IEND") break;
            // Steps over the data and its 4-byte CRC: IHDR at 8 has data at 16 and length 13, so
            // the next chunk starts at 33.
            pos = data + len + 4;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        // Each row carries one filter byte before its pixels: an RGB row 2 pixels wide takes 7
        // bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // Throws when the stream ends before every row is filled.
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the format prescribes as the row above the first; the two buffers
        // swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, one whole pixel apart. cur is decoded in place
                // from left to right, so cur[i - bpp] already holds its final value.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. The type must have at
    /// least four characters.
    /// </summary>
    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Takes and returns the running value without the inversions, so Chunk can chain type and data
    /// and invert once at the end.
    /// </summary>
    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = s_crcTable[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        return crc;
    }

    static ImmutableArray<uint> MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts through the reversed CRC-32 polynomial; entry 128 reaches bit 0 on the
            // last one and becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return [.. t];
    }

    static void WriteBE(Span<byte> b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The top byte can make the int negative; the cast to uint restores the unsigned value.
    /// </summary>
    static uint ReadBE(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
