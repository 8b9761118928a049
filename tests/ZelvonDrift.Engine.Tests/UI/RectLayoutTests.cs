/*
 * Checks where anchors, canvas scaling and layout groups put rectangles on the screen. Each test
 * builds a hierarchy, lets a frame or a forced rebuild run the layout, and compares the result
 * with numbers worked out by hand. The y axis points up, so a column fills from its upper edge
 * towards smaller y. Positions set by hand hold only while no active group controls them.
 */
namespace ZelvonDrift.Engine.Tests.UI;

public class RectLayoutTests
{
    // A canvas scaled from 1920x1080 matching height: at 720 high one unit is 2/3 pixel, at 1080 one pixel.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Anchors_and_pivots_place_rectangles_in_window_pixels(int width, int height)
    {
        using var host = new TestHost(configure: o => o.Renderer = new NullRenderBackend(width, height));
        var canvas = Ui.Canvas(scaled: true);
        // The scale follows the height alone: 720 / 1080 is 2/3, and 2560x1080 gives 1 although it
        // is wider than the reference.
        var s = height / 1080f;

        var badge = new GameObject("badge", typeof(RectTransform)).GetComponent<RectTransform>()!;
        badge.SetParent(canvas.transform, false);
        // Anchor and pivot both sit at the top right, so the badge's corner is held 20 units left
        // of and 30 below the window's. At 1280x720 its left edge is 1280 - 220 * 2/3 = 1133.33.
        badge.anchorMin = badge.anchorMax = Vector2.One;
        badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-20f, -30f);
        badge.sizeDelta = new Vector2(200f, 100f);

        var bar = new GameObject("bar", typeof(RectTransform)).GetComponent<RectTransform>()!;
        bar.SetParent(canvas.transform, false);
        // The anchors stretch the bar along the bottom edge, so its offsets are measured from
        // them: 40 in from each side, and from 10 to 60 in height.
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = new Vector2(1f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.offsetMin = new Vector2(40f, 10f);
        bar.offsetMax = new Vector2(-40f, 60f);

        var centre = new GameObject("centre", typeof(RectTransform)).GetComponent<RectTransform>()!;
        centre.SetParent(canvas.transform, false);
        // Anchors and pivot stay at their default, the middle, so the scale of 0.5 shrinks 300
        // units to 150 around the centre.
        centre.sizeDelta = new Vector2(300f, 300f);
        centre.localScale = new Vector3(0.5f, 0.5f, 1f);

        host.Step();
        Assert.Equal(s, canvas.scaleFactor, 4);
        AssertRect(width - 220f * s, height - 130f * s, 200f * s, 100f * s, Ui.ScreenRect(badge));
        AssertRect(40f * s, 10f * s, width - 80f * s, 50f * s, Ui.ScreenRect(bar));
        AssertRect(width / 2f - 75f * s, height / 2f - 75f * s, 150f * s, 150f * s, Ui.ScreenRect(centre));
        // The bar's own rect is in canvas units, not pixels: 1280 / (2/3) - 80 = 1840.
        Assert.Equal(new Vector2(width / s - 80f, 50f), bar.rect.size);
    }

    [Fact]
    public void A_resized_window_refits_the_canvas_in_the_next_frame()
    {
        var window = new NullRenderBackend(1920, 1080);
        using var host = new TestHost(configure: o => o.Renderer = window);
        var canvas = Ui.Canvas(scaled: true);
        var corner = Ui.Rect(canvas.transform, "corner", 100f, 100f, 10f, 10f);
        host.Step();
        Assert.Equal(100f, Ui.ScreenRect(corner).x, 3);
        // Half the size gives a scale of 0.5: the corner at 100 units falls on pixel 50, while the
        // canvas keeps its 1920x1080 units.
        window.Width = 960;
        window.Height = 540;
        host.Step();
        Assert.Equal(50f, Ui.ScreenRect(corner).x, 3);
        Assert.Equal(new Vector2(1920f, 1080f), canvas.rectTransform.rect.size);
    }

