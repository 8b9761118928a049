/*
 * Calls the pointer handlers of ButtonFeedback by hand and follows localScale from frame to frame.
 * A press eases to 0.9 of the rest scale, sliding off eases back, and a click snaps to rest and
 * then bounces outwards. The component captures the rest scale itself and measures its animations
 * from that, not from the current scale. The tweens advance only as the host steps.
 */
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class ButtonFeedbackTests : IDisposable
{
    /// <summary>
    /// A rest scale other than 1 exposes code that animates to a fixed scale and not to a multiple
    /// of rest.
    /// </summary>
    private static readonly Vector3 Rest = new(2f, 2f, 1f);

    private readonly GameTestHost host = new();
    private readonly ButtonFeedback feedback;
    private readonly Transform t;

    public ButtonFeedbackTests()
    {
        var go = new GameObject("button", typeof(RectTransform));
        // Adding the component to an inactive object holds back its start-up, so a test can still
        // set fields before Show activates it.
        go.SetActive(false);
        go.transform.localScale = Rest;
        feedback = go.AddComponent<ButtonFeedback>();
        t = go.transform;
    }

    public void Dispose() => host.Dispose();

    private void Show()
    {
        t.gameObject.SetActive(true);
        host.Step();
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void A_press_shrinks_to_the_highlight_scale_and_sliding_off_eases_back_without_a_click()
    {
        Show();
        // The handlers get null event data here, so one that starts reading it would throw.
        feedback.OnPointerDown(null!);
        host.Step(3);
        var midway = t.localScale.X;
        // Between the rest of 2 and the target of 2 * 0.9 = 1.8, which shows easing and not a
        // jump.
        Assert.InRange(midway, 1.8f, 1.99f);
        host.Step(10);
        Near(Rest * 0.9f, t.localScale);

        feedback.OnPointerExit(null!);
        Assert.False(feedback.clicked);
        host.Step(10);
        Near(Rest, t.localScale);
    }

    [Fact]
    public void A_click_snaps_back_to_rest_then_bounces_out_by_the_click_bounce_and_ends_at_rest()
    {
        Show();
        feedback.OnPointerDown(null!);
        host.Step(3);
        feedback.OnPointerClick(null!);
        Assert.True(feedback.clicked);
        // No frame has been stepped since the click, so the snap has to happen inside the handler.
        Assert.Equal(Rest, t.localScale);

        // The peak is tracked frame by frame because the bounce is over by the end. Its ceiling is
        // 2 * 1.05 = 2.1.
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            largest = Math.Max(largest, t.localScale.X);
        }
        Assert.InRange(largest, 2.05f, 2f * 1.05f + 1e-3f);
        Near(Rest, t.localScale);

        // The pointer leaving after a click leaves the button alone.
        feedback.OnPointerExit(null!);
        Assert.False(DOTween.IsTweening(t));
    }

    [Fact]
    public void A_zero_click_bounce_leaves_the_button_at_rest_after_a_click()
    {
        feedback.clickBounce = 0f;
        Show();
        feedback.OnPointerDown(null!);
        host.Step(3);
        feedback.OnPointerClick(null!);
        Assert.Equal(Rest, t.localScale);
        Assert.False(DOTween.IsTweening(t));
    }

    [Fact]
    public void A_scale_changed_by_other_code_is_undone_by_the_next_press_until_the_rest_is_captured_again()
    {
        Show();
        t.localScale = new Vector3(5f, 5f, 5f);
        feedback.OnPointerDown(null!);
        host.Step(20);
        // The press aims at 0.9 of the captured 2, not of the current 5. After UpdateLocalScale
        // the rest is 5, and the target becomes 4.5.
        Near(Rest * 0.9f, t.localScale);

        t.localScale = new Vector3(5f, 5f, 5f);
        feedback.UpdateLocalScale();
        feedback.OnPointerDown(null!);
        host.Step(20);
        Near(new Vector3(4.5f, 4.5f, 4.5f), t.localScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Showing_the_button_bounces_it_once_only_when_the_start_bounce_is_on(bool bounce)
    {
        feedback.useStartBounceAnimation = bounce;
        t.gameObject.SetActive(true);
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            largest = Math.Max(largest, t.localScale.X);
        }
        // The start bounce may peak at 2 * 1.25 = 2.5. With it switched off, the scale must not
        // exceed rest in any frame.
        if (bounce) Assert.InRange(largest, 2.2f, 2f * 1.25f + 1e-3f);
        else Assert.Equal(2f, largest);
        Near(Rest, t.localScale);
    }

    [Fact]
    public void A_press_during_a_bounce_starts_from_rest()
    {
        Show();
        feedback.OnPointerClick(null!);
        host.Step(3);
        // Confirms that the bounce is under way, since otherwise the press would prove nothing. A
        // press that took this scale for rest would settle away from 1.8.
        Assert.NotEqual(Rest, t.localScale);
        feedback.OnPointerDown(null!);
        host.Step(20);
        Near(Rest * 0.9f, t.localScale);
    }
}
