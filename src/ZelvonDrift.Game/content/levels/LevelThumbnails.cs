using ZelvonDrift.Progression;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// A level's picture for its menu button, drawn from the layout as a map seen from above: backdrop, asphalt and dirt,
/// scenery, walls, donut zones, cones and the driving line, north up, the level's bounds filling the square.
/// </summary>
public static class LevelThumbnails
{
    public const int DefaultSize = 128;

    public static readonly Color AsphaltColour = new(0.22f, 0.23f, 0.25f);
    public static readonly Color DirtColour = new(0.50f, 0.40f, 0.28f);
    public static readonly Color WallColour = new(0.88f, 0.86f, 0.80f);
    public static readonly Color SceneryColour = new(0.10f, 0.11f, 0.13f);
    public static readonly Color LineColour = new(1f, 0.78f, 0.15f);
    public static readonly Color ZoneColour = new(1f, 0.35f, 0.15f);
    public static readonly Color ConeColour = new(1f, 0.5f, 0.05f);

    /// <summary>The map of <paramref name="layout"/> as a square sprite of <paramref name="size"/> pixels.</summary>
    public static Sprite Make(LevelLayout layout, int size = DefaultSize)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "a thumbnail needs at least 8 pixels a side");
        var (min, span) = Bounds(layout);
        var texture = new Texture2D(size, size) { name = layout.name + " Thumbnail", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var pixels = texture.RawPixels;
        var sky = LevelLayoutCheck.ColorOr(layout.atmosphere.sky, Color.gray);
        var backdropColours = layout.backdrop.Select(b => b.kind switch
        {
            "Water" => new Color(0.16f, 0.30f, 0.38f),
            "Grass" => new Color(0.24f, 0.34f, 0.22f),
            _ => new Color(0.45f, 0.45f, 0.46f),
        }).ToArray();
        var grounds = layout.grounds.OrderBy(g => g.position.Y).ToArray();
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            // Row 0 is the bottom row: south at the bottom, north up.
            var p = new Vector3(min.X + (px + 0.5f) / size * span, 0f, min.Y + (py + 0.5f) / size * span);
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
                if (MathF.Abs(d - z.radius) < span / size) colour = ZoneColour;
            }
            // Walls are thin: grow them to at least a pixel so they show.
            foreach (var w in layout.walls)
                if (LevelLayoutCheck.Inside(p, w.position, w.size, w.yaw, span / size * 0.5f)) colour = WallColour;
            colour.a = 1f;
            pixels[py * size + px] = colour;
        }
        var line = layout.drivingLine;
        for (var i = 0; i < line.Count; i++) Segment(pixels, size, min, span, line[i], line[(i + 1) % line.Count], LineColour);
        foreach (var row in layout.coneRows)
            foreach (var c in row.positions) Dot(pixels, size, min, span, c, ConeColour);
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
        return level.thumbnail = Make(layout);
    }

    // The square that holds all drivable ground, with a small margin; (min x, min z) and the side.
    private static (Vector2 min, float span) Bounds(LevelLayout layout)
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
        var span = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 1.08f;
        var centre = (lo + hi) * 0.5f;
        return (centre - new Vector2(span * 0.5f), span);
    }

    private static (int x, int y) Pixel(Vector3 p, int size, Vector2 min, float span) =>
        ((int)((p.X - min.X) / span * size), (int)((p.Z - min.Y) / span * size));

    private static void Segment(Color32[] pixels, int size, Vector2 min, float span, Vector3 a, Vector3 b, Color colour)
    {
        var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / span * size * 2f));
        for (var k = 0; k <= steps; k++) Plot(pixels, size, Pixel(Vector3.Lerp(a, b, k / (float)steps), size, min, span), colour);
    }

    private static void Dot(Color32[] pixels, int size, Vector2 min, float span, Vector3 p, Color colour)
    {
        var (x, y) = Pixel(p, size, min, span);
        Plot(pixels, size, (x, y), colour);
        Plot(pixels, size, (x + 1, y), colour);
        Plot(pixels, size, (x, y + 1), colour);
        Plot(pixels, size, (x + 1, y + 1), colour);
    }

    private static void Plot(Color32[] pixels, int size, (int x, int y) at, Color colour)
    {
        if (at.x < 0 || at.y < 0 || at.x >= size || at.y >= size) return;
        pixels[at.y * size + at.x] = colour;
    }
}
