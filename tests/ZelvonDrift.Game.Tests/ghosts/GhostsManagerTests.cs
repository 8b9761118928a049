/*
 * Checks how an opponent is chosen for a ghost match. With more than two past scores, TargetScore
 * turns them and the win streak into a target, and Choose takes the weakest ghost of the level
 * strictly above it, or the weakest of all if none is; with two or fewer, the count of ghost
 * matches played indexes the ghosts sorted by score. The first tests call these methods with
 * hand-made saves. The last two load whole levels, to follow the counters from match to match and
 * to see the fallback to a solo run when no ghost exists.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Ghosts;

public sealed class GhostsManagerTests
{
    /// <summary>
    /// Carries a score and a level but no snapshots. That is enough for choosing, though it could
    /// not be played.
    /// </summary>
    private static GhostData Ghost(float score, int level = 2) => new() { score = score, levelIndex = level, recordLength = 1 };

    private static SaveData Player(int[] scores, int winsInRow = 0, int ghostMatchesPlayed = 0) =>
        new() { scores = scores.ToList(), winsInRow = winsInRow, ghostMatchesPlayed = ghostMatchesPlayed };

    /// <summary>
    /// Each row holds the scores, the streak, the expected estimate, the streak's change, the
    /// target, the ghosts and the chosen score. In the second row 2500 and 3500 average to 3000,
    /// less 1000 gives 2000, and 2001 is the weakest ghost above that.
    /// </summary>
    [Theory]
    // Three scores: recent is their mean; with one win the streak adds nothing. The ghost on the target is skipped.
    [InlineData(new[] { 1000, 2000, 3000 }, 1, 2000, 0, 2000, new[] { 3000f, 2000f, 1500f, 2500f }, 2500f)]
    // Six scores: the last three over all six (15000 / 6), the overall mean 3500; no streak takes a third off.
    [InlineData(new[] { 1000, 2000, 3000, 4000, 5000, 6000 }, 0, 3000, -1000, 2000, new[] { 2001f, 1000f, 2000f }, 2001f)]
    // Every ghost at or below the target: the weakest, not the strongest.
    [InlineData(new[] { 1000, 2000, 3000 }, 2, 2000, 667, 2667, new[] { 900f, 2600f, 2667f }, 900f)]
    // The midpoint 2.5 rounds to the even 2 (away from zero it would be 3 and no ghost would score above it).
    [InlineData(new[] { 19, 0, 0, 1 }, 1, 2, 0, 2, new[] { 2f, 3f }, 3f)]
    public void Beyond_two_scores_the_weakest_ghost_above_the_skill_estimate_moved_by_the_streak_is_chosen(int[] scores, int streak, int competitive, int difficulty, int target, float[] ghosts, float chosen)
    {
        using var host = new GameTestHost();
        using var log = Debug.Capture();
        Assert.Equal(target, GhostsManager.TargetScore(scores, streak, 2f, out var c, out var d));
        Assert.Equal((competitive, difficulty), (c, d));

        // The extra ghost belongs to level 3 and scores just above the target. In the first row it
        // has 2001, nearer than the right answer 2500, so a choice that ignored the level would
        // fail.
        var store = ghosts.Select(s => Ghost(s)).Append(Ghost(target + 1f, level: 3)).ToList();
        Assert.Equal(chosen, GhostsManager.Choose(store, 2, Player(scores, streak), 2f)!.score);
        // The whole log must equal these three lines, so the direct call to TargetScore above
        // writes nothing and Choose writes each line once.
        Assert.Equal(
            [$"Competitive Score: {competitive}", $"Difficulty Addition: {difficulty}", $"Final Competitive Score: {target}"],
            log.Entries.Select(e => e.Message));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_win_limit_that_cannot_work_sets_the_difficulty_as_the_default_limit_does(float winLimitToLose)
    {
        using var host = new GameTestHost();
        int[] scores = [1000, 2000, 3000];
        var expected = GhostsManager.TargetScore(scores, 2, 2f, out _, out var difficulty);
        // A difficulty other than zero proves that the limit matters for these scores; otherwise
        // the comparison below would hold for any fallback.
        Assert.Equal(667, difficulty);
        Assert.Equal(expected, GhostsManager.TargetScore(scores, 2, winLimitToLose, out _, out _));
    }

    /// <summary>
    /// The ghosts of level 2 sort to 100, 200, 300, and the match count is the index into that
    /// list. Counts of 3 and 40 are held at the last entry.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 200f)]
    [InlineData(2, 300f)]
    [InlineData(3, 300f)]
    [InlineData(40, 300f)]
    public void With_at_most_two_scores_the_matches_started_pick_the_ghost_in_order_and_past_the_list_the_strongest(int ghostMatchesPlayed, float chosen)
    {
        using var host = new GameTestHost();
        var store = new List<GhostData> { Ghost(300f), Ghost(50f, level: 4), Ghost(100f), Ghost(200f) };
        // The two scores of 5000 lie far above every ghost, yet they have no influence while there
        // are only two of them.
        Assert.Equal(chosen, GhostsManager.Choose(store, 2, Player([5000, 5000], ghostMatchesPlayed: ghostMatchesPlayed), 2f)!.score);
    }

    [Fact]
    public void Equal_scores_keep_their_store_order_and_a_level_without_recordings_has_no_choice()
    {
        using var host = new GameTestHost();
        var (a, b, c) = (Ghost(2500f), Ghost(2500f), Ghost(1000f));
        var save = Player([1000, 2000, 3000], winsInRow: 1);
        // The target is 2000, so a and b tie at 2500 and the one that comes first in the store
        // must win; the next line swaps them.
        Assert.Same(a, GhostsManager.Choose([a, c, b], 2, save, 2f));
        Assert.Same(b, GhostsManager.Choose([b, c, a], 2, save, 2f));
        // Without scores the match count 0 picks the weakest ghost, wherever it stands in the
        // store.
        Assert.Same(c, GhostsManager.Choose([a, b, c], 2, Player([]), 2f));
        Assert.Null(GhostsManager.Choose([a, b, c], 3, save, 2f));
        Assert.Null(GhostsManager.Choose([], 2, save, 2f));
    }

    [Fact]
    public void A_new_player_meets_the_three_weakest_ghosts_in_turn_then_the_one_their_scores_call_for()
    {
        var ghosts = new[] { 400f, 100f, 300f, 200f }.Select(s => GhostLevelRun.Straight(150, s)).ToList();
        using var run = new GhostLevelRun(GameMode.Ghosts, ghosts, gameTimer: 2f);
        var met = new List<float>();
        for (var match = 0; match < 4; match++)
        {
            if (match > 0) run.Load();
            met.Add(GhostsManager.Instance!.chosenGhost!.score);
            // The count has already gone up when the level is loaded, while the choice used the
            // count before it: match 0 meets the weakest ghost.
            Assert.Equal(match + 1, run.Save.ghostMatchesPlayed);
            run.RunUntil(() => run.Session.GameState == GameState.InResults, 30f);
            // The score is added once the results are open, so the fourth match is the first to be
            // chosen from three scores.
            Assert.Equal(match + 1, run.Save.scores.Count);
        }
        // The idle player scored 0 three times and lost every match: the estimate is 0, and 100 is the weakest above it.
        Assert.Equal([100f, 200f, 300f, 100f], met);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    public void A_level_with_no_ghost_to_race_is_driven_alone_with_a_message_and_the_fee_back(int feePaid)
    {
        // Captured before the run is built, because the missing ghost is reported while the level
        // loads.
        using var log = Debug.Capture();
        using var run = new GhostLevelRun(GameMode.Ghosts, [GhostLevelRun.Straight(100, 500f, level: 3)], save: s =>
        {
            s.coins = 1000 - feePaid;
            s.matchesPlayed = 4;
            // As the lobby notes the fee it took.
            GhostsManager.matchFeePaid = feePaid;
        });

        var error = Assert.Single(log.Errors);
        Assert.Contains("no playable recording of level 2", error.Message);
        Assert.Null(run.Ghost);
        Assert.Equal(GameMode.SinglePlayer, GameManager.GameMode);
        // Both rows end on 1000 coins: 750 plus the 250 handed back, or 1000 with nothing to
        // return.
        Assert.Equal(1000, run.Save.coins);
        // The solo run counts as a match played but not as a ghost match, so it does not use up
        // one of the early opponents.
        Assert.Equal(0, run.Save.ghostMatchesPlayed);
        Assert.Equal(5, run.Save.matchesPlayed);
        // The noted fee is cleared with the refund, so a later level cannot pay it out again.
        Assert.Equal(0, GhostsManager.matchFeePaid);
        var notice = run.Session.noGhostNotice!;
        Assert.True(notice.activeInHierarchy);
        Assert.Equal(feePaid > 0, run.Session.feeRefundedNotice!.activeSelf);
        Assert.False(run.Session.matchTimer!.gameObject.activeSelf);

        // No countdown: the solo run starts, plays out and opens the single-player results.
        run.RunUntilInGame();
        run.Step(400);
        Assert.False(notice.activeSelf);
        run.RunUntil(() => run.Session.GameState == GameState.InResults, 60f);
        Assert.True(run.Session.resultsUI!.activeSelf);
        // Still the one error from loading: playing the solo run to its results adds none.
        Assert.Single(log.Errors);
    }
}
