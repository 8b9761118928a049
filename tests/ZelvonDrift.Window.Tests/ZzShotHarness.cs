/*
 * Drives the game with scripted clicks or the autopilot and saves pictures of the menu and of
 * levels 2 to 4 under /tmp/shots. Nothing here compares the pictures with a reference. Each test
 * steps the engine by hand, so the step counts decide which moment Shot captures. The menu test is
 * one continuous session in which every click builds on the state left by the one before.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class ZzShotHarness(XvfbFixture display)
{
    private static void Shot(DesktopHost host, string name)
    {
        // Schedules the next frame, then steps past it: called at frame 100, it requests 101 and
        // returns at 103. Each shot therefore also advances the game by three frames.
        host.Engine.ScheduleScreenshot($"/tmp/shots/{name}.png", Time.frameCount + 1);
        host.Engine.Step(3);
    }

    private static Vector2 Centre(string name)
    {
        var rt = (RectTransform)GameObject.Find(name)!.transform;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal, so their mean is the middle: (100, 40) and (300, 80) give
        // (200, 60). The result is used as a mouse position, which needs a canvas whose world
        // units are screen pixels.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void Menu_shots()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var input = new ScriptedInput();
        input.SetMousePosition(new Vector2(5f, 5f));
        using var host = new DesktopHost(new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true }, input);
        host.LoadFirstScene();
        // Waits at most 300 frames, stopping as soon as the scene with build index 1 is active.
        for (var i = 0; i < 300 && SceneManager.GetActiveScene().buildIndex != 1; i++) host.Engine.Step();
        host.Engine.Step(60);
        Shot(host, "menu");
        input.Click(Centre("Next Car"));
        host.Engine.Step(40);
        Shot(host, "menu-unowned");
        input.Click(Centre("Previous Car"));
        host.Engine.Step(10);
        // The save data is edited first, because the reload and refresh below are what bring the
        // new values to the car and the menu.
        SaveDataManager.SaveData.ownedCars[0].upgrades = 4;
        SaveDataManager.SaveData.coins = 9000;
        CarSpawnManager.Instance!.LoadMyCar();
        MainMenuUI.Instance!.RefreshUI();
        host.Engine.Step(30);
        Shot(host, "menu-upgrade4");
        input.Click(Centre("Upgrade Car"));
        // Kept short to catch the flash: the picture comes 7 frames after the click, while the
        // next one waits 60 more.
        host.Engine.Step(6);
        Shot(host, "menu-upgrade5-flash");
        host.Engine.Step(60);
        Shot(host, "menu-upgrade5");
        input.Click(Centre(MainMenuScene.OptionsButtonName));
        host.Engine.Step(30);
        Shot(host, "options-en");
        LocalizationResource.CurrentLanguageIndex = LocalizationResource.RightToLeftLanguageIndex;
        host.Engine.Step(10);
        Shot(host, "options-ar");
        input.Click(Centre(ZelvonDrift.Content.OptionsPanel.CloseButtonName));
        host.Engine.Step(30);
        Shot(host, "menu-ar");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Level_shots(int level)
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Autopilot = true, Scene = level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        using var host = new DesktopHost(options);
        host.LoadFirstScene();
        host.Engine.Step(700);
        Shot(host, $"level{level}-a");
        // With the frames Shot itself steps, the second picture falls 503 frames after the first.
        host.Engine.Step(500);
        Shot(host, $"level{level}-b");
    }
}
