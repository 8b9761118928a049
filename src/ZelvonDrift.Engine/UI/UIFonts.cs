using System.Runtime.InteropServices;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace ZelvonDrift.Engine;

/// <summary>
/// Glyph metrics for text layout. With a window open the system font (Latin and the Arabic presentation forms)
/// supplies them; headless, a fixed metric keeps layout deterministic without any font file.
/// </summary>
internal static unsafe class UIFonts
{
    public const int BaseSize = 48;
    public const float LineHeight = 1.17f; // em: DejaVu's ascent plus descent
    public const float BoldExtra = 0.045f;

    private static readonly Dictionary<int, int> glyphIndex = new();
    private static RlFont font;
    private static bool loaded;
    private static bool tried;

    /// <summary>Bumped when real metrics arrive, so texts lay out again.</summary>
    public static int version { get; private set; }

    public static bool IsLoaded => loaded;

    internal static RlFont Font => font;

    public static float Advance(int codepoint, float size)
    {
        if (codepoint == '\t') return 4f * Advance(' ', size);
        if (loaded && glyphIndex.TryGetValue(codepoint, out var i))
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            return adv * size / font.BaseSize;
        }
        // Headless metric: narrow spaces and punctuation, wide capitals, a plain width for the rest.
        if (codepoint == ' ') return 0.32f * size;
        if (codepoint is '.' or ',' or ':' or ';' or '!' or '\'' or 'i' or 'l' or '|') return 0.3f * size;
        if (codepoint is >= 'A' and <= 'Z' or 'm' or 'w' or >= '0' and <= '9') return 0.64f * size;
        return 0.56f * size;
    }

    public static bool TryGlyph(int codepoint, out int index) => glyphIndex.TryGetValue(codepoint, out index) & loaded;

    /// <summary>Loads the font once a window exists (needs a GPU context for the atlas).</summary>
    public static void EnsureLoaded()
    {
        if (tried) return;
        tried = true;
        var path = FontLocator.Find(null);
        if (path is null)
        {
            Debug.LogWarning("No TrueType font for interface text (install fonts-dejavu-core); texts use a fallback metric and are not drawn");
            return;
        }
        var codepoints = Codepoints();
        // Raylib warns once per oversized glyph (the Arabic ligatures); that is expected, not news.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Debug.LogWarning($"Font '{path}' could not be loaded for interface text");
            return;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        font = f;
        glyphIndex.Clear();
        for (var i = 0; i < f.GlyphCount; i++) glyphIndex[f.Glyphs[i].Value] = i;
        loaded = true;
        version++;
    }

    public static void Unload()
    {
        if (loaded && Raylib.IsWindowReady()) Raylib.UnloadFont(font);
        loaded = false;
        tried = false;
        glyphIndex.Clear();
        version++;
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
