/*
 * Checks turning textures into image files and back: a PNG written and read again, a small JPEG
 * decoded, and broken data refused. LoadImage works on an existing texture, so the tests start
 * from a 2x2 one and look at its size, pixels and version afterwards. On failure it must return
 * false, log one error and leave that texture as it was.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class ImageConversionTests
{
    // A 32x32 baseline JPEG, written once by stb_image_write (through Raylib): top-left red, top-right green, bottom-left blue, bottom-right white.
    private const string QuadrantsJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIACAAIAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APnWiiivww/1UPsSiiivxE/5jj8vaKKK/wCjU/uY/pbooor/ACrPtz//2Q==";

    [Fact]
    public void A_png_round_trip_keeps_size_pixels_and_alpha()
    {
        // Unequal sides, so that swapped width and height or mixed-up rows show.
        var source = new Texture2D(3, 2);
        // The fifth pixel is fully transparent yet has a colour, which must survive: multiplying
        // by alpha on the way would turn it into zeros.
        Color32[] pixels =
        [
            new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255),
            new(10, 20, 30, 40), new(200, 100, 50, 0), new(255, 255, 255, 128),
        ];
        source.SetPixels32(pixels);

        var png = source.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        // Starts with another size than the image, so LoadImage has to resize it.
        var decoded = new Texture2D(2, 2);
        var before = decoded.version;
        Assert.True(decoded.LoadImage(png));
        Assert.Equal((3, 2), (decoded.width, decoded.height));
        Assert.Equal(pixels, decoded.GetPixels32());
        Assert.True(decoded.version > before);
    }

    [Fact]
    public void A_jpeg_decodes_with_its_top_row_at_the_top_of_the_texture()
    {
        var tex = new Texture2D(2, 2);
        Assert.True(tex.LoadImage(Convert.FromBase64String(QuadrantsJpeg)));
        // The samples lie 4 pixels in from the edges, well inside the 16x16 quadrants and away
        // from the borders where JPEG may blend the colours.
        Assert.Equal((32, 32), (tex.width, tex.height));
        // Texture row 0 is the bottom row.
        AssertNear(new Color32(255, 0, 0, 255), tex.GetPixel(4, 27));
        AssertNear(new Color32(0, 255, 0, 255), tex.GetPixel(27, 27));
        AssertNear(new Color32(0, 0, 255, 255), tex.GetPixel(4, 4));
        AssertNear(new Color32(255, 255, 255, 255), tex.GetPixel(27, 4));
    }

    /// <summary>
    /// Covers empty data, data of another kind, and two files that begin with a valid signature but
    /// stop early, so recognising the signature is not enough to succeed.
    /// </summary>
    public static TheoryData<string, byte[]> BadImages => new()
    {
        { "nothing", [] },
        { "text", "<html>Not Found</html>"u8.ToArray() },
        { "a cut-off png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H'] },
        { "a cut-off jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16] },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Data_that_is_no_image_logs_an_error_and_leaves_the_texture_alone(string what, byte[] data)
    {
        using var log = Debug.Capture();
        var tex = new Texture2D(2, 2);
        // A marker pixel: if a failed load cleared or replaced the pixels, it would be gone.
        tex.SetPixel(1, 1, new Color32(9, 8, 7, 6));

        Assert.False(tex.LoadImage(data), what);

        Assert.Equal((2, 2), (tex.width, tex.height));
        Assert.Equal(new Color32(9, 8, 7, 6), tex.GetPixel(1, 1));
        Assert.Single(log.Errors);
        Assert.Contains("ImageConversion", log.Errors[0].Message);
    }

    /// <summary>
    /// Allows a small error per colour channel, but alpha must be exactly 255, since a baseline
    /// JPEG has no alpha.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual)
    {
        // JPEG is lossy; a flat block comes back within a couple of steps.
        const int tolerance = 4;
        Assert.True(
            System.Math.Abs(expected.r - actual.r) <= tolerance && System.Math.Abs(expected.g - actual.g) <= tolerance && System.Math.Abs(expected.b - actual.b) <= tolerance && actual.a == 255,
            $"expected about {expected}, got {actual}");
    }
}
