namespace ZelvonDrift.Engine;

/// <summary>
/// Glyph metrics for text layout. With a window open the system font (Latin and the Arabic presentation forms)
/// supplies them, or the font a text names when it is found; headless, a fixed metric keeps layout deterministic
/// without any font file.
/// </summary>
internal static class UIFonts
{
    public const int BaseSize = 48;
    public const float LineHeight = 1.17f; // em: DejaVu's ascent plus descent
    public const float BoldExtra = 0.045f;

    // Faces of named fonts by their name; null once a name was tried and is not to be had.
    private static readonly Dictionary<(string path, string family), FontFace?> named = new();
    private static FontFace? defaultFace;
    private static bool tried;

    /// <summary>Bumped when real metrics arrive, so texts lay out again.</summary>
    public static int version { get; private set; }

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        // An earlier window's atlases died with its context: forget them without unloading.
        defaultFace = null;
        named.Clear();
        tried = false;
        version = 0;
    }

    public static bool IsLoaded => defaultFace is not null;

    /// <summary>The face a text with <paramref name="font"/> is drawn in: its own once loaded, else the interface font.</summary>
    public static FontFace? Face(Font? font) =>
        font is not null && named.TryGetValue(Key(font), out var face) && face is not null ? face : defaultFace;

    public static float Advance(int codepoint, float size) => Advance(defaultFace, codepoint, size);

    public static float Advance(FontFace? face, int codepoint, float size)
    {
        if (codepoint == '\t') return 4f * Advance(face, ' ', size);
        if (face is not null && face.TryAdvance(codepoint, size, out var adv)) return adv;
        // Headless metric: narrow spaces and punctuation, wide capitals, a plain width for the rest.
        if (codepoint == ' ') return 0.32f * size;
        if (codepoint is '.' or ',' or ':' or ';' or '!' or '\'' or 'i' or 'l' or '|') return 0.3f * size;
        if (codepoint is >= 'A' and <= 'Z' or 'm' or 'w' or >= '0' and <= '9') return 0.64f * size;
        return 0.56f * size;
    }

    /// <summary>Loads the interface font once a window exists (needs a GPU context for the atlas).</summary>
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
        defaultFace = FontFace.Load(path);
        if (defaultFace is not null) version++;
    }

    /// <summary>Loads the face of a text's own font once, with a window open; a font not found falls back, with one warning.</summary>
    public static void EnsureLoaded(Font? font)
    {
        if (font is null) return;
        var key = Key(font);
        if (named.ContainsKey(key)) return;
        var path = font.Resolve();
        FontFace? face = null;
        if (path is null) Debug.LogWarning($"Font '{font}' is not on this machine; its texts use the interface font");
        else if (defaultFace is not null && PathsEqual(defaultFace.Path, path)) face = defaultFace;
        else
        {
            foreach (var other in named.Values)
                if (other is not null && PathsEqual(other.Path, path)) face = other;
            face ??= FontFace.Load(path);
        }
        named[key] = face;
        if (face is not null && !ReferenceEquals(face, defaultFace)) version++;
    }

    public static void Unload()
    {
        var faces = new HashSet<FontFace>(ReferenceEqualityComparer.Instance);
        if (defaultFace is not null) faces.Add(defaultFace);
        foreach (var f in named.Values)
            if (f is not null) faces.Add(f);
        foreach (var f in faces) f.Unload();
        defaultFace = null;
        named.Clear();
        tried = false;
        version++;
    }

    // A pair, not a joined string: looked up for every text drawn, every frame.
    private static (string, string) Key(Font font) => (font.path, font.familyName);

    private static bool PathsEqual(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
