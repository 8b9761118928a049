using System.Runtime.InteropServices;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace ZelvonDrift.Engine;

/// <summary>One TrueType file loaded as a glyph atlas for interface text (needs a window's GPU context).</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> glyphIndex = new();

    private FontFace(string path, RlFont font)
    {
        Path = path;
        Font = font;
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
    }

    public string Path { get; }

    public RlFont Font { get; }

    /// <summary>Null when the file is no font Raylib can load.</summary>
    public static FontFace? Load(string path)
    {
        var codepoints = Codepoints();
        // Raylib warns once per oversized glyph (the Arabic ligatures); that is expected, not news.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var f = Raylib.LoadFontEx(path, UIFonts.BaseSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Debug.LogWarning($"Font '{path}' could not be loaded for interface text");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new FontFace(path, f);
    }

    public bool TryGlyph(int codepoint, out int index) => glyphIndex.TryGetValue(codepoint, out index);

    /// <summary>The glyph's advance at <paramref name="size"/>, or false when the font lacks it.</summary>
    public bool TryAdvance(int codepoint, float size, out float advance)
    {
        advance = 0f;
        if (!glyphIndex.TryGetValue(codepoint, out var i)) return false;
        var g = Font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        advance = adv * size / Font.BaseSize;
        return true;
    }

    public void Unload()
    {
        if (Raylib.IsWindowReady()) Raylib.UnloadFont(Font);
    }

    // Latin (ASCII, Latin-1, Extended-A), common punctuation, and the Arabic presentation forms A and B.
    private static int[] Codepoints()
    {
        var list = new List<int>(1500);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x25B6, 0x25CF, 0x2713, 0x2715, 0x00D7]);
        for (var c = 0x0660; c <= 0x0669; c++) list.Add(c);
        for (var c = 0xFB50; c <= 0xFDFF; c++) list.Add(c);
        for (var c = 0xFE70; c <= 0xFEFF; c++) list.Add(c);
        return CollectionsMarshal.AsSpan(list).ToArray();
    }
}
