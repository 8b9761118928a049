/*
 * Checks the menu's free gift: claiming it, the countdown that survives a restart, and the minutes
 * and amounts taken from the balance data. The restart test runs two hosts one after the other on
 * a shared data folder, moving the second one's clock forward. The other tests install a balance
 * first and then build the widget or ask TimedReward directly.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Progression;
using ZelvonDrift.Timers;

namespace ZelvonDrift.Game.Tests.Content.Menu;

public sealed class TimedRewardTests : IDisposable
{
    /// <summary>
    /// Belongs to the test and not to a host, so the saved claim outlives the first host.
    /// </summary>
    private readonly string folder = GameTestHost.NewDataFolder();

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as a file still in use, does not fail the
        // test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on every use, because each host loads its own menu and an earlier reference would
    /// be stale.
    /// </summary>
    private static TimerObject Widget => GameObject.Find(TimedRewardWidget.ObjectName)!.GetComponent<TimerObject>()!;

    private static string Countdown => GameObject.Find(TimedRewardWidget.TimerTextName)!.GetComponentInChildren<Text>(includeInactive: true)!.text;

    [Fact]
    public void The_menu_gift_is_waiting_for_a_new_player_a_click_pays_it_and_the_countdown_runs_on_across_a_restart()
    {
        DateTime claimedAt;
        using (var first = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder))
        using (var log = Debug.Capture())
        {
            NetworkAccess.Offline = true;
            first.Host.LoadFirstScene(GameScenes.MenuBuildIndex);
            first.Step(30);
            Assert.Equal(TimerObject.TimerState.Ready, Widget.timerState);
            var coins = SaveDataManager.SaveData.coins;

            // A player's click on the gift.
            var pointer = new AutopilotPointer();
            Assert.True(pointer.Click(first.Input, (RectTransform)Widget.transform));
            first.Step(3);
            Assert.Equal(coins + GameBalance.Instance.GameData.freeRewardCoins, SaveDataManager.SaveData.coins);
            Assert.Equal(TimerObject.TimerState.Counting, Widget.timerState);
            // A few frames into a 20-minute wait, the remaining part second is dropped, so 20:00
            // is already past.
            Assert.Equal("00:19:59", Countdown);
            claimedAt = first.Host.Clock.UtcNow;
            Assert.Empty(log.Errors);
        }

        // Seven minutes later, a new start of the game on the same data.
        using (var second = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder))
        {
            NetworkAccess.Offline = true;
            ((ManualClock)second.Host.Clock).SetUtcNow(claimedAt.AddMinutes(7));
            var coins = SaveDataManager.SaveData.coins;
            second.Host.LoadFirstScene(GameScenes.MenuBuildIndex);
            second.Step(30);
            Assert.Equal(TimerObject.TimerState.Counting, Widget.timerState);
            // 20 − 7 leaves 13 minutes, less the frames just stepped. The pattern accepts 12 or 13
            // so that it does not hang on a single second.
            Assert.Matches("^00:1[23]:[0-9]{2}$", Countdown);
            Assert.InRange(Widget.GetTimeLeft(), TimeSpan.FromMinutes(12.9), TimeSpan.FromMinutes(13));

            // A click too early pays nothing.
            Widget.BUTTON_Click();
            Assert.Equal(coins, SaveDataManager.SaveData.coins);
            // At 60 frames a second this is the 13 minutes left plus 90 frames, a second and a
            // half of margin.
            second.Step(13 * 60 * 60 + 90);
            Assert.Equal(TimerObject.TimerState.Ready, Widget.timerState);
        }
    }

    [Theory]
    [InlineData("Game Balances/Game Balance", 20, 150, 0)]
    [InlineData("Game Balances/Game Balance V2", 30, 0, 1)]
    public void Each_balance_sets_the_gift_and_its_interval(string path, int minutes, int coins, int powerups)
    {
        using var host = new GameTestHost(dataFolder: folder);
        NetworkAccess.Offline = true;
        // Replaced before the widget is built, since the timer takes its interval from the balance
        // at that point.
        GameBalance.Instance = GameBalance.Load(path);
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var reward = TimedRewardWidget.Build(canvas.rectTransform);
        Assert.Equal(minutes, reward.timer!.minutesToOpen);
        host.Step(3);
        var save = SaveDataManager.SaveData;
        // The test compares gains and not totals, so it does not depend on what a new save starts
        // with.
        var (before, beforePowerups) = (save.coins, save.powerups);
        reward.timer.BUTTON_Click();
        host.Step();
        Assert.Equal((before + coins, beforePowerups + powerups), (save.coins, save.powerups));
    }

    /// <summary>
    /// The first three numbers are configured and the next three expected. Minutes of 0 or −5
    /// become 20, −10 coins become 0 while the powerup stays, and a gift of nothing becomes 150
    /// coins.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 0, 20, 150, 0, "GameData.freeRewardMinutes is 0")]
    [InlineData(-5, 150, 0, 20, 150, 0, "GameData.freeRewardMinutes is -5")]
    [InlineData(20, -10, 1, 20, 0, 1, "cannot be below 0")]
    [InlineData(20, 0, 0, 20, 150, 0, "are both 0")]
    public void A_balance_with_a_gift_it_cannot_give_logs_one_error_naming_the_field_and_the_gift_stays_sane(int minutes, int coins, int powerups, int wantMinutes, int wantCoins, int wantPowerups, string logged)
    {
        using var host = new GameTestHost(dataFolder: folder);
        var balance = ScriptableObject.CreateInstance<GameBalance>();
        balance.name = "Broken";
        balance.GameData = new GameData { freeRewardMinutes = minutes, freeRewardCoins = coins, freeRewardPowerups = powerups };
        GameBalance.Instance = balance;
        using var log = Debug.Capture();
        Assert.Equal(wantMinutes, TimedReward.Minutes());
        Assert.Equal((wantCoins, wantPowerups), TimedReward.Gift());
        // One capture spans both calls above, so a fault may be logged only once between them.
        var error = Assert.Single(log.Errors);
        Assert.Contains("GameBalance \"Broken\"", error.Message);
        Assert.Contains(logged, error.Message);
    }
}
