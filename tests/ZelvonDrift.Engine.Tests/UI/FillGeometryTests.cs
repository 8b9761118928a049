/*
 * Checks the shape of partly filled images and which points count as inside them.
 * FillGeometry.Build writes an outline into a list and FillGeometry.Contains answers for a single
 * point; the radial theory asks both and expects the same answer, with InsidePolygon as an
 * independent judge of the outline. These are plain calculations with y pointing up, and a
 * TestHost is made just where a real Image is needed.
 */
namespace ZelvonDrift.Engine.Tests.UI;

public class FillGeometryTests
{
    /// <summary>
    /// Centred on the origin, so its edges lie at ±50 and the sample points sit in the middle of
    /// the quadrants, far from any edge where rounding could decide.
    /// </summary>
    private static readonly Rect Square = new(-50f, -50f, 100f, 100f);

    // Sample points in each quadrant: top-right, top-left, bottom-left, bottom-right.
    private static readonly Vector2[] Quadrants = [new(25f, 25f), new(-25f, 25f), new(-25f, -25f), new(25f, -25f)];

    [Theory]
    [InlineData(0.25f, true, new[] { true, false, false, false })]
    [InlineData(0.75f, true, new[] { true, false, true, true })]
    [InlineData(0.25f, false, new[] { false, true, false, false })]
    [InlineData(0.75f, false, new[] { false, true, true, true })]
    public void Radial_fills_from_the_top_cover_the_right_quarter_turns(float amount, bool clockwise, bool[] covered)
    {
        var outline = new List<Vector2>();
        // Clockwise from the top, 0.25 covers the top-right quadrant and 0.75 leaves out the
        // top-left one. Anticlockwise mirrors this.
        FillGeometry.Build(Square, Image.FillMethod.Radial360, amount, clockwise, (int)Image.Origin360.Top, outline);
        for (var q = 0; q < 4; q++)
        {
            Assert.Equal(covered[q], InsidePolygon(outline, Quadrants[q]));
            Assert.Equal(covered[q], FillGeometry.Contains(Square, Image.FillMethod.Radial360, amount, clockwise, (int)Image.Origin360.Top, Quadrants[q]));
        }
        // The outline's edge runs out of the centre straight up, where the fill starts.
        Assert.Equal(new Vector2(0f, 0f), outline[0]);
        Assert.Equal(0f, outline[1].X, 4);
        Assert.Equal(50f, outline[1].Y, 4);
    }

    [Fact]
    public void A_radial_quarter_reaches_the_corner_of_a_wide_rectangle_and_other_origins_turn_the_start()
    {
        var wide = new Rect(0f, 0f, 400f, 100f);
        var outline = new List<Vector2>();
        // An eighth of a turn ends at the corner whatever the proportions are. A true 45° line
        // from the centre (200, 50) would meet the top edge at (250, 100), so the amount is
        // measured stretched to the rectangle.
        FillGeometry.Build(wide, Image.FillMethod.Radial360, 0.125f, true, (int)Image.Origin360.Top, outline);
        Assert.Equal(new Vector2(400f, 100f), outline[^1]);
        // From the left, a quarter clockwise covers the top-left quadrant.
        Assert.True(FillGeometry.Contains(Square, Image.FillMethod.Radial360, 0.25f, true, (int)Image.Origin360.Left, new Vector2(-25f, 25f)));
        Assert.False(FillGeometry.Contains(Square, Image.FillMethod.Radial360, 0.25f, true, (int)Image.Origin360.Left, new Vector2(25f, 25f)));
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, -50f, -50f, -20f, 50f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 20f, -50f, 50f, 50f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, -50f, -50f, 50f, -20f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, -50f, 20f, 50f, 50f)]
    public void Bar_fills_take_their_share_from_the_origin_side(Image.FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        var outline = new List<Vector2>();
        // 0.3 of 100 is 30, so a fill from the left spans −50 to −20 and one from the right 20 to
        // 50. Comparing bounds leaves the order of the outline's points free.
        FillGeometry.Build(Square, method, 0.3f, true, origin, outline);
        Assert.Equal(x0, outline.Min(p => p.X), 4);
        Assert.Equal(y0, outline.Min(p => p.Y), 4);
        Assert.Equal(x1, outline.Max(p => p.X), 4);
        Assert.Equal(y1, outline.Max(p => p.Y), 4);
    }

    [Fact]
    public void Empty_and_full_fills_and_clamped_amounts()
    {
        var outline = new List<Vector2>();
        // Nothing filled gives no points at all. A full radial fill is the plain rectangle, four
        // corners without the centre point.
        FillGeometry.Build(Square, Image.FillMethod.Radial360, 0f, true, 0, outline);
        Assert.Empty(outline);
        FillGeometry.Build(Square, Image.FillMethod.Radial360, 1f, true, 0, outline);
        Assert.Equal(4, outline.Count);
        using var host = new TestHost();
        var image = new GameObject("i", typeof(RectTransform)).AddComponent<Image>();
        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void A_preserved_aspect_fits_the_sprite_inside_the_rectangle_and_only_the_drawn_fill_is_hit()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var image = Ui.Image(canvas.transform, "logo", 0f, 0f, 100f, 100f);
        // A centred pivot puts the local origin in the middle, hence the rectangle from −50.
        // Fitting the 2:1 sprite into it keeps the width of 100 and halves the height, centred
        // from −25 to 25.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.sprite = Sprite.Create(new Texture2D(200, 100));
        Assert.Equal(new Rect(-50f, -50f, 100f, 100f), image.DrawRect());
        image.preserveAspect = true;
        Assert.Equal(new Rect(-50f, -25f, 100f, 50f), image.DrawRect());

        image.preserveAspect = false;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        // The origin is left at its default, which fills from the left: x from −50 to 0 is drawn,
        // so −25 is hit and 25 is not.
        image.fillAmount = 0.5f;
        Assert.True(image.HitsLocal(new Vector2(-25f, 0f)));
        Assert.False(image.HitsLocal(new Vector2(25f, 0f)));
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from p, and an odd count means
    /// inside. j trails i by one and starts at the last point, which closes the polygon. An edge is
    /// used only if its ends lie on different sides of p.Y, so the division never meets a zero
    /// height. An empty outline gives false.
    /// </summary>
    private static bool InsidePolygon(List<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
