using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

/// <summary>What a screenshot of the demo should show, computed the way the lit shader does it.</summary>
public static class Frames
{
    /// <summary>
    /// The ground's colour in bytes, lit as the shader does in linear light: base colour × (ambient + sun × the sun's
    /// angle on flat ground), each colour decoded from and the result encoded back to gamma 2.2.
    /// </summary>
    public static (byte r, byte g, byte b) LitGround()
    {
        var toSun = -Vector3.Transform(Vector3.UnitZ, DemoScene.SunRotation);
        var diffuse = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, toSun));
        var ground = DemoScene.GroundColor;
        var ambient = DemoScene.Ambient;
        var sun = DemoScene.SunColor;
        static float L(float c) => MathF.Pow(c, 2.2f);
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(MathF.Pow(v, 1f / 2.2f), 0f, 1f) * 255f);
        byte Lit(float g, float a, float s) => B(L(g) * (L(a) + L(s) * diffuse));
        return (Lit(ground.r, ambient.r, sun.r), Lit(ground.g, ambient.g, sun.g), Lit(ground.b, ambient.b, sun.b));
    }

    public static bool Near((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>Share of sampled pixels in the bottom tenth of the frame that have the lit ground colour.</summary>
    public static double GroundShareAtBottom(PngImage png)
    {
        var expected = LitGround();
        int hits = 0, samples = 0;
        for (var y = png.Height * 9 / 10; y < png.Height; y += 7)
        {
            for (var x = 3; x < png.Width; x += 29)
            {
                samples++;
                if (Near(png[x, y], expected, 4)) hits++;
            }
        }
        return (double)hits / samples;
    }

    /// <summary>A blank frame is one flat colour (or nearly): few colours on a coarse grid, or one covering almost all of it.</summary>
    public static bool LooksBlank(PngImage png)
    {
        var counts = new Dictionary<(byte, byte, byte), int>();
        var samples = 0;
        for (var y = 0; y < png.Height; y += 9)
        {
            for (var x = 0; x < png.Width; x += 9)
            {
                counts[png[x, y]] = counts.GetValueOrDefault(png[x, y]) + 1;
                samples++;
            }
        }
        return counts.Count < 5 || counts.Values.Max() > samples * 0.97;
    }

    /// <summary>True when a pixel within <paramref name="radius"/> of (x, y from the top) passes <paramref name="test"/>.</summary>
    public static bool AnyNear(PngImage png, int x, int y, int radius, Func<(byte r, byte g, byte b), bool> test)
    {
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < png.Width && py < png.Height && test(png[px, py])) return true;
            }
        }
        return false;
    }

    public static bool StronglyRed((byte r, byte g, byte b) c) => c.r > 140 && c.g < 60 && c.b < 60;

    public static bool StronglyBlue((byte r, byte g, byte b) c) => c.b > 140 && c.r < 70 && c.g < 100;

    /// <summary>Near-white pixels (overlay text) in the top-left corner.</summary>
    public static int BrightPixelsTopLeft(PngImage png)
    {
        var n = 0;
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < 200; x++)
                if (png[x, y] is var (r, g, b) && r > 220 && g > 220 && b > 220) n++;
        return n;
    }
}
