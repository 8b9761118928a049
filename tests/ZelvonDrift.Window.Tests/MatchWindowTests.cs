/*
 * Plays ghost matches in a real window and checks the pictures they leave. Match loads the level
 * without stepping it, so RaceOnly can swap in a recording before the session picks its opponent;
 * RunUntil then steps the engine to a wanted state and Shot writes a PNG. Screen positions are
 * read while the host is alive, and the PNGs are searched around them after it is disposed.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// A ghost match in a window on the first level, against a hand-made recording: the scoreboard with the tag over the
/// translucent ghost, the tag waiting on the screen border for a ghost out of view, and the podium at the end.
/// Set ZELVON_DRIFT_KEEP_SHOTS to a folder to keep the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public class MatchWindowTests(XvfbFixture display)
{
    [Fact]
    public void A_ghost_match_shows_the_scoreboard_and_the_ghost_tag_and_ends_on_the_podium()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var hud = temp.File("match-hud.png");
        var podium = temp.File("match-podium.png");
        int height;
        Vector3 badgeAt;
        Vector3[] podiumTexts;
        using (var host = Match(temp))
        {
            var line = Object.FindObjectOfType<LevelAutopilot>()!.drivingLine;
            // Along the player's own line, a little ahead of the player.
            RaceOnly(Recording(line, 14f, 11f, Vector3.Zero));
            RunUntil(host, () => GameManager.Instance!.GameState == GameState.InGame, 40f);
            // A short match.
            var session = GameManager.Instance!;
            // Both values are set so the timer starts full at 9 s. The 240 steps are 4 s at the 60
            // frames a second RunUntil counts with, which leaves the match running for the first
            // shot.
            session.timer = session.startTimer = 9f;
            host.Engine.Step(240);
            Shot(host, hud);
            var badge = ScoreboardUIManager.Instance!.badges.Single(b => b.gameObject.activeSelf);
            badgeAt = badge.transform.position;
            height = Screen.height;

            var results = MultiplayerResultsManager.Instance!;
            RunUntil(host, () => results.continueButton!.gameObject.activeSelf, 40f);
            host.Engine.Step(30);
            Shot(host, podium);
            var cam = Camera.main!;
            // The collection expression runs the query here, while the camera and texts still
            // exist; a lazy query would run after the host is gone.
            podiumTexts = [.. results.scoresP1.Concat(results.scoresP2).Select(t => cam.WorldToScreenPoint(t.transform.position))];
        }
        // Copied before the checks, so a frame that fails them can still be looked at.
        Keep(hud, podium);

        var hudPng = PngImage.Load(hud);
        Assert.False(Frames.LooksBlank(hudPng), "the match frame is blank");
        // The tag's colour is where the badge is.
        var tag = MatchScoreboardHud.PlayerColors()[1];
        bool TagColour((byte r, byte g, byte b) c) => Math.Abs(c.r - tag.r * 255) < 40 && Math.Abs(c.g - tag.g * 255) < 40 && Math.Abs(c.b - tag.b * 255) < 40;
        // Screen positions count Y from the bottom and PNG rows from the top, hence the flip: in a
        // 720 high window Y 700 is row 19.
        Assert.True(Frames.AnyNear(hudPng, (int)badgeAt.X, height - 1 - (int)badgeAt.Y, 30, TagColour), $"no tag colour near the badge at {badgeAt}");

        var podiumPng = PngImage.Load(podium);
        Assert.False(Frames.LooksBlank(podiumPng), "the podium frame is blank");
        // The scores are white on the dark stage.
        Assert.All(podiumTexts, p => Assert.True(p.Z > 0f && Frames.AnyNear(podiumPng, (int)p.X, height - 1 - (int)p.Y, 30, c => c.r > 230 && c.g > 230 && c.b > 230), $"no score text at {p}"));
    }

    [Fact]
    public void A_ghost_out_of_view_has_its_tag_on_the_screen_border()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var border = temp.File("match-border.png");
        Vector3 badgeAt;
        float margin;
        using (var host = Match(temp))
        {
            var spawn = GameObject.Find(Content.Levels.LevelBuilder.SpawnPointName)!.transform;
            // A ghost parked well off to the right of the start.
            var parked = spawn.position + spawn.right * 70f + spawn.forward * 8f;
            // The second point, 1 cm on, gives the segment a direction; normalizing the difference
            // of two equal points would give NaN. With speed 0 each sample stays at the first
            // point.
            RaceOnly(Recording([parked, parked + spawn.forward * 0.01f], 0f, 0f, Vector3.Zero));
            RunUntil(host, () => GameManager.Instance!.GameState == GameState.InGame, 40f);
            // Past the powerup panel's fade.
            host.Engine.Step(90);
            Shot(host, border);
            var board = ScoreboardUIManager.Instance!;
            badgeAt = board.badges.Single(b => b.gameObject.activeSelf).transform.position;
            // The margin is a fraction of the screen width, turned into pixels here to compare
            // with the badge position.
            margin = board.badgeScreenMargin.X * Screen.width;
        }
        Keep(border);
        Assert.False(Frames.LooksBlank(PngImage.Load(border)), "the frame is blank");
        Assert.True(badgeAt.X >= Screen.width - margin - 2f || badgeAt.X <= margin + 2f, $"badge at {badgeAt}, not on a side border");
    }

    private static DesktopHost Match(TempFolder temp)
    {
        // Scene "2" is the level index that Recording writes, and Autopilot supplies the
        // LevelAutopilot whose driving line the first test reads. The caller disposes the host.
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = "2", Offline = true, Mode = GameMode.Ghosts, Autopilot = true };
        var host = new DesktopHost(options, new ScriptedInput());
        host.LoadFirstScene();
        return host;
    }

    // The recording the session's opponent choice finds as the level's only ghost.
    private static void RaceOnly(GhostData recording)
    {
        // Once a ghost car exists the choice is made and a change to the store would come too
        // late, so this fails at once with the reason.
        Assert.True(Object.FindObjectsOfType<CarGhostController>().Length == 0, "the session chose its opponent before the test could set it");
        var store = GhostsHolder.Instance.ghosts;
        store.RemoveAll(g => g.levelIndex == recording.levelIndex);
        store.Add(recording);
    }

    // A drive of 40 s along the line from `ahead` metres in, at `speed`; its score grows steadily.
    internal static GhostData Recording(Vector3[] line, float ahead, float speed, Vector3 offset)
    {
        var data = new GhostData { levelIndex = 2, carData = new CarSaveData { carIndex = 1, upgrades = 2 } };
        var lengths = new float[line.Length];
        // Running distance from the first point to each point: points 10 m apart give 0, 10, 20.
        for (var i = 1; i < line.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        // The floor keeps the remainder below from dividing by zero when the line has no length.
        var total = MathF.Max(lengths[^1], 0.01f);
        for (var k = 0; k < 2000; k++)
        {
            // Distance at sample k, wrapped to the start past the line's end. With 14 m ahead at
            // 11 m/s, sample 100 is 2 s in, at 36 m.
            var d = (ahead + speed * k * 0.02f) % total;
            // Finds the segment that holds d, stopping at the last one. With lengths 0, 10, 20 and
            // d 14, i ends at 2 and the point lies 0.4 of the way along.
            var i = 1;
            while (i < line.Length - 1 && lengths[i] < d) i++;
            var a = line[i - 1];
            var b = line[i];
            var segment = MathF.Max(lengths[i] - lengths[i - 1], 1e-4f);
            var p = Vector3.Lerp(a, b, Math.Clamp((d - lengths[i - 1]) / segment, 0f, 1f)) + offset;
            var dir = Vector3.Normalize(b - a);
            // Degrees from +Z towards +X: a segment along +Z gives 0, one along +X gives 90.
            var yaw = MathF.Atan2(dir.X, dir.Z) * 57.29578f;
            var v = dir * speed;
            data.Record(new Vector2(p.X, p.Z), yaw, new Vector2(v.X, v.Z), 0f, 0f, k * 3f, false);
        }
        // Equals the score of the last sample, k = 1999, so the total agrees with the recorded
        // track.
        data.score = 1999 * 3f;
        // One past the last sample index, so no sample reaches it.
        data.tirePopFrame = 2000;
        return data;
    }

    private static void Shot(DesktopHost host, string path)
    {
        // The next Step draws the frame asked for, so the file must exist right after it.
        host.Engine.ScheduleScreenshot(path, Time.frameCount + 1);
        host.Engine.Step();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
    }

    private static void RunUntil(DesktopHost host, Func<bool> condition, float seconds)
    {
        // The condition is tested before each step, so a state already reached costs no frames; 40
        // s allows at most 2400 steps.
        for (var i = 0; i < seconds * 60f && !condition(); i++) host.Engine.Step();
        Assert.True(condition(), $"not reached within {seconds} s");
    }

    private static void Keep(params string[] shots)
    {
        if (Environment.GetEnvironmentVariable("ZELVON_DRIFT_KEEP_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        foreach (var s in shots) File.Copy(s, Path.Combine(folder, Path.GetFileName(s)), overwrite: true);
    }
}
