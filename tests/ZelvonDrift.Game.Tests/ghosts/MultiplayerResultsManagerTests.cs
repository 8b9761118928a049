/*
 * Tests the podium that closes a ghost match, from the crediting of the prize to the button back
 * to the menu. Three of the tests hand scores, fee and prize straight to ShowResults in a scene
 * prepared by the nested Podium, then step the host and read the numbers off the on-screen texts.
 * The other plays a short ghost session and waits for the match to open the podium by itself. Save
 * data and game mode are static, so each test sets them up through a host or fixture that it
 * disposes at the end.
 */
using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Game.Tests.Session;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>The podium of a ghost match as the level builds it, shown for the player's car and an opponent.</summary>
public sealed class MultiplayerResultsManagerTests
{
    private const int Fee = 100;
    private const int Prize = 750;
    private const int CoinsBefore = 1000;

    /// <summary>
    /// Sets up the moment before the hand-over: 1000 coins saved, the podium hidden, and two cars
    /// still active and moving away from their plinths, so that stopping and placing them changes
    /// something the tests can see.
    /// </summary>
    private sealed class Podium : IDisposable
    {
        public Podium()
        {
            Host = new GameTestHost();
            GameManager.GameMode = GameMode.Ghosts;
            Host.LoadEmptyScene(2);
            SaveDataManager.SaveData.coins = CoinsBefore;
            SaveDataManager.Save();
            Manager = MatchPodium.Build(new Vector3(0f, -MatchPodium.Depth, 0f));
            Player = SessionFixture.MakeCar("Player Car", player: true);
            Opponent = SessionFixture.MakeCar("Ghost Car", player: false);
            Player.transform.position = new Vector3(10f, 0f, 40f);
            Opponent.transform.position = new Vector3(-8f, 0f, 70f);
            foreach (var car in new[] { Player, Opponent })
            {
                car.m_CarValuesData.IsActive = true;
                car.GetSystem<Rigidbody>()!.velocity = new Vector3(5f, 0f, 12f);
            }
            // The opponent replays a drive far longer than the run, somewhere else entirely.
            var drive = new GhostData();
            // Positions run from z 100 at k = 0 to z 699.8 at k = 2999. With the tyre pop at 3000,
            // past the last record, the drive cannot run out during the few seconds a test lasts.
            for (var k = 0; k < 3000; k++) drive.Record(new Vector2(100f, 100f + k * 0.2f), 0f, new Vector2(0f, 10f), 0f, 0f, k, false);
            drive.tirePopFrame = 3000;
            Replay = Opponent.gameObject.AddComponent<CarGhostController>();
            Replay.PrepareGhostData(drive);
            // The state change is passed to the replay by hand, since this set-up starts no
            // session that would announce it.
            Replay.Instance_OnGameStateChanged(GameState.InGame);
            Host.Step();
        }

        public GameTestHost Host { get; }

        public MultiplayerResultsManager Manager { get; }

        public CarMasterController Player { get; }

        public CarMasterController Opponent { get; }

        public CarGhostController Replay { get; }

        /// <summary>
        /// Parses the save from its PlayerPrefs text instead of reading the one in memory, so a
        /// credit that was never written out shows up as a difference.
        /// </summary>
        public static SaveData Stored() => JsonUtility.FromJson<SaveData>(PlayerPrefs.GetString(PersistedKeys.SaveData));

        /// <summary>
        /// Reads one number from a group of texts that must all agree: Distinct has to leave a
        /// single string, or the assertion fails. Thousands separators are accepted in the current
        /// culture, so where the comma groups digits "12,000" gives 12000. An empty group fails at
        /// once instead of passing unnoticed.
        /// </summary>
        public static int Shown(Text[] texts)
        {
            Assert.NotEmpty(texts);
            var values = texts.Select(t => t.text).Distinct().ToArray();
            return int.Parse(Assert.Single(values), NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture);
        }

        public static int Shown(Text text) => Shown([text]);

