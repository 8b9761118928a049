namespace ZelvonDrift.Powerups;

/// <summary>
/// The powerups' icons, painted in code from distance fields so their edges stay smooth at any size: a turning-back
/// arrow for rewind, a tyre with tread and a five-spoke rim, and a gold coin stamped "x2". Each call makes a new
/// sprite (textures belong to the run that made them).
/// </summary>
public static class PowerupIcons
{
    public const int Size = 128;

    private static readonly Color Outline = new(0.06f, 0.07f, 0.12f, 1f);

    public static Sprite Rewind()
    {
        var canvas = new Painter("Rewind Icon");
        var cyan = new Color(0.20f, 0.85f, 1f);
        var deep = new Color(0.05f, 0.45f, 0.85f);
        // A ring turning anticlockwise from the top right round to just above the right, where the arrowhead points
        // on into the gap: the way back.
        const float radius = 38f, width = 14f, from = 80f, to = 360f + 10f;
        canvas.Paint(p => MathF.Min(Arc(p, radius, from, to) - width * 0.5f, Arrowhead(p, radius, to, 19f)) - 4f, Outline);
        canvas.Paint(p => MathF.Min(Arc(p, radius, from, to) - width * 0.5f, Arrowhead(p, radius, to, 19f)), cyan, deep);
        // Two small chevrons in the middle: the tape running backwards.
        canvas.Paint(p => MathF.Min(Chevron(p, new Vector2(-8f, 0f)), Chevron(p, new Vector2(10f, 0f))) - 2.5f, Color.white);
        return canvas.ToSprite();
    }

    public static Sprite Tyre()
    {
        var canvas = new Painter("Tyre Icon");
        var rubber = new Color(0.13f, 0.13f, 0.15f);
        var rubberLight = new Color(0.28f, 0.28f, 0.31f);
        var rim = new Color(0.86f, 0.88f, 0.92f);
        var rimShade = new Color(0.55f, 0.58f, 0.64f);
        canvas.Paint(p => p.Length() - 58f, Outline);
        // Tread blocks: the outer edge notched twenty times round.
        canvas.Paint(p =>
        {
            var d = p.Length() - 54f;
            var a = MathF.Atan2(p.Y, p.X) / (2f * MathF.PI) * 20f;
            var notch = MathF.Abs(a - MathF.Round(a));
            return notch < 0.18f ? MathF.Max(d, -(p.Length() - 47f)) : d;
        }, rubberLight, rubber);
        canvas.Paint(p => p.Length() - 34f, Outline);
        canvas.Paint(p => p.Length() - 31f, rim, rimShade);
        canvas.Paint(p => p.Length() - 24f, new Color(0.25f, 0.27f, 0.32f));
        // Five spokes from hub to rim.
        canvas.Paint(p =>
        {
            var best = float.MaxValue;
            for (var i = 0; i < 5; i++)
            {
                var a = MathF.PI / 2f + i * 2f * MathF.PI / 5f;
                best = MathF.Min(best, Segment(p, Vector2.Zero, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 25f));
            }
            return best - 4.5f;
        }, rim, rimShade);
        canvas.Paint(p => p.Length() - 8f, rim);
        canvas.Paint(p => p.Length() - 3.5f, rimShade);
        return canvas.ToSprite();
    }

    public static Sprite X2Coin()
    {
        var canvas = new Painter("Double Cash Icon");
        var gold = new Color(1f, 0.84f, 0.25f);
        var goldDark = new Color(0.85f, 0.55f, 0.08f);
        var stamp = new Color(0.62f, 0.34f, 0.02f);
        canvas.Paint(p => p.Length() - 58f, Outline);
        canvas.Paint(p => p.Length() - 54f, goldDark);
        canvas.Paint(p => p.Length() - 46f, gold, goldDark);
        canvas.Paint(p => MathF.Abs(p.Length() - 41f) - 1.5f, goldDark);
        // "x2" in strokes: a cross, then a two of an arc, a diagonal and a foot.
        canvas.Paint(p =>
        {
            var x = new Vector2(-15f, -4f);
            var cross = MathF.Min(Segment(p, x + new Vector2(-9f, -9f), x + new Vector2(9f, 9f)), Segment(p, x + new Vector2(-9f, 9f), x + new Vector2(9f, -9f)));
            var two = new Vector2(14f, 0f);
            var arc = Arc(p - (two + new Vector2(0f, 8f)), 9f, -40f, 180f);
            var diagonal = Segment(p, two + new Vector2(6.9f, 2.2f), two + new Vector2(-9f, -16f));
            var foot = Segment(p, two + new Vector2(-9f, -16f), two + new Vector2(10f, -16f));
            return MathF.Min(cross, MathF.Min(arc, MathF.Min(diagonal, foot))) - 3.6f;
        }, stamp);
        return canvas.ToSprite();
    }

