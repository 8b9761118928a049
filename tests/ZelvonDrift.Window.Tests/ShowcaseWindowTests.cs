using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class ShowcaseWindowTests(XvfbFixture display)
{
    private const int Early = 3;
    private const int Late = 240;

    private static int Brightness((byte r, byte g, byte b) c) => c.r + c.g + c.b;

    // Mean of a small square, so texture grain does not decide a comparison.
    private static (double r, double g, double b) Mean(PngImage png, int x, int y, int radius = 3)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                var c = png[Math.Clamp(x + dx, 0, png.Width - 1), Math.Clamp(y + dy, 0, png.Height - 1)];
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    // Mean difference between neighbouring pixels over a block: high for sharp detail, low once blurred.
    private static double LocalContrast(PngImage png, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                sum += Math.Abs(Brightness(png[x, y]) - Brightness(png[x + 1, y])) + Math.Abs(Brightness(png[x, y]) - Brightness(png[x, y + 1]));
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void The_showcase_shows_lit_ground_with_shadows_a_blended_ghost_effects_that_follow_motion_and_a_blurred_half()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var early = temp.File("early.png");
        var late = temp.File("late.png");
        var options = new LaunchOptions
        {
            DataDir = temp.Path,
            FixedFrameTime = true,
            Scene = ShowcaseScene.Name,
            Screenshots = [new ScreenshotRequest(early, Early), new ScreenshotRequest(late, Late)],
        };

        (int x, int y) Pixel(Vector3 world)
        {
            var p = Camera.main!.WorldToScreenPoint(world);
            return ((int)p.X, Screen.height - 1 - (int)p.Y);
        }

        (int x, int y) sunlit, shadowed, ghost, wall;
        var trailPixels = new List<(int x, int y)>();
        var smokePixels = new List<(int x, int y)>();
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            host.Engine.Step(Late);
            sunlit = Pixel(ShowcaseScene.SunlitGround);
            shadowed = Pixel(ShowcaseScene.ShadowedGround);
            ghost = Pixel(ShowcaseScene.GhostSample);
            wall = Pixel(ShowcaseScene.WallSample);

            // Skid marks laid 2.5 to 5.5 m into the run (points every 0.1 m): clear of where the car stood at the
            // start and old enough that their smoke has gone.
            foreach (var trail in Object.FindObjectsOfType<TrailRenderer>())
            {
                Assert.True(trail.positionCount > 100, $"only {trail.positionCount} trail points");
                for (var i = 25; i < 55; i++)
                {
                    var (x, y) = Pixel(trail.GetPosition(i));
                    if (x is > 20 and < 600 && y is > 20 and < 700) trailPixels.Add((x, y));
                }
            }
            var positions = new Vector3[512];
            foreach (var ps in Object.FindObjectsOfType<ParticleSystem>())
            {
                if (ps.gameObject.name != "Smoke") continue;
                var n = ps.GetParticlePositions(positions);
                for (var i = 0; i < n; i++)
                    if (Pixel(positions[i]) is var (x, y) && x is > 20 and < 600 && y is > 20 and < 700) smokePixels.Add((x, y));
            }
        }

        var a = PngImage.Load(early);
        var b = PngImage.Load(late);
        Assert.False(Frames.LooksBlank(b), "the frame is blank");

        // The sun lights open ground; the blob shadow under the parked car takes most of it away.
        var sun = Mean(b, sunlit.x, sunlit.y);
        var shade = Mean(b, shadowed.x, shadowed.y);
        Assert.True(sun.r + sun.g + sun.b > 1.35 * (shade.r + shade.g + shade.b), $"sunlit {sun} against shadow {shade}");
        Assert.True(shade.r + shade.g + shade.b > 30, "the shadow is black: ambient light is missing");

        // The ghost is tinted blue but the yellow wall shows through it.
        var g = Mean(b, ghost.x, ghost.y, 2);
        var w = Mean(b, wall.x, wall.y, 2);
        Assert.True(w.r > 150 && w.g > 110 && w.b < 90, $"the wall is not yellow: {w}");
        Assert.True(g.r > w.r * 0.35, $"nothing of the wall shows through the ghost: {g} over {w}");
        Assert.True(g.b > w.b + 25 && g.r < w.r - 25, $"the ghost does not tint what is behind it: {g} over {w}");

        // Skid marks darken asphalt the car has driven over; smoke lightens it.
        Assert.True(trailPixels.Count >= 10, $"only {trailPixels.Count} skid mark points on screen");
        var darker = trailPixels.Count(p => Brightness(b[p.x, p.y]) < Brightness(a[p.x, p.y]) - 30);
        Assert.True(darker > trailPixels.Count / 2, $"{darker} of {trailPixels.Count} skid mark points are darker than before: " + string.Join(" ", trailPixels.Take(8).Select(p => $"{p}:{Brightness(a[p.x, p.y])}->{Brightness(b[p.x, p.y])}")));
        Assert.True(smokePixels.Count >= 10, $"only {smokePixels.Count} smoke particles on screen");
        var lighter = smokePixels.Count(p => Brightness(b[p.x, p.y]) > Brightness(a[p.x, p.y]) + 20);
        Assert.True(lighter > smokePixels.Count / 3, $"{lighter} of {smokePixels.Count} smoke particles show");

        // The right half is blurred: far less difference between neighbouring pixels than the sharp left half.
        var left = LocalContrast(b, 40, 600, 60, 700);
        var right = LocalContrast(b, 680, 1240, 60, 700);
        Assert.True(right < left * 0.5, $"local contrast {right:F2} on the blurred half against {left:F2} on the sharp half");
        Assert.True(right > 0.05, "the blurred half is flat");
    }
}
