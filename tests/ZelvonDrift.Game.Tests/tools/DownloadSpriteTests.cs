/*
 * Checks how IEnumeratorTools.DownloadSprite turns an HTTP answer into a sprite, or into null when
 * there is no image to be had. The constructor gives a local server one canned answer per path,
 * and the tests ask that server for the matching URL. Download starts a transfer, steps the game
 * host until the callback arrives, and returns the number of callbacks along with the last sprite,
 * so a test can check both. The failure tests also capture the debug log, because the reason for a
 * null is only reported there.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class DownloadSpriteTests : IDisposable
{
    // A 32x32 baseline JPEG, written once by stb_image_write (through Raylib): top-left red, top-right green, bottom-left blue, bottom-right white.
    private const string QuadrantsJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIACAAIAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APnWiiivww/1UPsSiiivxE/5jj8vaKKK/wCjU/uY/pbooor/ACrPtz//2Q==";

    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    private readonly GameTestHost host = new();
    private readonly LocalHttpServer server = new();

    public DownloadSpriteTests()
    {
        NetworkAccess.Offline = true; // only the loopback listener is reachable
        var png = new Texture2D(3, 2);
        // Pixels run left to right from the bottom row up, so with a width of 3 the index is y * 3
        // + x: the half-transparent colour at index 5 is pixel (2, 1). Its alpha of 128 shows that
        // transparency survives the download.
        png.SetPixels32([Blue, White, Green, Red, Green, new Color32(10, 20, 30, 128)]);
        server.Route("pic.png", 200, png.EncodeToPNG());
        server.Route("pic.jpg", 200, Convert.FromBase64String(QuadrantsJpeg));
        // A valid PNG body under a 404 status, to tell apart a check of the status from a check of
        // the body.
        server.Route("placeholder.png", 404, png.EncodeToPNG());
        server.Route("page", 200, "<html>hello</html>"u8.ToArray());
        // Forty bytes hold the 8-byte PNG signature and the 25-byte header chunk but end inside
        // the next chunk, so the data looks like a PNG at its start and still cannot be decoded.
        server.Route("broken.png", 200, png.EncodeToPNG()[..40]);
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>Runs frames (with real time between them for the transfer) until the callback has run.</summary>
    private (int calls, Sprite? sprite) Download(string url)
    {
        // Both locals are captured by the callback, so the loop below sees the count change as
        // soon as a step delivers the answer.
        var calls = 0;
        Sprite? got = null;
        IEnumeratorTools.DownloadSprite(url, s => { calls++; got = s; });
        // The sleeps bound the wait at roughly five seconds. If the callback never comes, the
        // result is (0, null), and the callers fail on the count instead of hanging.
        for (var i = 0; i < 500 && calls == 0; i++)
        {
            host.Step();
            Thread.Sleep(10);
        }
        // Extra frames after the first callback give a second one the chance to show up, which
        // would raise the count to 2.
        host.Step(3); // nothing further arrives
        return (calls, got);
    }

    /// <summary>
    /// For the JPEG the sampled points lie well inside the four 16-pixel quadrants, away from the
    /// colour edges where compression blurs most. Its top half has the high y values, so red at the
    /// top left is read at (4, 27).
    /// </summary>
    public static TheoryData<string, int, int, (int x, int y, Color32 c)[]> Images => new()
    {
        // Texture row 0 is the bottom row.
        { "pic.png", 3, 2, [(0, 0, Blue), (2, 0, Green), (0, 1, Red), (2, 1, new Color32(10, 20, 30, 128))] },
        { "pic.jpg", 32, 32, [(4, 27, Red), (27, 27, Green), (4, 4, Blue), (27, 4, White)] },
        // The answer's status is not looked at: an image body is an image.
        { "placeholder.png", 3, 2, [(1, 0, White), (1, 1, Green)] },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void A_downloaded_image_becomes_a_centred_sprite_of_its_size_and_pixels(string path, int width, int height, (int x, int y, Color32 c)[] pixels)
    {
        var (calls, sprite) = Download(server.Url(path));

        Assert.Equal(1, calls);
        Assert.NotNull(sprite);
        Assert.Equal((width, height), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(new Rect(0, 0, width, height), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        foreach (var (x, y, c) in pixels)
        {
            var got = sprite.texture.GetPixel(x, y);
            // JPEG is lossy; flat blocks come back within a few steps, PNG exactly.
            Assert.True(Near(c.r, got.r) && Near(c.g, got.g) && Near(c.b, got.b) && c.a == got.a, $"({x}, {y}): expected {c}, got {got}");
        }
    }

    [Theory]
    [InlineData("page", "not an image")]
    [InlineData("broken.png", "not an image")]
    [InlineData("missing", "404")]
    public void An_answer_that_is_no_image_logs_an_error_and_hands_over_null(string path, string why)
    {
        // Capture has to begin before the download, since the error is logged while Download is
        // stepping frames.
        using var log = Debug.Capture();
        var url = server.Url(path);

        var (calls, sprite) = Download(url);

        Assert.Equal(1, calls);
        Assert.Null(sprite);
        Assert.Contains(log.Errors, e => e.Message.Contains("DownloadSprite: no image from " + url) && e.Message.Contains(why));
    }

    [Fact]
    public void A_refused_connection_or_an_outside_address_offline_hands_over_null()
    {
        using var log = Debug.Capture();
        // The test relies on nothing listening on this port, so the connection itself fails and
        // there is no status or body to look at.
        var refused = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/pic.png";
        Assert.Equal((1, (Sprite?)null), Download(refused));
        Assert.Equal((1, (Sprite?)null), Download("http://example.invalid/pic.png"));
        Assert.Contains(log.Errors, e => e.Message.Contains("offline"));
    }

    /// <summary>
    /// Bytes are widened to int before the subtraction, so the difference can be negative and does
    /// not wrap: 250 against 255 gives 5 and is rejected, 251 gives 4 and passes.
    /// </summary>
    private static bool Near(byte expected, byte actual) => System.Math.Abs(expected - actual) <= 4;
}