    // Distance to a circle's arc of the given radius between two angles (degrees, anticlockwise from +x).
    private static float Arc(Vector2 p, float radius, float fromDeg, float toDeg)
    {
        var a = MathF.Atan2(p.Y, p.X) * Mathf.Rad2Deg;
        while (a < fromDeg) a += 360f;
        while (a > fromDeg + 360f) a -= 360f;
        if (a <= toDeg) return MathF.Abs(p.Length() - radius);
        var start = Polar(radius, fromDeg);
        var end = Polar(radius, toDeg);
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end));
    }

    // A filled triangle on the arc at atDeg, pointing on anticlockwise (along the arc's travel).
    private static float Arrowhead(Vector2 p, float radius, float atDeg, float size)
    {
        var centre = Polar(radius, atDeg);
        var along = Polar(1f, atDeg + 90f);
        var across = Polar(1f, atDeg);
        var tip = centre + along * size * 1.25f;
        return Triangle(p, tip, centre + across * size - along * 2f, centre - across * size - along * 2f);
    }

    private static float Chevron(Vector2 p, Vector2 at) =>
        MathF.Min(Segment(p, at + new Vector2(6f, 10f), at + new Vector2(-6f, 0f)), Segment(p, at + new Vector2(-6f, 0f), at + new Vector2(6f, -10f)));

    private static Vector2 Polar(float radius, float deg) => new(MathF.Cos(deg * Mathf.Deg2Rad) * radius, MathF.Sin(deg * Mathf.Deg2Rad) * radius);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t);
    }

    // Signed distance to a triangle: negative inside.
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var s1 = Cross(b - a, p - a);
        var s2 = Cross(c - b, p - b);
        var s3 = Cross(a - c, p - c);
        var inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
        return inside ? -d : d;
    }

    /// <summary>Layers shapes given by signed distance (pixels, negative inside) onto a clear square, centre at the origin, y up.</summary>
    private sealed class Painter(string name)
    {
        private readonly Color[] pixels = new Color[Size * Size];

        /// <summary>Paints the shape in <paramref name="top"/> fading to <paramref name="bottom"/> down the icon (a soft shine).</summary>
        public void Paint(Func<Vector2, float> shape, Color top, Color? bottom = null)
        {
            for (var y = 0; y < Size; y++)
            {
                var colour = bottom is { } b ? Color.Lerp(b, top, y / (float)(Size - 1)) : top;
                for (var x = 0; x < Size; x++)
                {
                    var p = new Vector2(x + 0.5f - Size * 0.5f, y + 0.5f - Size * 0.5f);
                    var cover = Mathf.Clamp01(0.5f - shape(p));
                    if (cover <= 0f) continue;
                    ref var dst = ref pixels[y * Size + x];
                    var a = colour.a * cover;
                    var outA = a + dst.a * (1f - a);
                    if (outA <= 0f) continue;
                    dst = new Color(
                        (colour.r * a + dst.r * dst.a * (1f - a)) / outA,
                        (colour.g * a + dst.g * dst.a * (1f - a)) / outA,
                        (colour.b * a + dst.b * dst.a * (1f - a)) / outA,
                        outA);
                }
            }
        }

        public Sprite ToSprite()
        {
            var texture = new Texture2D(Size, Size) { name = name, wrapMode = TextureWrapMode.Clamp };
            var raw = texture.RawPixels;
            for (var i = 0; i < raw.Length; i++) raw[i] = pixels[i];
            texture.Apply();
            var sprite = Sprite.Create(texture);
            sprite.name = name;
            return sprite;
        }
    }
}