        /// <summary>
        /// Converts to whole steps at 60 a second: 0.9 seconds is 54 steps and 1.8 seconds is 108.
        /// </summary>
        public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The cases are a win, a tie and a loss. A tie counts as not won: at 9000 each the player is
    /// credited nothing, the losing sound plays and the prize goes to the opponent's side.
    /// </summary>
    [Theory]
    [InlineData(12000, 9000, true)]
    [InlineData(9000, 9000, false)]
    [InlineData(4000, 9000, false)]
    public void The_podium_credits_a_win_before_it_plays_counts_each_score_up_to_its_own_and_moves_the_stakes_to_the_winner(int p1, int p2, bool won)
    {
        using var p = new Podium();
        var m = p.Manager;
        Assert.False(m.worldCanvas!.activeSelf);

        m.ShowResults(p1, p2, Fee, Prize);

        // Credited and on disk before the first frame of the show.
        var coinsAfter = CoinsBefore + (won ? Prize : 0);
        Assert.Equal(coinsAfter, SaveDataManager.SaveData.coins);
        Assert.Equal(coinsAfter, Podium.Stored().coins);
        Assert.True(m.worldCanvas.activeSelf);
        Assert.Same(m.GetComponentInChildren<Camera>(true), Camera.main);
        Assert.Equal((0, 0), (Podium.Shown(m.scoresP1), Podium.Shown(m.scoresP2)));
        Assert.Equal((Fee, Fee), (Podium.Shown(m.coinsP1), Podium.Shown(m.coinsP2)));
        // The balance on screen still reads 1000 although the save already holds the credited
        // amount; it catches up only later in the show.
        Assert.Equal(CoinsBefore, Podium.Shown(m.myUICoins!));
        Assert.True(m.skipButton!.gameObject.activeSelf);
        Assert.False(m.continueButton!.gameObject.activeSelf);

        // Both cars stand still on their plinths, the player's on the first.
        foreach (var (car, spot) in new[] { (p.Player, m.p1Pos!), (p.Opponent, m.p2Pos!) })
        {
            Assert.False(car.m_CarValuesData.IsActive);
            Assert.Equal(Vector3.Zero, car.GetSystem<Rigidbody>()!.velocity);
            Assert.True(Vector3.Distance(spot.position, car.transform.position) < 0.01f, $"{car.name} at {car.transform.position}");
        }
        Assert.True(m.p1Pos!.position.X < m.p2Pos!.position.X);

        // The count-up: nothing for a second, then both rise together, each stopping at its own score.
        p.Seconds(0.9f);
        Assert.Equal(0, Podium.Shown(m.scoresP1));
        Assert.False(m.scoreLoopSound!.isPlaying);
        var samples = new List<(int one, int two)>();
        for (var i = 0; i < 140; i++)
        {
            p.Host.Step();
            samples.Add((Podium.Shown(m.scoresP1), Podium.Shown(m.scoresP2)));
            if (i == 60) Assert.True(m.scoreLoopSound.isPlaying);
        }
        // At least one frame must show a value strictly between zero and the lower score, which a
        // jump straight to the result would not produce.
        Assert.Contains(samples, s => s.one > 0 && s.one < Math.Min(p1, p2));
        // Until one side reaches its own score the two numbers must be equal. With 12000 against
        // 9000, (5000, 5000) passes, and so does (10500, 9000), because the second has arrived;
        // (5000, 4000) would fail.
        Assert.All(samples, s => Assert.True(s.one <= p1 && s.two <= p2 && (s.one == s.two || s.one == p1 || s.two == p2), $"{s}"));
        Assert.Equal((p1, p2), samples[^1]);
        // A replay that went on driving would carry the opponent towards its recorded x of 100,
        // far from the plinth.
        Assert.True(Vector3.Distance(m.p2Pos.position, p.Opponent.transform.position) < 0.05f, $"the opponent left its plinth for {p.Opponent.transform.position}");
        Assert.True(p.Replay.data!.currentRecordIndex < 400, "the replay went on");
        Assert.False(m.scoreLoopSound.isPlaying);
        Assert.Equal(won, m.winSound!.isPlaying);
        Assert.Equal(!won, m.loseSound!.isPlaying);

        // The banner slides to the winner's side; the coins move from the fee to the prize or to nothing.
        var coins = new List<(int one, int two)>();
        for (var i = 0; i < 120; i++)
        {
            p.Host.Step();
            coins.Add((Podium.Shown(m.coinsP1), Podium.Shown(m.coinsP2)));
        }
        var (p1Coins, p2Coins) = won ? (Prize, 0) : (0, Prize);
        // Some frame must show the player's coins away from both ends, for instance between 100
        // and 750 on a win, so the change is animated and not a single swap.
        Assert.Contains(coins, c => c.one != Fee && c.one != p1Coins);
        Assert.Equal((p1Coins, p2Coins), coins[^1]);
        Assert.Equal(coinsAfter, Podium.Shown(m.myUICoins!));
        var banner = m.winnerPanel!.rectTransform;
        Assert.Equal(MultiplayerResultsManager.BannerWidth, banner.sizeDelta.X, 3);
        // Negative x is the player's side, matching the plinths, where the first stands at the
        // lower x.
        Assert.Equal(won ? -200f : 200f, banner.anchoredPosition.X, 3);
        Assert.Equal(won ? 1f : 0f, m.coinsPanel!.alpha, 3);
        Assert.False(m.skipButton.gameObject.activeSelf);
        Assert.True(m.continueButton.gameObject.activeSelf);
    }

