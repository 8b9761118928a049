/*
 * Walks the ghost lobby through its states with mouse clicks and takes a screenshot of each: menu,
 * open lobby, queue and found match. Rectangles and texts are read from the live scene while the
 * lobby is open, then used after the host is disposed to pick the pixels to compare. The steps
 * depend on their order, since the coins must be set before the lobby opens and PLAY must be
 * measured before queuing hides it.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonTools;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class LobbyWindowTests(XvfbFixture display)
{
    [Fact]
    public void A_click_on_the_ghost_mode_draws_the_lobby_over_the_menu_and_play_draws_the_queue_then_the_found_panel()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        // The A/B test pinned to the control balance: a balance swapped in mid-queue would rightly end the queue unpaid.
        File.WriteAllText(temp.File("remote-config.json"), """{ "values": { "game_balance": "0" }, "tests": [ { "id": "balance_test", "variants": [ { "values": { "game_balance": "0" } } ] } ] }""");
        var menuShot = temp.File("menu.png");
        var lobbyShot = temp.File("lobby.png");
        var queueShot = temp.File("queue.png");
        var foundShot = temp.File("found.png");
        var input = new ScriptedInput();
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Scene = MainMenuScene.Name };

        Rect play, fee, prize, card;
        string feeText, prizeText, timer;
        MatchState found;
        int height;
        using (var host = new DesktopHost(options, input))
        {
            host.LoadFirstScene();
            host.Engine.Step(30);
            // Fixes the balance before the lobby opens, because the stake and prize expected below
            // follow from these 600 coins.
            SaveDataManager.SaveData.coins = 600;
            MainMenuUI.Instance!.SetCoinsValue(false);
            height = Screen.height;
            host.Engine.ScheduleScreenshot(menuShot, Time.frameCount + 1);
            host.Engine.Step(2);

            // Clicks use the rectangle's centre in screen coordinates as it is; only PNG lookups
            // need the flip done by Row.
            input.Click(ScreenRect(GameObject.Find(MainMenuScene.GhostModeButtonName)!).center);
            host.Engine.Step(20);
            var lobby = Object.FindObjectOfType<MultiplayerManager>()!;
            play = ScreenRect(GameObject.Find(LobbyPanel.PlayButtonName)!);
            fee = ScreenRect(lobby.feeBackground!.gameObject);
            prize = ScreenRect(lobby.rewardText!.transform.parent!.parent!.gameObject);
            card = ScreenRect(GameObject.Find("Lobby Card")!);
            feeText = lobby.feeText!.text;
            prizeText = lobby.rewardText.text;
            host.Engine.ScheduleScreenshot(lobbyShot, Time.frameCount + 1);
            host.Engine.Step(2);

            input.Click(play.center);
            // Well inside the shortest wait (1 s): the queue is still up.
            host.Engine.Step(30);
            timer = lobby.queueTimerText!.text;
            host.Engine.ScheduleScreenshot(queueShot, Time.frameCount + 1);
            host.Engine.Step(2);

            // Steps up to 400 frames until the state changes, and fails here on a timeout rather
            // than later on a misleading picture.
            Assert.True(host.Engine.StepUntil(() => lobby.state == MatchState.Found, 400), "no match was found");
            found = lobby.state;
            // One frame later than the other shots, which gives the panel a frame after the state
            // change before it is captured.
            host.Engine.ScheduleScreenshot(foundShot, Time.frameCount + 2);
            host.Engine.Step(3);
        }

        Assert.Equal(MatchState.Found, found);
        // The expected text goes through the same currency formatter, so this checks the amount
        // and not the format.
        Assert.Equal(500.ConvertToCurrency(), feeText);
        // 600 coins: the dearest stake they cover is 500 for a prize of 750, less a quarter, the half going to even.
        Assert.Equal(562.ConvertToCurrency(), prizeText);
        Assert.Equal("0:00", timer);

        int Row(float screenY) => height - 1 - (int)screenY;
        var menu = PngImage.Load(menuShot);
        var lobbyPng = PngImage.Load(lobbyShot);
        var queue = PngImage.Load(queueShot);
        var foundPng = PngImage.Load(foundShot);
        foreach (var png in new[] { lobbyPng, queue, foundPng }) Assert.False(Frames.LooksBlank(png));

        // The card is drawn over the menu: where the garage was lit, the lobby's dark card is now.
        var middle = ((int)card.center.X, Row(card.center.Y - card.height * 0.35f));
        Assert.NotEqual(menu[middle.Item1, middle.Item2], lobbyPng[middle.Item1, middle.Item2]);
        // Sampled 12% in from the left edge instead of at the centre: a button at x 100 and 200
        // wide is read at column 124. The queue check below reads the same pixel.
        Assert.True(IsGreen(lobbyPng[(int)(play.x + play.width * 0.12f), Row(play.center.Y)]), $"PLAY shows {lobbyPng[(int)(play.x + play.width * 0.12f), Row(play.center.Y)]}");
        // Fee on black, prize on gold-brown, both with a gold coin at their left.
        var feeCoin = lobbyPng[(int)(fee.x + fee.width * 0.08f), Row(fee.center.Y)];
        Assert.True(IsGold(feeCoin), $"fee coin shows {feeCoin}");
        var prizeCoin = lobbyPng[(int)(prize.x + prize.width * 0.08f), Row(prize.center.Y)];
        Assert.True(IsGold(prizeCoin), $"prize coin shows {prizeCoin}");
        // Queuing hides PLAY; the found panel hides the queue's CANCEL.
        Assert.False(IsGreen(queue[(int)(play.x + play.width * 0.12f), Row(play.center.Y)]), "PLAY still drawn while queuing");
        // Searches 12 pixels round a point 10 below PLAY's centre; the next line repeats the same
        // search on the found panel, so the two differ only in the lobby's state.
        Assert.True(Frames.AnyNear(queue, (int)play.center.X, Row(play.center.Y - 10f), 12, IsHot), "no CANCEL where PLAY was");
        Assert.False(Frames.AnyNear(foundPng, (int)play.center.X, Row(play.center.Y - 10f), 12, IsHot), "CANCEL still drawn once found");
    }

    /// <summary>
    /// Green must lead red by more than 50 and blue by more than 40, so white or grey such as (200,
    /// 200, 200) fails however bright it is.
    /// </summary>
    private static bool IsGreen((byte r, byte g, byte b) c) => c.g > 120 && c.g > c.r + 50 && c.g > c.b + 40;

    /// <summary>
    /// The cap on blue keeps white out, which would pass the red and green limits.
    /// </summary>
    private static bool IsGold((byte r, byte g, byte b) c) => c.r > 200 && c.g > 160 && c.b < 110;

    /// <summary>
    /// Blue is bounded on both sides: pure red (255, 0, 0) has too little of it and magenta (255,
    /// 0, 255) too much.
    /// </summary>
    private static bool IsHot((byte r, byte g, byte b) c) => c.r > 180 && c.g < 110 && c.b > 60 && c.b < 160;

    private static Rect ScreenRect(GameObject go)
    {
        // Corners 0 and 2 are opposite, lower left and upper right, and so give the rectangle's
        // minimum and maximum.
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
