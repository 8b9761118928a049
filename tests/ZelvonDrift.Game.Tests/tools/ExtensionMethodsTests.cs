/*
 * Covers the extension methods for random picks, lists, vectors, text, transforms, screen points,
 * layer masks, image tints and canvas group fades. Most tests call a method once and compare the
 * value it returns. The fade tests instead start ToggleCanvasFade and step the host, because alpha
 * and the active flag change over frames. They get their panel from Group, and their step counts
 * assume 60 frames for a fade of one second. Tests that change the culture put it back, since
 * other code reads the same setting.
 */
using System.Globalization;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class ExtensionMethodsTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_seeded_random_item_is_the_same_for_the_same_seed_and_count()
    {
        var items = Enumerable.Range(0, 50).ToList();
        var picks = Enumerable.Range(0, 20).Select(seed => items.GetRandomItem(seed)).ToArray();
        Assert.Equal(picks, Enumerable.Range(0, 20).Select(seed => items.GetRandomItem(seed)));
        // Without this check, a method that ignored the seed and returned one fixed item would
        // pass the comparison above. Duplicates among the 20 picks are allowed.
        Assert.True(picks.Distinct().Count() > 5);
    }

    [Fact]
    public void An_unseeded_random_item_covers_the_whole_list()
    {
        var items = new[] { 'a', 'b', 'c' };
        // With three items and even odds, the chance that 200 draws miss one of them is
        // negligible, so the unseeded test is random without being flaky in practice.
        var seen = Enumerable.Range(0, 200).Select(_ => items.GetRandomItem()).ToHashSet();
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(0.0f, "a")]
    [InlineData(0.24f, "a")]
    [InlineData(0.25f, "c")] // strict: the threshold equal to a running total moves on; b has weight 0
    [InlineData(0.99f, "c")]
    public void A_weighted_pick_takes_the_first_element_whose_running_total_exceeds_the_threshold(float draw, string expected)
    {
        string[] items = ["a", "b", "c"];
        // The weights sum to 4, so as shares of the whole the running totals are 0.25, 0.25 and 1.
        // A draw of 0.24 stops at a; 0.25 exceeds neither of the first two totals and falls
        // through to c.
        double[] weights = [1, 0, 3];
        Assert.Equal(expected, ExtensionMethods.PickWeighted(items, weights, draw));
    }

    [Fact]
    public void A_draw_of_exactly_one_or_all_zero_weights_picks_nothing_and_says_so()
    {
        using var log = Debug.Capture();
        // Equal weights give running totals of 0.5 and 1, and a draw of 1 is not below either, so
        // the search runs off the end and returns null.
        Assert.Null(ExtensionMethods.PickWeighted(new[] { "a", "b" }, new double[] { 1, 1 }, 1f));
        Assert.Null(new List<string> { "a", "b" }.GetWeightedRandom(new List<double> { 0, 0 }));
        Assert.Equal(2, log.Errors.Count(e => e.Message == "No element has been chosen in weighted random picking"));
    }

    [Fact]
    public void Mismatched_weights_are_reported_and_a_missing_weight_counts_as_zero()
    {
        using var log = Debug.Capture();
        // With c lacking a weight and a weighing 0, b is the only element that can win, so the
        // result does not depend on the random draw. The mismatch is reported, but the pick still
        // goes ahead.
        var pick = new[] { "a", "b", "c" }.GetWeightedRandom(new double[] { 0, 2 });
        Assert.Equal("b", pick);
        Assert.Contains(log.Errors, e => e.Message == "Make sure weights match up with elements count");
    }

    [Fact]
    public void Weighted_picks_follow_the_weights()
    {
        // The fixed seed makes the run repeatable. A weight of 3 out of 4 predicts 3000 ones in
        // 4000 picks, and the allowed 200 either way is about seven standard deviations.
        Random.InitState(7);
        var items = new[] { 0, 1 };
        var ones = Enumerable.Range(0, 4000).Count(_ => items.GetWeightedRandom(new double[] { 1, 3 }) == 1);
        Assert.InRange(ones, 2800, 3200);
    }

    [Fact]
    public void Swap_exchanges_in_place_and_returns_the_same_list()
    {
        var list = new List<int> { 1, 2, 3 };
        // Returning the same instance allows chaining, and it also means the caller's own list is
        // changed.
        Assert.Same(list, list.Swap(0, 2));
        Assert.Equal([3, 2, 1], list);
    }

    [Fact]
    public void Set_replaces_only_the_given_components()
    {
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).Set(y: 9));
        // A Vector2 has no z, so the value passed for it has no effect on the result.
        Assert.Equal(new Vector2(1, 9), new Vector2(1, 2).Set(y: 9, z: 5));
        // Passing 0 has to count as a given value; it must not be mistaken for an argument that
        // was left out.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), new Color(0.1f, 0.2f, 0.3f, 1f).Set(a: 0));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Currency_groups_digits_in_threes(int amount, string expected)
    {
        // The separator comes from the ambient culture, so the test fixes it and restores it in
        // finally, even when the assertion throws. The int.MinValue row matters because its
        // absolute value does not fit in an int.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, amount.ConvertToCurrency());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Currency_uses_the_current_cultures_group_separator()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting groups digits with a full stop, which shows that the comma is not
            // hard-coded.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.234.567", 1234567.ConvertToCurrency());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("x", "<b>x</b>", "<i>x</i>", "<size=40>x</size>")]
    [InlineData("<b>open", "<b>open", "<i><b>open</i>", "<size=40><b>open</size>")]
    [InlineData("a<i>b", "<b>a<i>b</b>", "a<i>b", "<size=40>a<i>b</size>")]
    [InlineData("<size=3>", "<b><size=3></b>", "<i><size=3></i>", "<size=3>")]
    [InlineData("<B>", "<b><B></b>", "<i><B></i>", "<size=40><B></size>")]
    public void Tag_helpers_wrap_unless_their_marker_is_already_there(string source, string bold, string italic, string size)
    {
        // The helpers look for their opening tag anywhere in the text and compare case. So
        // "<b>open" stays as it is although the tag is never closed, "<B>" is wrapped again, and
        // any "<size=" blocks a new size, whatever its number.
        Assert.Equal(bold, source.Bold());
        Assert.Equal(italic, source.Italic());
        Assert.Equal(size, source.Size(40));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f, "<color=#FF7F00>t</color>")]
    [InlineData(0.1f, 0.2f, 0.3f, "<color=#19334C>t</color>")]
    [InlineData(2f, -1f, 0f, "<color=#FF0000>t</color>")]
    public void Color_writes_truncated_upper_case_hex_without_alpha(float r, float g, float b, string expected)
    {
        // Channels are clamped to 0..1, scaled by 255 and cut off: 0.5 gives 127.5 and so 7F, 0.1
        // gives 25.5 and so 19. The alpha of 0.3 must leave no trace in the tag.
        Assert.Equal(expected, "t".Color(new Color(r, g, b, 0.3f)));
        // Text that already carries a color tag comes back unchanged, so the blue is ignored.
        Assert.Equal("<color=red>t</color>", "<color=red>t</color>".Color(Color.blue));
    }

    [Fact]
    public void Append_starts_a_new_builder()
    {
        var sb = "Coins: ".Append(42);
        Assert.Equal("Coins: 42", sb.ToString());
    }

    [Fact]
    public void Distances_and_directions_use_world_positions()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        // Neither object has a parent, so these are world positions, 4 apart along z.
        a.position = new Vector3(1, 0, 0);
        b.position = new Vector3(1, 0, 4);
        Assert.Equal(4f, a.DistanceTo(b));
        Assert.Equal(5f, Vector3.Zero.DistanceTo(new Vector3(3, 4, 0)));
        Assert.Equal(4f, b.position.DistanceTo(a));
        // The difference (0, 0, 4) is scaled to length 1, so a direction says nothing about
        // distance.
        Assert.Equal(new Vector3(0, 0, 1), a.DirectionTo(b));
        Assert.Equal(new Vector3(0, 0, -1), b.position.DirectionTo(a));
        // Two equal points have no direction; the result is zero, not the NaN that dividing by a
        // zero length would give.
        Assert.Equal(Vector3.Zero, a.DirectionTo(a.position));
    }

    [Theory]
    [InlineData(640f, 360f, 640f, 360f, 0f)]   // centre: stays, angle 0
    [InlineData(640f, 2000f, 640f, 680f, 0f)]  // straight up, 40 px from the top
    [InlineData(5000f, 360f, 1240f, 360f, 90f)] // right, 40 px from the edge
    [InlineData(640f, 400f, 640f, 680f, 0f)]  // inside the rectangle: still moved out to the border
    [InlineData(-1000f, 360f, 40f, 360f, -90f)]
    public void Screen_edge_clamp_meets_the_inset_border(float x, float y, float ex, float ey, float angle)
    {
        // The rows imply a 1280 x 720 screen with its centre at (640, 360). An inset of 40 leaves
        // a border from 40 to 1240 across and 40 to 680 up. The point is pushed along the ray from
        // the centre until it meets that border, and the angle is measured from straight up,
        // positive to the right.
        var p = new Vector2(x, y).ScreenPointEdgeClamp(new Vector2(40, 40), out var deg);
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        Assert.Equal(angle, deg, 2);
    }

    [Fact]
    public void Screen_edge_clamp_on_a_diagonal_stops_at_the_nearer_edge()
    {
        // The target lies 1000 right of and 1000 above the centre. The top edge is only 360 away
        // and the side 640, so the ray stops after 360 on both axes: 640 + 360 = 1000 across, 720
        // up.
        var p = new Vector2(1640, 1360).ScreenPointEdgeClamp(Vector2.Zero, out var deg);
        Assert.Equal(45f, deg, 2);
        Assert.Equal(1000f, p.X, 1);
        Assert.Equal(720f, p.Y, 1);
    }

    /// <summary>
    /// An empty mask gives -1. With several bits set the highest wins, and int.MinValue is bit 31
    /// alone, so a negative mask must work like any other.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1 << 8, 8)]
    [InlineData((1 << 8) | (1 << 3), 8)]
    [InlineData(1, 0)]
    [InlineData(int.MinValue, 31)]
    public void GetIndex_is_the_highest_layer_in_the_mask(int mask, int expected) =>
        Assert.Equal(expected, new LayerMask(mask).GetIndex());

    /// <summary>
    /// The wrap at 32 agrees with C# itself, where shifting an int uses only the low five bits of
    /// the shift count.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 9, false)]
    [InlineData(1 << 8, 40, true)] // 40 mod 32 is 8
    [InlineData(0, 0, false)]
    public void LayerMask_contains_tests_the_layer_bit_mod_32(int mask, int layer, bool expected) =>
        Assert.Equal(expected, LayerMaskExtensions.Contains(mask, layer));

    [Theory]
    [InlineData(null, null, null, 0.25f, 1f, 0.5f, 0.25f, 0.25f)]
    [InlineData(0f, null, 1f, null, 0f, 0.5f, 1f, 1f)]
    [InlineData(null, null, null, null, 1f, 0.5f, 0.25f, 1f)]
    public void SetColor_replaces_only_the_given_channels_of_an_image_tint(float? r, float? g, float? b, float? a, float er, float eg, float eb, float ea)
    {
        var image = new GameObject("image").AddComponent<Image>();
        // The starting channels differ from one another except for red and alpha, so a mix-up of
        // green or blue would show. Null keeps a channel, while 0 is a real value and overwrites
        // it.
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        image.SetColor(r, g, b, a);
        Assert.Equal(new Color(er, eg, eb, ea), image.color);
    }

    /// <summary>
    /// Builds a panel whose alpha, input flags and active state agree with each other, fully on or
    /// fully off, as the starting point for a fade.
    /// </summary>
    private static CanvasGroup Group(bool shown)
    {
        var go = new GameObject("panel");
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = group.blocksRaycasts = shown;
        go.SetActive(shown);
        return group;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Showing_a_group_fades_it_in_over_the_duration_in_real_time_and_unlocks_it_at_once(float timeScale)
    {
        var group = Group(shown: false);
        // Set before the toggle; the step counts below are the same for each scale, so the fade
        // must not follow game time.
        Time.timeScale = timeScale;

        group.ToggleCanvasFade(true, 1f);
        Assert.True(group.gameObject.activeSelf);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);

        host.Step(30); // 0.5 s of real time: half way, eased out
        // Easing out quadratically, half the time gives 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, group.alpha, 0.01f);
        // This makes 62 steps for a 60-frame fade, and the two spare frames absorb rounding in the
        // frame time.
        host.Step(32);
        Assert.Equal(1f, group.alpha);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Hiding_a_group_locks_it_at_once_fades_it_out_and_then_deactivates_it(float timeScale)
    {
        var group = Group(shown: true);
        Time.timeScale = timeScale;

        group.ToggleCanvasFade(false, 1f);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);

        host.Step(30);
        // The same easing downwards leaves 1 - 0.75 = 0.25. The object must still be active here,
        // as switching it off early would cut the visible fade short.
        Assert.Equal(0.25f, group.alpha, 0.01f);
        Assert.True(group.gameObject.activeSelf);
        host.Step(32);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.gameObject.activeSelf);
    }

    [Fact]
    public void A_group_toggled_again_and_again_fades_each_time_from_where_its_alpha_is_and_ends_as_last_told()
    {
        var group = Group(shown: true);
        for (var round = 0; round < 3; round++)
        {
            group.ToggleCanvasFade(false, 1f);
            host.Step(70);
            Assert.Equal(0f, group.alpha);
            Assert.False(group.gameObject.activeSelf);

            group.alpha = 0.5f; // moved by hand: the next fade starts here, not where the last one began
            group.ToggleCanvasFade(true, 1f);
            host.Step(30);
            // Half way through, the fade has covered 0.75 of the remaining 0.5, which gives 0.5 +
            // 0.375 = 0.875. Starting from 0 would give 0.75.
            Assert.Equal(0.875f, group.alpha, 0.01f);
            host.Step(40);
            Assert.Equal(1f, group.alpha);
            Assert.True(group.gameObject.activeSelf);
        }

        // A show interrupted by a hide, interrupted in turn by a show: the group stays on and ends opaque.
        group.ToggleCanvasFade(false, 1f);
        // The pauses of 20, 10 and 10 steps are shorter than a fade, so each toggle interrupts one
        // still running. A leftover deactivation from either hide would switch the panel off
        // during the last 70 steps.
        host.Step(20);
        group.ToggleCanvasFade(true, 1f);
        host.Step(10);
        group.ToggleCanvasFade(false, 1f);
        host.Step(10);
        group.ToggleCanvasFade(true, 1f);
        host.Step(70);
        Assert.True(group.gameObject.activeSelf);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void A_group_whose_tweens_another_panel_killed_still_fades_on_its_next_toggles()
    {
        var group = Group(shown: true);
        group.ToggleCanvasFade(false, 1f);
        host.Step(70);
        group.ToggleCanvasFade(true, 1f);
        host.Step(70);
        // As a results pulse or a powerup card does with the groups it animates.
        DOTween.Kill(group);

        group.ToggleCanvasFade(false, 1f);
        host.Step(30);
        // The range is wide because the point is only that alpha moves at all: a toggle that
        // relied on the killed tweens would leave it at 1.
        Assert.InRange(group.alpha, 0.2f, 0.8f);
        host.Step(40);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.gameObject.activeSelf);
        group.ToggleCanvasFade(true, 1f);
        host.Step(70);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Showing_a_group_while_it_fades_out_finishes_the_hide_and_leaves_it_shown()
    {
        var group = Group(shown: true);
        group.ToggleCanvasFade(false, 1f);
        // Twenty steps are a third of the fade, so the hide is still under way when the show
        // begins.
        host.Step(20);

        group.ToggleCanvasFade(true, 1f);
        Assert.Equal(0f, group.alpha); // the hide jumped to its end, without switching the group off
        host.Step(70);

        Assert.True(group.gameObject.activeSelf);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);
    }

    [Fact]
    public void Hiding_a_group_while_it_fades_in_completes_the_show_first()
    {
        var group = Group(shown: false);
        group.ToggleCanvasFade(true, 1f);
        host.Step(20);

        group.ToggleCanvasFade(false, 1f);
        // No frame has passed since the toggle, so the jump to 1 happens inside the call, and the
        // hide then fades from fully opaque.
        Assert.Equal(1f, group.alpha);
        host.Step(70);

        Assert.False(group.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void At_a_time_scale_of_zero_a_group_shows_and_hides_at_the_next_frame()
    {
        // With game time stopped, one frame has to be enough in spite of the duration of 1 s, so a
        // paused game can still open and close panels.
        Time.timeScale = 0f;
        var group = Group(shown: false);
        group.ToggleCanvasFade(true, 1f);
        host.Step();
        Assert.Equal(1f, group.alpha);

        group.ToggleCanvasFade(false, 1f);
        host.Step();
        Assert.Equal(0f, group.alpha);
        Assert.False(group.gameObject.activeSelf);
    }
}