    [Fact]
    public void Skipping_during_the_count_up_shows_the_final_scores_and_coins_at_once_and_offers_continue_which_goes_back_to_the_menu()
    {
        using var p = new Podium();
        var m = p.Manager;
        m.ShowResults(12000, 9000, Fee, Prize);
        // The count-up starts after about a second, so 108 steps land inside it; the range check
        // below confirms that the skip interrupts a count in progress.
        p.Seconds(1.8f);
        var midway = Podium.Shown(m.scoresP1);
        Assert.InRange(midway, 1, 11999);

        m.BUTTON_SkipAnimation();

        Assert.Equal((12000, 9000), (Podium.Shown(m.scoresP1), Podium.Shown(m.scoresP2)));
        Assert.Equal((Prize, 0), (Podium.Shown(m.coinsP1), Podium.Shown(m.coinsP2)));
        Assert.Equal(CoinsBefore + Prize, Podium.Shown(m.myUICoins!));
        Assert.Equal(-200f, m.winnerPanel!.rectTransform.anchoredPosition.X, 3);
        Assert.False(m.skipButton!.gameObject.activeSelf);
        Assert.True(m.continueButton!.gameObject.activeSelf);
        Assert.False(m.scoreLoopSound!.isPlaying);
        Assert.True(m.winSound!.isPlaying);
        // Nothing of the show is left to change what it settled on.
        p.Seconds(4f);
        Assert.Equal((Prize, 0), (Podium.Shown(m.coinsP1), Podium.Shown(m.coinsP2)));
        Assert.Equal(CoinsBefore + Prize, SaveDataManager.SaveData.coins);

        // The step after the click lets the scene change take effect before the active scene is
        // read.
        m.BUTTON_Continue();
        p.Host.Step();
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(CoinsBefore + Prize, Podium.Stored().coins);
    }

    [Fact]
    public void A_won_ghost_match_ends_on_the_podium_with_the_prize_saved_the_closing_banner_gone_and_the_podium_camera_in_charge()
    {
        using var s = new SessionFixture(GameMode.Ghosts, gameTimer: 0.5f, save: save => save.coins = CoinsBefore);
        MultiplayerManager.matchIndex = 0;
        var match = GameBalance.Instance.MultiplayerData.availableMatches[0];
        // The prize is the reward less the tax share, with halves rounded to the even neighbour: a
        // product of exactly 142.5 would give 142.
        var prize = (int)Math.Round((1.0 - GameBalance.Instance.MultiplayerData.gameTax) * match.reward, MidpointRounding.ToEven);
        var podium = MatchPodium.Build(new Vector3(0f, -MatchPodium.Depth, 0f));
        var ghost = SessionFixture.MakeCar("Ghost", player: false);
        // This camera carries the main camera tag too, so Camera.main can return the podium's
        // camera only once the match has switched this one off.
        var follow = new GameObject("Follow Camera", typeof(Camera)) { tag = Tags.MainCamera }.AddComponent<CameraController>();
        s.RunUntilInGame();
        // Both scores are written directly, which fixes the outcome at 5000 to 4000 however the
        // cars happen to drive.
        s.Scorer.savedScore = 5000f;
        ghost.GetComponent<ZelvonDrift.Scoring.CarScoreController>()!.savedScore = 4000f;
        s.RunUntil(() => podium.worldCanvas!.activeSelf, 15f);

        // Checked as soon as the canvas appears, so the prize has to be on disk before the show
        // has played out.
        Assert.Equal(CoinsBefore + prize, Podium.Stored().coins);
        Assert.False(follow.gameObject.activeSelf);
        Assert.Same(podium.GetComponentInChildren<Camera>(), Camera.main);
        Assert.False(s.Ui!.multiplayerResultsUI.activeSelf);
        Assert.True(Vector3.Distance(podium.p1Pos!.position, s.Car.transform.position) < 0.01f);
        Assert.True(Vector3.Distance(podium.p2Pos!.position, ghost.transform.position) < 0.01f);
        s.RunUntil(() => podium.continueButton!.gameObject.activeSelf, 8f);
        Assert.Equal((5000, 4000), (Podium.Shown(podium.scoresP1), Podium.Shown(podium.scoresP2)));
        Assert.Equal((prize, 0), (Podium.Shown(podium.coinsP1), Podium.Shown(podium.coinsP2)));
    }

    [Fact]
    public void A_second_hand_over_is_refused_with_one_error_and_credits_nothing_more()
    {
        using var p = new Podium();
        p.Manager.ShowResults(12000, 9000, Fee, Prize);
        // Capturing starts after the first hand-over, so the single error counted below belongs to
        // the second.
        using var log = Debug.Capture();
        p.Manager.ShowResults(12000, 9000, Fee, Prize);
        Assert.Contains("already shown", Assert.Single(log.Errors).Message);
        Assert.Equal(CoinsBefore + Prize, SaveDataManager.SaveData.coins);
        Assert.Equal(CoinsBefore + Prize, Podium.Stored().coins);
    }
}
