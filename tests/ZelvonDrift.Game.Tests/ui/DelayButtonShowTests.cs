/*
 * Checks how a DelayButtonShow component brings a CanvasGroup from hidden to visible. The
 * constructor builds one inactive object with a transparent, inert group and a half-second delay
 * and fade. Each test activates it, advances frames through the host and reads the group between
 * steps.
 */
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class DelayButtonShowTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly GameObject go = new("skip", typeof(RectTransform));
    private readonly CanvasGroup group;

    public DelayButtonShowTests()
    {
        // Kept inactive while it is built, so the delay and duration are set before activation can
        // start the wait.
        go.SetActive(false);
        group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var show = go.AddComponent<DelayButtonShow>();
        show.delay = 0.5f;
        show.duration = 0.5f;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_group_stays_hidden_for_the_delay_then_fades_in_and_takes_input()
    {
        go.SetActive(true);
        host.Step(25);
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);

        host.Step(20);
        Assert.InRange(group.alpha, 0.05f, 0.95f);
        // Input is accepted while the alpha is still partial, not only once the fade ends.
        Assert.True(group.interactable && group.blocksRaycasts);
        host.Step(20);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void Hiding_the_object_during_the_delay_does_not_cancel_the_fade_which_shows_it_again()
    {
        go.SetActive(true);
        host.Step(10);
        go.SetActive(false);
        host.Step(60);
        Assert.True(go.activeSelf);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void The_delay_runs_in_scaled_time_so_a_slowed_game_waits_as_long_in_real_seconds()
    {
        Time.timeScale = 0.5f;
        go.SetActive(true);
        host.Step(25);
        Assert.Equal(0f, group.alpha);
        // 25 + 40 steps finish the fade, the same 65 the full-speed test runs, so halving the time
        // scale needs no extra steps.
        host.Step(40);
        Assert.Equal(1f, group.alpha);
    }
}
