using System.Text.Json;
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// A ghost match the way a player reaches it, headless from a fresh data folder: a first run earns the stake, then the
/// menu autopilot opens the lobby, queues, the match is found and the fee taken, the level autopilot races the ghost,
/// the podium credits the prize and continue leads back to the menu.
/// </summary>
public class GhostMatchEndToEndTests
{
    private const int MaxFrames = 16000;

    [Fact]
    public void After_a_first_run_the_autopilot_queues_races_a_ghost_and_the_fee_and_prize_reach_the_save_record()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("remote-config.json"), """{ "values": { "game_balance": "0" }, "tests": [ { "id": "balance_test", "variants": [ { "values": { "game_balance": "0" } } ] } ] }""");
        var options = new LaunchOptions { DataDir = temp.Path, Headless = true, Offline = true, Autopilot = true, FixedFrameTime = true, LobbyVisits = [1] };
        List<int> scenes = [];
        int? coinsBeforeFee = null, coinsAfterFee = null, feeMatch = null;
        int? p1 = null, p2 = null, prizeShown = null, coinsAtPodium = null;
        bool sawGhost = false, sawCountdown = false;
        int lastMenuCoins = 0;
        using (var host = new DesktopHost(options))
        {
            using var log = Debug.Capture();
            host.LoadFirstScene();
            var save = SaveDataManager.SaveData;
            for (var frame = 0; frame < MaxFrames; frame++)
            {
                host.Engine.Step();
                var active = SceneManager.GetActiveScene().buildIndex;
                if (active == GameScenes.MenuBuildIndex)
                {
                    if (coinsBeforeFee is null && Object.FindObjectOfType<MultiplayerManager>() is { state: MatchState.Found })
                    {
                        coinsBeforeFee = lastMenuCoins;
                        coinsAfterFee = save.coins;
                        feeMatch = MultiplayerManager.matchIndex;
                    }
                    lastMenuCoins = save.coins;
                }
                else if (active > GameScenes.MenuBuildIndex && GameManager.GameMode == GameMode.Ghosts)
                {
                    sawGhost |= Object.FindObjectOfType<CarGhostController>() is { state: GhostState.Playing };
                    sawCountdown |= GameManager.Instance?.matchTimer is { gameObject.activeInHierarchy: true };
                    if (p1 is null && MultiplayerResultsManager.Instance is { } podium && podium.p1Score + podium.p2Score > 0 && podium.sequence is not null)
                    {
                        p1 = podium.p1Score;
                        p2 = podium.p2Score;
                        prizeShown = podium.reward;
                        coinsAtPodium = save.coins;
                    }
                }
                if (scenes.Count > 0 && scenes[^1] == active) continue;
                scenes.Add(active);
                if (scenes.Count == 6) break;
            }

            var first = LevelsHolder.Instance.levels[0].buildIndex;
            // Preload, menu, a first run, menu, the match (the first ghost matches are on the first level), menu.
            Assert.Equal([0, 1, first, 1, first, 1], scenes);
            Assert.Empty(log.Errors);
            Assert.True(sawCountdown, "the match had no countdown");
            Assert.True(sawGhost, "no ghost raced the player");

            var match = GameBalance.Instance.MultiplayerData.availableMatches[feeMatch ?? throw new Xunit.Sdk.XunitException("no match was found in the lobby")];
            Assert.Equal(coinsBeforeFee - match.fee, coinsAfterFee);
            var prize = (int)Math.Round((1.0 - GameBalance.Instance.MultiplayerData.gameTax) * match.reward, MidpointRounding.ToEven);
            Assert.Equal(prize, prizeShown);
            Assert.NotNull(p1);
            var won = p1 > p2;
            // The prize is in the record before the podium plays, and nothing else moves the coins after the fee.
            Assert.Equal(coinsAfterFee + (won ? prize : 0), coinsAtPodium);
            Assert.Equal(coinsAtPodium, save.coins);
            Assert.Equal(1, save.ghostMatchesPlayed);
            Assert.Equal(won ? 1 : 0, save.winsInRow);
            Assert.Equal(1, save.matchesPlayed);
            Assert.Equal(2, save.scores.Count);
            Assert.Equal(p1, save.scores[^1]);
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.Path, "prefs.json")));
        var stored = JsonUtility.FromJson<SaveData>(prefs.RootElement.GetProperty("strings").GetProperty("SaveData").GetString()!);
        Assert.Equal(coinsAtPodium, stored.coins);
        Assert.Equal(1, stored.ghostMatchesPlayed);
        Assert.DoesNotContain("[Error]", File.ReadAllText(Path.Combine(temp.Path, "log.txt")));
    }
}
