using System.Text;

namespace ZelvonDrift.Engine;

/// <summary>The body of a finished request.</summary>
public sealed class DownloadHandler
{
    private string? decoded;

    internal DownloadHandler(byte[] data) => this.data = data;

    public byte[] data { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string text => decoded ??= Encoding.UTF8.GetString(data);
}
