using ZelvonDrift.Progression;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// A level's picture for its menu button, drawn from the layout as a map seen from above: backdrop, asphalt and dirt,
/// scenery, walls, donut zones, cones and the driving line, north up, the whole level fitted into the picture.
/// </summary>
public static class LevelThumbnails
{
    public const int DefaultSize = 128;

    /// <summary>The menu's level cards are wide: 2.4 : 1.</summary>
    public const int CardWidth = 240;
    public const int CardHeight = 100;

    public static readonly Color AsphaltColour = new(0.22f, 0.23f, 0.25f);
    public static readonly Color DirtColour = new(0.50f, 0.40f, 0.28f);
    public static readonly Color WallColour = new(0.88f, 0.86f, 0.80f);
    public static readonly Color SceneryColour = new(0.10f, 0.11f, 0.13f);
    public static readonly Color LineColour = new(1f, 0.78f, 0.15f);
    public static readonly Color ZoneColour = new(1f, 0.35f, 0.15f);
    public static readonly Color ConeColour = new(1f, 0.5f, 0.05f);

    /// <summary>The map of <paramref name="layout"/> as a square sprite of <paramref name="size"/> pixels.</summary>
    public static Sprite Make(LevelLayout layout, int size = DefaultSize) => Make(layout, size, size);

    /// <summary>The map of <paramref name="layout"/> in a <paramref name="width"/> × <paramref name="height"/> sprite, at one scale both ways.</summary>
    public static Sprite Make(LevelLayout layout, int width, int height)
    {
        if (width < 8 || height < 8) throw new ArgumentOutOfRangeException(nameof(width), "a thumbnail needs at least 8 pixels a side");
        var (min, span) = Bounds(layout, width, height);
        var mpp = span / width;
        var texture = new Texture2D(width, height) { name = layout.name + " Thumbnail", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var pixels = texture.RawPixels;
        var sky = LevelLayoutCheck.ColorOr(layout.atmosphere.sky, Color.gray);
        var backdropColours = layout.backdrop.Select(b => b.kind switch
        {
            "Water" => new Color(0.16f, 0.30f, 0.38f),
            "Grass" => new Color(0.24f, 0.34f, 0.22f),
            _ => new Color(0.45f, 0.45f, 0.46f),
        }).ToArray();
        var grounds = layout.grounds.OrderBy(g => g.position.Y).ToArray();
        for (var py = 0; py < height; py++)
        for (var px = 0; px < width; px++)
        {
            // Row 0 is the bottom row: south at the bottom, north up.
            var p = new Vector3(min.X + (px + 0.5f) * mpp, 0f, min.Y + (py + 0.5f) * mpp);
            var colour = sky * 0.6f;
            for (var i = 0; i < layout.backdrop.Count; i++)
                if (LevelLayoutCheck.Inside(p, layout.backdrop[i].position, layout.backdrop[i].size, layout.backdrop[i].yaw, 0f)) colour = backdropColours[i];
            // Lowest top first, so what is laid over another ground shows.
            foreach (var g in grounds)
                if (LevelLayoutCheck.Inside(p, g.position, g.size, g.yaw, 0f)) colour = g.surface == "Asphalt" ? AsphaltColour : DirtColour;
            foreach (var s in layout.scenery)
                if (LevelLayoutCheck.Inside(p, s.position, LevelLayoutCheck.SizeOf(s), s.yaw, 0f)) colour = SceneryColour;
            foreach (var z in layout.donutZones)
            {
                var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(z.position.X, z.position.Z));
                if (MathF.Abs(d - z.radius) < mpp) colour = ZoneColour;
            }
            // Walls are thin: grow them to at least a pixel so they show.
            foreach (var w in layout.walls)
                if (LevelLayoutCheck.Inside(p, w.position, w.size, w.yaw, mpp * 0.5f)) colour = WallColour;
            colour.a = 1f;
            pixels[py * width + px] = colour;
        }
        var line = layout.drivingLine;
        for (var i = 0; i < line.Count; i++) Segment(pixels, width, height, min, mpp, line[i], line[(i + 1) % line.Count], LineColour);
        foreach (var row in layout.coneRows)
            foreach (var c in row.positions) Dot(pixels, width, height, min, mpp, c, ConeColour);
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>
    /// The thumbnail of <paramref name="level"/>, made from its layout file once and kept on it; null (with the
    /// layout's error logged) when the file does not load.
    /// </summary>
    public static Sprite? ForLevel(LevelData level)
    {
        if (level.thumbnail is not null) return level.thumbnail;
        if (string.IsNullOrEmpty(level.name)) return null;
        var layout = LevelLayout.Load(LevelLayout.ResourcePathOf(level.name), out var error);
        if (layout is null)
        {
            Debug.LogError(error);
            return null;
        }
        return level.thumbnail = Make(layout, CardWidth, CardHeight);
    }

    // The picture's corner (min x, min z) and its width in metres: all drivable ground, centred, with a small margin.
    private static (Vector2 min, float span) Bounds(LevelLayout layout, int width, int height)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var g in layout.grounds)
        {
            var rotation = Quaternion.Euler(0f, g.yaw, 0f);
            foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
            {
                var c = g.position + Vector3.Transform(new Vector3(sx * g.size.X * 0.5f, 0f, sz * g.size.Z * 0.5f), rotation);
                lo = Vector2.Min(lo, new Vector2(c.X, c.Z));
                hi = Vector2.Max(hi, new Vector2(c.X, c.Z));
            }
        }
        var metresPerPixel = MathF.Max((hi.X - lo.X) / width, (hi.Y - lo.Y) / height) * 1.08f;
        var centre = (lo + hi) * 0.5f;
        return (centre - new Vector2(width, height) * (metresPerPixel * 0.5f), metresPerPixel * width);
    }

    private static (int x, int y) Pixel(Vector3 p, Vector2 min, float metresPerPixel) =>
        ((int)((p.X - min.X) / metresPerPixel), (int)((p.Z - min.Y) / metresPerPixel));

    private static void Segment(Color32[] pixels, int width, int height, Vector2 min, float metresPerPixel, Vector3 a, Vector3 b, Color colour)
    {
        var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / metresPerPixel * 2f));
        for (var k = 0; k <= steps; k++) Plot(pixels, width, height, Pixel(Vector3.Lerp(a, b, k / (float)steps), min, metresPerPixel), colour);
    }

    private static void Dot(Color32[] pixels, int width, int height, Vector2 min, float metresPerPixel, Vector3 p, Color colour)
    {
        var (x, y) = Pixel(p, min, metresPerPixel);
        Plot(pixels, width, height, (x, y), colour);
        Plot(pixels, width, height, (x + 1, y), colour);
        Plot(pixels, width, height, (x, y + 1), colour);
        Plot(pixels, width, height, (x + 1, y + 1), colour);
    }

    private static void Plot(Color32[] pixels, int width, int height, (int x, int y) at, Color colour)
    {
        if (at.x < 0 || at.y < 0 || at.x >= width || at.y >= height) return;
        pixels[at.y * width + at.x] = colour;
    }
}
