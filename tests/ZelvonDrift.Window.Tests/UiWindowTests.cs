/*
 * Draws the UI test scene in a window, clicks its play button with the scripted mouse, and checks
 * the result in both object state and pixels. One screenshot shows the scene at rest and another
 * the button enlarged by its tween. Rectangles, scales, texts and the screen height are copied out
 * while the host runs, and the pictures are examined after it closes.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class UiWindowTests(XvfbFixture display)
{
    [Fact]
    public void The_ui_test_scene_draws_fills_texts_and_buttons_and_a_real_click_runs_the_button_tween()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var before = temp.File("before.png");
        var input = new ScriptedInput();
        // Keeps the pointer off the button until the click, so the first picture shows it at rest.
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = UiTestScene.Name, Screenshots = [new ScreenshotRequest(before, 10)] };

        Rect fill, title, play;
        // The peak is assigned only if the tween is caught, so it needs a starting value; the
        // shotTaken assertion reports a miss before the value is used.
        Vector3 restScale, peakScale = Vector3.One, endScale;
        string counterBefore, counterAfter;
        var peakShot = temp.File("peak.png");
        var shotTaken = false;
        int height;
        using (var host = new DesktopHost(options, input))
        {
            host.LoadFirstScene();
            host.Engine.Step(10);
            height = Screen.height;
            fill = ScreenRect(UiTestScene.TimerFill);
            title = ScreenRect(UiTestScene.Title);
            play = ScreenRect(UiTestScene.PlayButton);
            var button = GameObject.Find(UiTestScene.PlayButton)!.transform;
            var counter = GameObject.Find(UiTestScene.ClickCounter)!.GetComponent<Text>()!;
            restScale = button.localScale;
            counterBefore = counter.text;

            // A real click through the window host: the event system hears the scripted mouse.
            input.Click(play.center);
            for (var i = 0; i < 12; i++)
            {
                // Each pass schedules the same file for the coming frame until the scale exceeds
                // 1.06. Scheduling then stops, so the file keeps the very frame whose scale is
                // stored in peakScale.
                if (!shotTaken) host.Engine.ScheduleScreenshot(peakShot, Time.frameCount + 1);
                host.Engine.Step();
                if (!shotTaken && button.localScale.X > 1.06f)
                {
                    shotTaken = true;
                    peakScale = button.localScale;
                }
            }
            // Leaves the tween time to finish, since the scale must be back at exactly one.
            host.Engine.Step(40);
            endScale = button.localScale;
            counterAfter = counter.text;
        }

        var png = PngImage.Load(before);
        Assert.False(Frames.LooksBlank(png));
        // Turns a screen height counted from the bottom into a picture row: with height 720, y =
        // 700 becomes row 19.
        int Row(float screenY) => height - 1 - (int)screenY;

        // The timer bar is filled 70% with the accent colour from the left; the rest shows the track.
        var fillY = Row(fill.center.Y);
        // With the bar 70% full, 0.35 is the middle of the filled part and 0.85 the middle of the
        // rest, both well away from the boundary.
        Assert.True(Frames.Near(png[(int)(fill.x + fill.width * 0.35f), fillY], Accent(), 10), $"filled part is {png[(int)(fill.x + fill.width * 0.35f), fillY]}");
        Assert.False(Frames.Near(png[(int)(fill.x + fill.width * 0.85f), fillY], Accent(), 60), "the unfilled part is drawn filled");

        // The title's letters are white on the dark bar.
        var bright = 0;
        // Counts near-white pixels in the left 40% of the title's rectangle; needing more than 150
        // keeps a few stray bright pixels from passing as letters.
        for (var y = (int)title.yMin; y < (int)title.yMax; y++)
            for (var x = (int)title.xMin; x < (int)(title.xMin + title.width * 0.4f); x++)
                if (png[x, Row(y)] is var c && c.r > 200 && c.g > 200 && c.b > 200) bright++;
        Assert.True(bright > 150, $"only {bright} bright pixels in the title");

        // The play button is green beside its label, and its surroundings are not.
        var side = png[(int)(play.x + play.width * 0.1f), Row(play.center.Y)];
        Assert.True(IsGreen(side), $"button shows {side}");
        Assert.False(IsGreen(png[(int)play.xMax + 4, Row(play.center.Y)]), "green outside the button at rest");

        Assert.Equal(Vector3.One, restScale);
        Assert.Equal("Clicks: 0", counterBefore);
        Assert.Equal("Clicks: <b>1</b>", counterAfter);
        Assert.True(shotTaken, "the punch never scaled the button up");
        Assert.Equal(Vector3.One, endScale);
        // Mid-punch the drawn button reaches past where its edge was.
        var peak = PngImage.Load(peakShot);
        // Growth is shared by both sides, so a 200 wide button at scale 1.1 reaches 10 pixels past
        // its old edge. Sampling half way, 5 pixels out, stays clear of the new edge.
        var reach = (int)(play.width * (peakScale.X - 1f) * 0.5f);
        Assert.True(IsGreen(peak[(int)play.xMax + reach / 2, Row(play.center.Y)]), $"scaled by {peakScale.X} but not drawn wider");
    }

    /// <summary>
    /// Scales the colour's 0 to 1 channels to bytes so it can be compared with picture pixels: 0.2
    /// becomes 51.
    /// </summary>
    private static (byte, byte, byte) Accent()
    {
        var c = UiTestScene.Accent;
        return ((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f));
    }

    /// <summary>
    /// Green must be strong and also lead red by more than 50 and blue by more than 40, which rules
    /// out white and grey.
    /// </summary>
    private static bool IsGreen((byte r, byte g, byte b) c) => c.g > 120 && c.g > c.r + 50 && c.g > c.b + 40;

    /// <summary>
    /// Uses the bottom left and top right corners as screen pixels, so the object must exist and
    /// the host still be running when this is called.
    /// </summary>
    private static Rect ScreenRect(string name)
    {
        var corners = new Vector3[4];
        ((RectTransform)GameObject.Find(name)!.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
