/*
 * Runs the match scoreboard headlessly and compares its rows, pivots and badges with the cars
 * behind them. Every test starts from a Match, which sets the balance and game mode, builds the
 * board, adds two cars and steps one frame. The tests then write scores or positions straight into
 * the car components, step the rig and read the board back. Balance and game mode are static
 * state, so they are set before the board and cars that may read them. Row and Badge look entries
 * up by car, which keeps most assertions independent of list order.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>
/// The match scoreboard as built for a level, in a ghost match between the player's car and an opponent with a
/// ghost controller: its rows, their order and glide, the ghost's displayed total, and the badge over the opponent.
/// </summary>
public sealed class ScoreboardUIManagerTests
{
    /// <summary>
    /// The scene shared by these tests: the board on its own canvas, a car that is mine and a ghost
    /// car on the ghost layer. The rig is built without its score display, so the canvas made here
    /// is the one the fixture works with.
    /// </summary>
    private sealed class Match : IDisposable
    {
        public Match(GameMode mode = GameMode.Ghosts, Vector3? ghostAt = null)
        {
            Rig = new ScoringRig(withDisplay: false);
            Balance();
            GameManager.GameMode = mode;
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            canvas.gameObject.AddComponent<CanvasScaler>();
            var gameUi = SessionUiStyle.Fill(canvas.rectTransform, "Game UI");
            Board = MatchScoreboardHud.Build(canvas.rectTransform, gameUi, new SessionUiStyle());
            Player = FixtureCar("Player", mine: true, new Vector3(-3f, 0f, 0f));
            Ghost = FixtureCar("Ghost", mine: false, ghostAt ?? new Vector3(3f, 0f, 0f), Layers.Ghost);
            GhostController = Ghost.gameObject.AddComponent<CarGhostController>();
            // One frame lets the cars and the board run before a test looks at them; without it
            // the assertions would read the state straight after construction.
            Rig.Step();
        }

        public ScoringRig Rig { get; }

        public ScoreboardUIManager Board { get; }

        public CarScoreController Player { get; }

        public CarScoreController Ghost { get; }

        public CarGhostController GhostController { get; }

        /// <summary>
        /// Single throws when the car has no row or more than one, so a missing or doubled
        /// registration fails right here.
        /// </summary>
        public MultiplayerScoreBoardEntryAttributes Row(CarScoreController car) => Board.cars.Single(e => e.Key == car).Value;

        public GhostPlayerFloatingBadge Badge(CarScoreController car) => Board.badges.Single(b => b.target == car.transform);

        /// <summary>
        /// Reads the rank from the pivot, not from the row: sorting reorders the pivots at once,
        /// while the rows glide after them.
        /// </summary>
        public static int Sibling(MultiplayerScoreBoardEntryAttributes row) => row.pivot!.GetSiblingIndex();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void In_a_ghost_match_the_player_reads_you_with_the_highlighter_and_no_badge_and_the_ghost_reads_p2_with_its_badge_in_the_second_colour()
    {
        using var m = new Match();
        Assert.True(m.Board.mpScoreboard!.activeSelf);
        // The test has not called RegisterCar yet, so two entries mean that the cars reached the
        // board while the constructor ran.
        Assert.Equal(2, m.Board.cars.Count);

        var mine = m.Row(m.Player);
        Assert.Equal("you", mine.playerNumberText!.text);
        Assert.True(mine.highlighter!.activeSelf);
        Assert.Null(mine.carGhostController);
        Assert.False(m.Badge(m.Player).gameObject.activeSelf);

        var ghost = m.Row(m.Ghost);
        Assert.Equal("p2", ghost.playerNumberText!.text);
        Assert.False(ghost.highlighter!.activeSelf);
        Assert.Same(m.GhostController, ghost.carGhostController);
        var badge = m.Badge(m.Ghost);
        Assert.True(badge.gameObject.activeInHierarchy);
        Assert.Equal("p2", badge.floatingPlayerNumberText!.text);
        // Colours are indexed from zero, so p2 takes entry 1.
        Assert.Equal(m.Board.playerColors[1], badge.floatingPlayerBadge!.color);
        // Guards the assertion above: with two equal colours it would pass even for a badge
        // painted in the first player's colour.
        Assert.NotEqual(m.Board.playerColors[0], m.Board.playerColors[1]);

        // Rows and pivots are copies under their own parents; the pivots follow a header at index 0.
        Assert.All(m.Board.cars, e => Assert.Same(m.Board.scoreboardVisualEntriesParent, e.Value.transform.parent));
        Assert.All(m.Board.cars, e => Assert.Same(m.Board.scoreboardTransformEntriesParent, e.Value.pivot!.parent));
        Assert.Equal(new[] { "Player", "Ghost" }, m.Board.cars.Select(e => e.Value.pivot!.name));
        // A second registration of the same car changes nothing.
        m.Board.RegisterCar(m.Ghost);
        Assert.Equal(2, m.Board.cars.Count);
        Assert.Equal(2, m.Board.badges.Count);
    }

    [Theory]
    [InlineData(GameMode.SinglePlayer)]
    [InlineData(GameMode.RecordGhosts)]
    public void Outside_ghost_matches_the_board_is_hidden_and_registering_a_car_makes_nothing(GameMode mode)
    {
        using var m = new Match(mode);
        // An explicit call on top of whatever the constructor set off, so the mode check is tested
        // inside RegisterCar as well.
        m.Board.RegisterCar(m.Ghost);
        Assert.False(m.Board.mpScoreboard!.activeSelf);
        Assert.Empty(m.Board.cars);
        Assert.Empty(m.Board.badges);
        // Passing true includes inactive objects, so a row that was copied and merely hidden would
        // still be found.
        Assert.Empty(m.Board.scoreboardVisualEntriesParent!.GetComponentsInChildren<MultiplayerScoreBoardEntryAttributes>(true));
        Assert.Empty(m.Board.screenBadgesHolder!.GetComponentsInChildren<GhostPlayerFloatingBadge>(true));
    }

    /// <summary>
    /// Worked cases: 10000 × 0.75 + 8000 × 0.25 = 9500; 7000 × 0.75 + 8001 × 0.25 = 7250.25, which
    /// is cut to 7250. With no recording, the ghost's own 8000 is shown whole, not a quarter of it.
    /// </summary>
    [Theory]
    [InlineData(10000f, 8000f, 9500)]
    [InlineData(7000f, 8001f, 7250)]
    [InlineData(-1f, 8000f, 8000)]
    public void A_ghost_shows_three_quarters_of_its_recorded_score_and_a_quarter_of_its_own_truncated(float recorded, float own, int shown)
    {
        using var m = new Match();
        m.Ghost.savedScore = own;
        // A negative recorded value in the test data means no snapshot at all, which is a
        // different case from a snapshot with score zero.
        m.GhostController.snapshot = recorded < 0f ? null : new GhostData.RecordSnapshot { score = recorded };
        m.Player.savedScore = 1234f;
        m.Rig.Step();

        var row = m.Row(m.Ghost);
        Assert.Equal(shown, row.currentLiveScore);
        Assert.Equal(shown.ConvertToCurrency(), row.liveScoreText!.text);
        // The player's own row is its scorer's total.
        Assert.Equal(1234.ConvertToCurrency(), m.Row(m.Player).liveScoreText!.text);
    }

    [Fact]
    public void When_the_ghost_overtakes_the_rows_swap_within_a_quarter_second_and_glide_to_their_places()
    {
        using var m = new Match();
        m.Player.savedScore = 5000f;
        m.Ghost.savedScore = 3000f;
        m.Rig.Seconds(1f);
        var mine = m.Row(m.Player);
        var ghost = m.Row(m.Ghost);
        Assert.Equal((1, 2), (Match.Sibling(mine), Match.Sibling(ghost)));
        // The row must be at rest on its pivot here, because the positions captured below serve as
        // the fixed top and bottom places for the rest of the test.
        Assert.True(Vector3.Distance(mine.pivot!.position, mine.transform.position) < 0.01f);
        Assert.True(mine.transform.position.Y > ghost.transform.position.Y);
        var top = mine.transform.position;
        var bottom = ghost.transform.position;

        m.Ghost.savedScore = 6000f;
        // The loop gives up after one second of game time, so a swap that fails to come ends in a
        // failed assertion instead of a hang.
        var overtaken = Time.time;
        while (Match.Sibling(ghost) != 1 && Time.time - overtaken < 1f) m.Rig.Step();
        // The extra one and a half frames allow for the interval running out between two frames
        // and the swap being seen only after a whole step.
        Assert.True(Time.time - overtaken <= ScoreboardUIManager.SortInterval + m.Rig.FrameTime * 1.5f, $"swapped after {Time.time - overtaken} s");
        Assert.Equal(2, Match.Sibling(mine));
        // The cars list is reordered along with the pivots, so its index is a rank too and not the
        // order of registration.
        Assert.Equal(m.Player, m.Board.cars[1].Key);

        // The pivots trade places at once; the rows follow over a few frames, neither jumping nor staying.
        m.Rig.Step();
        Assert.Equal(top.Y, ghost.pivot!.position.Y, 2);
        // One unit of distance from both ends separates a glide in progress from a row that has
        // jumped to the top or has not left the bottom.
        Assert.True(ghost.transform.position.Y > bottom.Y + 1f && ghost.transform.position.Y < top.Y - 1f, $"ghost row at {ghost.transform.position.Y}");
        m.Rig.Seconds(0.5f);
        Assert.Equal(top.Y, ghost.transform.position.Y, 1);
        Assert.Equal(bottom.Y, mine.transform.position.Y, 1);

        // Equal scores keep the order they had.
        m.Player.savedScore = 6000f;
        // A full second outlasts the sort interval, so the tie is put through sorting before the
        // order is read.
        m.Rig.Seconds(1f);
        Assert.Equal((1, 2), (Match.Sibling(ghost), Match.Sibling(mine)));
    }

    /// <summary>
    /// Chosen against the rig's camera, which stands at (0, 8, -14), looks along +z and is pitched
    /// 25 degrees down: the first two places lie 24 units further along z, the last one 16 units
    /// behind it.
    /// </summary>
    public static TheoryData<string, Vector3> Placements => new()
    {
        { "in view", new Vector3(2f, 0f, 10f) },
        { "ahead far to the right", new Vector3(60f, 0f, 10f) },
        { "behind the camera", new Vector3(0f, 0f, -30f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_badge_floats_over_an_opponent_in_view_and_waits_on_the_border_when_it_is_off_screen_or_behind_the_camera(string where, Vector3 at)
    {
        using var m = new Match(ghostAt: at);
        // The badge travels towards realPosition over several frames, so it gets a second to
        // arrive.
        m.Rig.Seconds(1f);
        var board = m.Board;
        var badge = m.Badge(m.Ghost);
        var cam = m.Rig.Camera;
        float w = Screen.width, h = Screen.height;
        // The margin is stored as a fraction of the screen, so it is scaled to pixels for each
        // axis before it is compared.
        var (mx, my) = (board.badgeScreenMargin.X * w, board.badgeScreenMargin.Y * h);
        var projected = cam.WorldToScreenPoint(m.Ghost.transform.position);
        // realPosition already includes badgeOffset; taking it off gives the bare point that can
        // be compared with the projection or the border.
        var spot = new Vector2(badge.realPosition.X - board.badgeOffset.X, badge.realPosition.Y - board.badgeOffset.Y);
        var scale = badge.transform.localScale.X;

        switch (where)
        {
            case "in view":
                Assert.Equal(projected.X, spot.X, 2);
                Assert.Equal(projected.Y, spot.Y, 2);
                Assert.Equal(board.badgeScale.min, scale, 4);
                break;
            case "ahead far to the right":
                Assert.True(projected.X > w, $"projected at {projected}");
                Assert.Equal(w - mx, spot.X, 1);
                Assert.InRange(spot.Y, my, h - my);
                // Off screen the badge grows beyond the minimum scale that it has while the car is
                // in view.
                Assert.True(scale > board.badgeScale.min && scale <= board.badgeScale.max, $"scale {scale}");
                break;
            // Seen from the camera the car is about 11 units behind and 14 below. Both values are
            // negative, so dividing height by depth gives a positive result and the projection
            // lands in the upper half. Clamping that point as it stands would put the badge on the
            // wrong border.
            default:
                // Behind and below the camera the car projects above the middle; its badge sits on the bottom border.
                Assert.True(projected.Z < 0f && projected.Y > h / 2f, $"projected at {projected}");
                Assert.Equal(my, spot.Y, 1);
                Assert.InRange(spot.X, mx, w - mx);
                break;
        }
        // The badge has arrived where it belongs.
        Assert.True(Vector3.Distance(badge.realPosition, badge.transform.position) < 0.5f, $"badge at {badge.transform.position}, bound for {badge.realPosition}");
    }

    [Fact]
    public void A_badge_shown_again_appears_at_its_place_and_a_badge_whose_car_is_gone_is_dropped()
    {
        using var m = new Match();
        var badge = m.Badge(m.Ghost);
        badge.gameObject.SetActive(false);
        m.Ghost.transform.position = new Vector3(-5f, 0f, 20f);
        m.Rig.Step();
        // While hidden, the badge still gets a new target but is not moved, so the two positions
        // differ. That makes the check after reactivation meaningful.
        Assert.NotEqual(badge.realPosition, badge.transform.position);
        badge.gameObject.SetActive(true);
        // No frame is stepped in between: the jump to the target has to happen during activation
        // itself, or the badge would be seen sliding in from its old place.
        Assert.Equal(badge.realPosition, badge.transform.position);

        Object.Destroy(m.Ghost.gameObject);
        // Two frames leave room for the destruction to take effect and for the board to notice it
        // afterwards.
        m.Rig.Step(2);
        Assert.DoesNotContain(badge, m.Board.badges);
        Assert.True(badge.gameObject.IsDestroyed);
        // The badge that remains is the player's, which stays in the list although it is switched
        // off.
        Assert.Single(m.Board.badges);
        // The rows stay; the board keeps running.
        Assert.Equal(2, m.Board.cars.Count);
        m.Rig.Seconds(0.5f);
    }
}