    [Fact]
    public void Layout_groups_place_children_with_padding_spacing_and_alignment()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var column = Ui.Rect(canvas.transform, "column", 0f, 0f, 200f, 400f);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 20, 30, 40);
        v.spacing = 5f;
        v.childForceExpandHeight = false;
        v.childControlWidth = true;
        var rows = Enumerable.Range(0, 3).Select(i => Ui.Rect(column, $"row {i}", 0f, 0f, 50f, 50f + 10f * i)).ToArray();
        // An inactive child takes no part; counted, it would add its 50 and another 5 of spacing
        // to the preferred height of 260.
        var hidden = Ui.Rect(column, "hidden", 0f, 0f, 50f, 50f);
        hidden.gameObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        // From the top: padding 30, rows 50, 60, 70 tall with 5 between; full width less left and right padding.
        Assert.Equal(Engine.Rect.MinMaxRect(10f, 320f, 180f, 370f), Ui.ScreenRect(rows[0]));
        Assert.Equal(Engine.Rect.MinMaxRect(10f, 255f, 180f, 315f), Ui.ScreenRect(rows[1]));
        Assert.Equal(Engine.Rect.MinMaxRect(10f, 180f, 180f, 250f), Ui.ScreenRect(rows[2]));
        Assert.Equal(260f, v.preferredHeight); // 30 + 180 rows + 10 spacing + 40

        var row = Ui.Rect(canvas.transform, "row", 0f, 500f, 400f, 100f);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(10, 10, 10, 10);
        h.spacing = 20f;
        h.childControlWidth = true;
        h.childControlHeight = true;
        // Both cells start with no size, so the sizes checked below come from the group.
        var a = Ui.Rect(row, "a", 0f, 0f, 0f, 0f);
        var b = Ui.Rect(row, "b", 0f, 0f, 0f, 0f);
        b.gameObject.AddComponent<LayoutElement>().preferredWidth = 100f;
        host.Step();
        // 380 inside less 20 spacing; b prefers 100 and both share the 260 left over equally.
        Assert.Equal(Engine.Rect.MinMaxRect(10f, 510f, 140f, 590f), Ui.ScreenRect(a));
        Assert.Equal(Engine.Rect.MinMaxRect(160f, 510f, 390f, 590f), Ui.ScreenRect(b));
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_to_its_rows_and_the_middle_alignment_centres_them()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var list = Ui.Rect(canvas.transform, "list", 0f, 0f, 100f, 10f);
        var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10f;
        g.childForceExpandHeight = false;
        g.childForceExpandWidth = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Two items of 30 and a gap of 10 make 70, replacing the list's starting height of 10. Its
        // width stays 100, so an item 40 wide sits from 30 to 70, and the first one takes the
        // upper place, 40 to 70.
        var item = Ui.Rect(list, "item", 0f, 0f, 40f, 30f);
        Ui.Rect(list, "item 2", 0f, 0f, 40f, 30f);
        host.Step();
        Assert.Equal(70f, list.rect.height);
        Assert.Equal(Engine.Rect.MinMaxRect(30f, 40f, 70f, 70f), Ui.ScreenRect(item));
    }

    [Fact]
    public void The_frame_layout_follows_groups_and_rows_added_reordered_moved_and_removed_between_frames()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var column = Ui.Rect(canvas.transform, "column", 0f, 0f, 200f, 400f);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.childControlWidth = true;
        var first = Ui.Rect(column, "first", 0f, 0f, 50f, 50f);
        var second = Ui.Rect(column, "second", 0f, 0f, 50f, 50f);
        host.Step();
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 350f, 200f, 400f), Ui.ScreenRect(first));
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 300f, 200f, 350f), Ui.ScreenRect(second));

        // Sibling order decides the order in the column, so the two swap places with no other
        // change.
        second.SetSiblingIndex(0);
        host.Step();
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 350f, 200f, 400f), Ui.ScreenRect(second));
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 300f, 200f, 350f), Ui.ScreenRect(first));

        // A group that arrives later, in a row made after the first frames, and a row moved into it.
        var row = Ui.Rect(canvas.transform, "row", 0f, 500f, 400f, 100f);
        var cell = Ui.Rect(row, "cell", 0f, 0f, 10f, 10f);
        host.Step();
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 500f, 10f, 510f), Ui.ScreenRect(cell));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childControlWidth = true;
        h.childControlHeight = true;
        // Cell and first now share the row's width of 400 equally, and second keeps the top of the
        // column it already held.
        first.SetParent(row, false);
        host.Step();
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 500f, 200f, 600f), Ui.ScreenRect(cell));
        Assert.Equal(Engine.Rect.MinMaxRect(200f, 500f, 400f, 600f), Ui.ScreenRect(first));
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 350f, 200f, 400f), Ui.ScreenRect(second));

        // Without their groups (one destroyed, one disabled) the rows stay where they are put.
        Object.Destroy(h);
        v.enabled = false;
        host.Step();
        // Moved by hand, cell stays at 5 and second at 350 - 100 = 250 after a frame, where a
        // working group would have put them back.
        cell.anchoredPosition += new Vector2(5f, 0f);
        second.anchoredPosition += new Vector2(0f, -100f);
        host.Step();
        Assert.Equal(5f, Ui.ScreenRect(cell).x);
        Assert.Equal(250f, Ui.ScreenRect(second).y);
        // Enabling the group is enough to lay the column out again: second returns from 250 to
        // 350.
        v.enabled = true;
        host.Step();
        Assert.Equal(Engine.Rect.MinMaxRect(0f, 350f, 200f, 400f), Ui.ScreenRect(second));
    }

    /// <summary>
    /// Compares to two decimals, since a scale of 2/3 gives values that floats cannot hold exactly.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, Rect actual)
    {
        Assert.Equal(x, actual.x, 2);
        Assert.Equal(y, actual.y, 2);
        Assert.Equal(w, actual.width, 2);
        Assert.Equal(h, actual.height, 2);
    }
}
