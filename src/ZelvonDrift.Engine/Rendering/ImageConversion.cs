using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace ZelvonDrift.Engine;

/// <summary>
/// Decodes PNG and JPEG files into textures and encodes textures as PNG, on the CPU (no window needed).
/// </summary>
public static unsafe class ImageConversion
{
    // Raylib reports every decode at its info level; the engine keeps it to warnings, as with a window.
    static ImageConversion() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Replaces <paramref name="tex"/>'s size and pixels with the decoded image. On failure it logs why,
    /// leaves the texture as it was and returns false.
    /// </summary>
    public static bool LoadImage(this Texture2D tex, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(tex);
        if (data is null || data.Length == 0)
        {
            Debug.LogError("ImageConversion: no image data");
            return false;
        }
        // Raylib picks its decoder by extension, so name the format from the file's signature.
        var kind = IsPng(data) ? ".png" : IsJpeg(data) ? ".jpg" : null;
        if (kind is null)
        {
            Debug.LogError($"ImageConversion: the data ({data.Length} bytes) is neither a PNG nor a JPEG image");
            return false;
        }
        var image = Raylib.LoadImageFromMemory(kind, data);
        if (!Raylib.IsImageValid(image))
        {
            Debug.LogError($"ImageConversion: the {(kind == ".png" ? "PNG" : "JPEG")} image could not be decoded");
            return false;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var width = image.Width;
            var height = image.Height;
            tex.Resize(width, height);
            var source = new ReadOnlySpan<Color32>(image.Data, width * height);
            var target = tex.RawPixels.AsSpan();
            // Files store the top row first; textures the bottom row first.
            for (var y = 0; y < height; y++)
                source.Slice((height - 1 - y) * width, width).CopyTo(target.Slice(y * width, width));
            tex.Apply();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The texture as a PNG file.</summary>
    public static byte[] EncodeToPNG(this Texture2D tex)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var width = tex.width;
        var height = tex.height;
        var topFirst = new Color32[width * height];
        var pixels = tex.RawPixels;
        for (var y = 0; y < height; y++)
            Array.Copy(pixels, y * width, topFirst, (height - 1 - y) * width, width);
        fixed (Color32* p = topFirst)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var fileType = ".png\0"u8;
            fixed (byte* ext = fileType)
            {
                var size = 0;
                var file = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                if (file is null || size <= 0) throw new InvalidOperationException("the texture could not be encoded as PNG");
                try
                {
                    return new ReadOnlySpan<byte>(file, size).ToArray();
                }
                finally
                {
                    Raylib.MemFree(file);
                }
            }
        }
    }

    private static bool IsPng(byte[] d) =>
        d.Length >= 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47 && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}
