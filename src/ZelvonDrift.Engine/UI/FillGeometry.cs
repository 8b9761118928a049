namespace ZelvonDrift.Engine;

/// <summary>
/// The shape of a filled image. Radial fills sweep in the rectangle's normalised square, so a quarter of the
/// amount always reaches the next corner-to-corner diagonal whatever the rectangle's proportions.
/// </summary>
internal static class FillGeometry
{
    /// <summary>Writes the filled outline of <paramref name="r"/>; for radial fills the first point is the centre of a fan.</summary>
    public static void Build(Rect r, Image.FillMethod method, float amount, bool clockwise, int origin, List<Vector2> outline)
    {
        outline.Clear();
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f || r.width <= 0f || r.height <= 0f) return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            {
                var w = r.width * amount;
                var x0 = origin == (int)Image.OriginHorizontal.Right ? r.xMax - w : r.x;
                Quad(outline, x0, r.y, x0 + w, r.yMax);
                return;
            }
            case Image.FillMethod.Vertical:
            {
                var h = r.height * amount;
                var y0 = origin == (int)Image.OriginVertical.Top ? r.yMax - h : r.y;
                Quad(outline, r.x, y0, r.xMax, y0 + h);
                return;
            }
        }
        if (amount >= 1f)
        {
            Quad(outline, r.x, r.y, r.xMax, r.yMax);
            return;
        }
        var start = StartAngle(origin);
        var dir = clockwise ? -1f : 1f;
        var sweep = amount * 360f;
        outline.Add(r.center);
        outline.Add(ToRect(r, Boundary(start)));
        // The corners passed on the way, in sweep order.
        Span<float> rel = stackalloc float[4];
        for (var k = 0; k < 4; k++) rel[k] = Relative(45f + 90f * k, start, dir);
        for (var pass = 0; pass < 4; pass++)
        {
            var best = -1;
            for (var k = 0; k < 4; k++)
                if (rel[k] > 0f && rel[k] < sweep && (best < 0 || rel[k] < rel[best])) best = k;
            if (best < 0) break;
            outline.Add(ToRect(r, Boundary(45f + 90f * best)));
            rel[best] = -1f;
        }
        outline.Add(ToRect(r, Boundary(start + dir * sweep)));
    }

    public static bool Contains(Rect r, Image.FillMethod method, float amount, bool clockwise, int origin, Vector2 p)
    {
        if (!r.Contains(p) || amount <= 0f) return false;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                return origin == (int)Image.OriginHorizontal.Right ? p.X >= r.xMax - r.width * amount : p.X <= r.x + r.width * amount;
            case Image.FillMethod.Vertical:
                return origin == (int)Image.OriginVertical.Top ? p.Y >= r.yMax - r.height * amount : p.Y <= r.y + r.height * amount;
        }
        if (amount >= 1f) return true;
        var u = new Vector2((p.X - r.center.X) / (r.width * 0.5f), (p.Y - r.center.Y) / (r.height * 0.5f));
        if (u.LengthSquared() < 1e-12f) return true;
        var angle = MathF.Atan2(u.Y, u.X) * Mathf.Rad2Deg;
        return Relative(angle, StartAngle(origin), clockwise ? -1f : 1f) <= amount * 360f;
    }

    // Bottom, right, top, left as angles from +x, anticlockwise.
    private static float StartAngle(int origin) => (origin & 3) switch
    {
        0 => -90f,
        1 => 0f,
        2 => 90f,
        _ => 180f,
    };

    // Degrees from the start to the angle going the sweep's way, in [0, 360).
    private static float Relative(float angle, float start, float dir)
    {
        var d = (angle - start) * dir % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static Vector2 Boundary(float degrees)
    {
        var a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static Vector2 ToRect(Rect r, Vector2 unit) => r.center + new Vector2(unit.X * r.width, unit.Y * r.height) * 0.5f;

    private static void Quad(List<Vector2> outline, float x0, float y0, float x1, float y1)
    {
        outline.Add(new Vector2(x0, y0));
        outline.Add(new Vector2(x0, y1));
        outline.Add(new Vector2(x1, y1));
        outline.Add(new Vector2(x1, y0));
    }
}
