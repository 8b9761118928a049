using System.Text;

namespace ZelvonDrift.Engine;

/// <summary>A data file loaded as it is, through <see cref="Resources.Load{T}"/> with <c>T = TextAsset</c>.</summary>
public sealed class TextAsset
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset(string text)
    {
        decoded = text ?? "";
        data = Encoding.UTF8.GetBytes(decoded);
    }

    internal TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        data = bytes;
    }

    /// <summary>The file name without folder and extension.</summary>
    public string name { get; set; } = "";

    /// <summary>The file as UTF-8 text, without a byte order mark.</summary>
    public string text => decoded ??= Decode(data);

    /// <summary>The file's bytes as read (shared, not a copy).</summary>
    public byte[] bytes => data;

    public override string ToString() => text;

    internal static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
