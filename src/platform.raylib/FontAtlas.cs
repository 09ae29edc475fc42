using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The game's rounded bold face (content/fonts/Comfortaa-Bold.ttf), rasterised large into an atlas
/// on a worker thread while the window opens: drawing the glyphs is a tenth of the window's start and
/// needs no window; only the texture upload does (<see cref="Finish"/>). The same steps as raylib's
/// own font loading, split where the window is needed.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = 96;
    // raylib's own padding around glyphs in a TrueType atlas, so filtering never bleeds a neighbour in.
    const int Padding = 4;

    readonly Task<Rasterised?> _work;

    sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    FontAtlas(string path) => _work = Task.Run(() => Rasterise(path));

    /// <summary>Starts rasterising the face found under <paramref name="contentRoot"/>; null when there is none.</summary>
    public static FontAtlas? Start(string? contentRoot)
    {
        var path = contentRoot == null ? null : Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf");
        return path != null && File.Exists(path) ? new FontAtlas(path) : null;
    }

    static Rasterised? Rasterise(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        // The printable Latin-1 letters and a few typographic marks (the minus of "−100K", dashes, the
        // ellipsis) cover the game's texts; raylib makes only ASCII unless told.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange([0x2212, 0x2013, 0x2014, 0x2026]);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length };
    }

    /// <summary>Waits for the atlas and uploads it (on the window's thread); null when the face could not be read.</summary>
    public Font? Finish()
    {
        var r = _work.GetAwaiter().GetResult();
        if (r == null) return null;
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = r.Count,
            GlyphPadding = Padding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        return Raylib.IsFontValid(font) ? font : null;
    }
}
