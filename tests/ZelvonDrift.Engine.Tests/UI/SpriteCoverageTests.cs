namespace ZelvonDrift.Engine.Tests.UI;

public class SpriteCoverageTests
{
    private const int Size = 64;

    // Opaque between 0.6 and 0.9 of the half size, alpha 0 elsewhere (the shape of the drift zone's rings).
    private static Texture2D Ring(TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var tex = new Texture2D(Size, Size) { wrapMode = wrap };
        var r = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(d >= 0.6f * r && d <= 0.9f * r ? 255 : 0)));
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D Filled(byte alpha, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var tex = new Texture2D(Size, Size) { wrapMode = wrap };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++) tex.SetPixel(x, y, new Color32(255, 255, 255, alpha));
        tex.Apply();
        return tex;
    }

    [Fact]
    public void Cells_show_where_a_texel_shows_or_bilinear_filtering_reaches_one()
    {
        var ring = SpriteCoverage.Build(Ring(), new Rect(0, 0, Size, Size))!;
        Assert.Equal(SpriteCoverage.MaxCells, ring.Columns);
        Assert.True(ring.Any);
        Assert.False(ring.All);
        // 4 texels a cell: the middle and the corners are see-through, the ring's cells are not.
        Assert.False(ring[7, 7]);
        Assert.False(ring[8, 8]);
        Assert.False(ring[0, 0]);
        Assert.False(ring[15, 15]);
        Assert.True(ring[8, 14]);
        Assert.True(ring[1, 8]);

        Assert.False(SpriteCoverage.Build(Filled(0), new Rect(0, 0, Size, Size))!.Any);
        Assert.True(SpriteCoverage.Build(Filled(1), new Rect(0, 0, Size, Size))!.All);

        // One texel at the left of cell 5 shows in cell 4 too (a sample there blends it in), not in cell 3.
        var dot = Filled(0);
        dot.SetPixel(20, 30, new Color32(0, 0, 0, 1));
        var one = SpriteCoverage.Build(dot, new Rect(0, 0, Size, Size))!;
        Assert.True(one[5, 7]);
        Assert.True(one[4, 7]);
        Assert.False(one[3, 7]);
        Assert.False(one[5, 6]);
        // And one at the right of cell 4 shows in cell 5.
        dot.SetPixel(20, 30, new Color32(0, 0, 0, 0));
        dot.SetPixel(19, 30, new Color32(0, 0, 0, 1));
        one = SpriteCoverage.Build(dot, new Rect(0, 0, Size, Size))!;
        Assert.True(one[5, 7]);
        Assert.False(one[6, 7]);

        // A repeating texture's edge texel reaches the cells along the far edge; a clamped one's does not.
        var edge = Filled(0, TextureWrapMode.Repeat);
        edge.SetPixel(0, 30, new Color32(0, 0, 0, 255));
        Assert.True(SpriteCoverage.Build(edge, new Rect(0, 0, Size, Size))![15, 7]);
        edge.wrapMode = TextureWrapMode.Clamp;
        Assert.False(SpriteCoverage.Build(edge, new Rect(0, 0, Size, Size))![15, 7]);

        // Too small a sprite gets no cells.
        Assert.Null(SpriteCoverage.Build(dot, new Rect(0, 0, 7, 64)));
    }

    [Fact]
    public void A_sprite_keeps_its_coverage_until_the_texture_changes_and_gives_up_on_one_that_keeps_changing()
    {
        var tex = Filled(0);
        var sprite = Sprite.Create(tex);
        var first = SpriteCoverage.For(sprite)!;
        Assert.Same(first, SpriteCoverage.For(sprite));
        Assert.False(first.Any);

        tex.SetPixel(10, 10, new Color32(0, 0, 0, 255));
        tex.Apply();
        var changed = SpriteCoverage.For(sprite)!;
        Assert.NotSame(first, changed);
        Assert.True(changed.Any);

        for (var i = 0; i < 3; i++)
        {
            tex.Apply();
            SpriteCoverage.For(sprite);
        }
        tex.Apply();
        Assert.Null(SpriteCoverage.For(sprite));
    }

    public static TheoryData<Image.FillMethod, float, int> Fills => new()
    {
        { Image.FillMethod.Horizontal, 1f, 0 },
        { Image.FillMethod.Horizontal, 0.37f, (int)Image.OriginHorizontal.Right },
        { Image.FillMethod.Vertical, 0.6f, (int)Image.OriginVertical.Bottom },
        { Image.FillMethod.Radial360, 0.3f, (int)Image.Origin360.Bottom },
        { Image.FillMethod.Radial360, 0.71f, (int)Image.Origin360.Left },
        { Image.FillMethod.Radial360, 0.99f, (int)Image.Origin360.Top },
    };

    // The drawn quads cover each point of the image once when the fill holds it and its cell shows, else not at all:
    // nothing visible is lost, nothing is blended twice.
    [Theory]
    [MemberData(nameof(Fills))]
    public void Visible_quads_cover_the_fill_in_showing_cells_exactly_once(Image.FillMethod method, float amount, int origin)
    {
        var coverage = SpriteCoverage.Build(Ring(), new Rect(0, 0, Size, Size))!;
        var drawRect = new Rect(-130f, -70f, 260f, 140f);
        var outline = new List<Vector2>();
        FillGeometry.Build(drawRect, method, amount, true, origin, outline);
        var radial = method == Image.FillMethod.Radial360 && amount < 1f;
        var quads = new List<Vector2>();
        coverage.AppendVisible(drawRect, outline, radial, quads);
        Assert.Equal(0, quads.Count % 4);
        Assert.NotEmpty(quads);

        var hits = 0;
        for (var sy = 0; sy < 97; sy++)
            for (var sx = 0; sx < 101; sx++)
            {
                // Off the cell lines and the fan's edges, where a point's side is a matter of rounding.
                var p = new Vector2(drawRect.x + (sx + 0.43f) * drawRect.width / 101f, drawRect.y + (sy + 0.61f) * drawRect.height / 97f);
                if (radial && NearFanEdge(outline, p)) continue;
                var column = System.Math.Min(coverage.Columns - 1, (int)((p.X - drawRect.x) / drawRect.width * coverage.Columns));
                var row = System.Math.Min(coverage.Rows - 1, (int)((p.Y - drawRect.y) / drawRect.height * coverage.Rows));
                var expected = coverage[column, row] && FillGeometry.Contains(drawRect, method, amount, true, origin, p) ? 1 : 0;
                var covered = 0;
                for (var q = 0; q < quads.Count; q += 4)
                    if (InTriangle(quads[q], quads[q + 1], quads[q + 2], p) || InTriangle(quads[q], quads[q + 2], quads[q + 3], p)) covered++;
                Assert.True(expected == covered, $"point {p}: covered {covered} times, expected {expected}");
                hits += covered;
            }
        Assert.True(hits > 100);
    }

    private static bool NearFanEdge(List<Vector2> outline, Vector2 p)
    {
        for (var i = 1; i < outline.Count; i++)
        {
            var a = outline[0];
            var d = outline[i] - a;
            var t = System.Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(a + d * t, p) < 0.05f) return true;
        }
        return false;
    }

    // Inside or on the edge; degenerate (repeated-corner) triangles hold nothing.
    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-6f) return false;
        var s = MathF.Sign(area);
        return Cross(b - a, p - a) * s > 0f && Cross(c - b, p - b) * s > 0f && Cross(a - c, p - c) * s > 0f;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
