/*
 * Loads a level with the hold-button scheme and no autopilot, waits for the buttons to appear,
 * then samples the arrows' opacity on both sides of their fade.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content.Levels;

namespace ZelvonDrift.Game.Tests.Content.Levels;

public sealed class LevelControlsTests
{
    [Fact]
    public void The_steering_arrows_show_bright_when_the_hold_buttons_come_up_then_fade_back_while_the_buttons_stay()
    {
        using var run = new ZelvonDrift.Game.Tests.Content.LevelRun(2, InputType.LeftRight, autopilot: false);
        var group = Object.FindObjectOfType<ControlsUI>()!.leftRightControls!.transform;
        var left = group.Find(LevelControls.LeftButtonName)!.gameObject;
        Assert.True(run.Host.Host.StepUntil(() => left.activeInHierarchy, 120), "the hold buttons never showed");
        var arrows = new[] { LevelControls.LeftButtonName, LevelControls.RightButtonName }
            .Select(n => group.Find(n)!.Find(n + " Arrow")!.GetComponent<Image>()!).ToArray();
        // Read before the fade, to prove later that only the arrows dim and not the button behind
        // them.
        var buttonAlpha = left.GetComponent<Image>()!.color.a;

        run.Run(LevelControls.ArrowHintSeconds - 0.5f);
        Assert.All(arrows, a => Assert.Equal(LevelControls.ArrowAlpha, a.color.a, 3));
        // The first stretch stops half a second before the hint ends, so this one finishes two
        // seconds past it, by which time the fade must be complete.
        run.Run(2.5f);
        Assert.All(arrows, a => Assert.Equal(LevelControls.ArrowRestAlpha, a.color.a, 3));
        Assert.Equal(buttonAlpha, left.GetComponent<Image>()!.color.a);
        Assert.True(left.activeInHierarchy);
    }
}
