namespace ZelvonDrift.Engine;

/// <summary>
/// Names the TrueType font a text is drawn in: a file, else a family looked up on the system, else the
/// interface's own font. A plain record, so data assets can name it.
/// </summary>
[Serializable]
public sealed class Font
{
    /// <summary>A family name for the system's font lookup (fontconfig on Linux), e.g. "DejaVu Sans".</summary>
    public string familyName = "";

    /// <summary>A TTF or OTF file; tried before the family.</summary>
    public string path = "";

    public Font() { }

    public Font(string familyName, string path = "")
    {
        this.familyName = familyName ?? "";
        this.path = path ?? "";
    }

    /// <summary>The font file this names on this machine (the system's closest match for the family), or null when there is none.</summary>
    public string? Resolve() => FontLocator.FindNamed(path, familyName);

    public override string ToString() => path.Length > 0 ? path : familyName;
}
