/*
 * Runs the autopilot in real levels through LevelRun and judges it by what the car, the buttons
 * and the input state do. A test creates the run, changes what it needs, then calls StartRun and
 * Run, whose callback samples the state as time passes; the powerup tests step the host directly
 * instead. Walls and DistanceToWall measure how close the car is to a wall, and Stall turns those
 * per-frame answers into the longest time stuck. Stall and the rewind test both count one callback
 * as 1/60 s.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Powerups;
using ZelvonDrift.Session;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>
/// The level autopilot, headless: on every shipped level it drives a whole run on each control scheme along the level's
/// driving line, drifting and scoring, without ever sitting against a wall; it gets out when started nose against one; it picks
/// rewind from the powerup offer with a real click; it holds rewind once for about a second mid-run.
/// </summary>
public sealed class LevelAutopilotTests
{
    /// <summary>
    /// A build index, not a position in the level list. The wall start positions and headings
    /// further down are coordinates in this level, so they must change along with it.
    /// </summary>
    private const int FirstLevel = 2;

    /// <summary>Slower than a walk, m/s.</summary>
    private const float WalkingSpeed = 1.4f;

    /// <summary>Car centre this close to a wall's surface counts as against it (the car is about 4.5 m long).</summary>
    private const float NearWall = 3.5f;

    /// <summary>Every shipped level on every control scheme.</summary>
    public static TheoryData<int, InputType> LevelsAndSchemes()
    {
        // Pairs each level with three schemes, so three levels would give nine runs, and a newly
        // shipped level is covered without an edit here.
        var data = new TheoryData<int, InputType>();
        foreach (var level in GameScenes.Levels)
            foreach (var scheme in new[] { InputType.LeftRight, InputType.Slider, InputType.Keyboard })
                data.Add(level.BuildIndex, scheme);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSchemes))]
    public void A_full_run_follows_the_driving_line_drifting_and_never_sits_against_a_wall(int level, InputType scheme)
    {
        using var run = new LevelRun(level, scheme);
        run.StartRun();
        var walls = Walls();
        var line = run.Layout.drivingLine;
        var passed = new bool[line.Count];
        var stall = new Stall();
        var slide = 0f;
        // Sampled during 40 s of driving: time stuck, largest slide and waypoints reached are
        // gathered here and asserted afterwards.
        run.Run(40f, _ =>
        {
            // Frames in which the car is not active or the run has ended are skipped, since
            // standing still then is no failure.
            if (!Running(run)) return;
            var p = run.Car.transform.position;
            var speed = run.Body.velocity.Length();
            // Both conditions are needed: a slow car in the open, as at the start, does not count
            // as stuck.
            stall.Add(speed < WalkingSpeed && DistanceToWall(walls, p) < NearWall);
            // The sideways figure is read only above 5 m/s, so a shuffle at low speed cannot pass
            // for a drift.
            if (speed > 5f) slide = MathF.Max(slide, MathF.Abs(run.Car.m_CarValuesData.velocityRightDotProduct));
            // Heights are flattened, so only the distance on the ground plane matters. Waypoints
            // may be reached in any order, but each has to be passed within 6 m at least once.
            for (var i = 0; i < line.Count; i++)
                if (Vector3.Distance(line[i] with { Y = 0f }, p with { Y = 0f }) < 6f) passed[i] = true;
        });

        Assert.True(stall.Longest <= 3f, $"sat against a wall for {stall.Longest:F1} s");
        var missed = Enumerable.Range(0, line.Count).Where(i => !passed[i]).ToArray();
        Assert.True(missed.Length == 0, $"never came within 6 m of waypoints {string.Join(", ", missed)}");
        Assert.True(slide > 0.3f, $"never drifted (largest slide {slide:F2})");
        Assert.True(run.Car.transform.position.Y > -1f, "fell off the level");
        var scorer = Assert.IsType<global::ZelvonDrift.Scoring.CarScoreController>(global::ZelvonDrift.Scoring.CarScoreController.GetPlayerCar());
        Assert.True(scorer.GetLiveScore() > 1000, $"the run scored only {scorer.GetLiveScore()}");
    }

    /// <summary>
    /// A heading of 180 degrees faces the south wall squarely, while 225 points into the south-west
    /// corner, where two walls block the way out.
    /// </summary>
    [Theory]
    [InlineData(InputType.LeftRight, 180f)]
    [InlineData(InputType.Keyboard, 180f)]
    [InlineData(InputType.Slider, 225f)]
    [InlineData(InputType.Keyboard, 225f)]
    public void A_car_started_nose_against_a_wall_gets_away_from_it(InputType scheme, float heading)
    {
        using var run = new LevelRun(FirstLevel, scheme);
        run.StartRun();
        // Facing the south wall head on, or into the south-west corner.
        var at = heading == 180f ? new Vector3(-30f, 0.6f, -39.2f) : new Vector3(-58.6f, 0.6f, -38.6f);
        Place(run, at, heading);
        var walls = Walls();
        var stall = new Stall();
        // Frames in which the run is not on count as free and so end a stall, unlike in the
        // full-run test, where they are skipped.
        run.Run(12f, _ => stall.Add(Running(run) && run.Body.velocity.Length() < WalkingSpeed && DistanceToWall(walls, run.Car.transform.position) < NearWall));

        Assert.True(stall.Longest <= 3f, $"sat against the wall for {stall.Longest:F1} s");
        var p = run.Car.transform.position;
        // The 5 m asked for here is more than NearWall, so the car must have truly left the wall
        // by the end and not just be crawling at its edge.
        Assert.True(DistanceToWall(walls, p) > 5f, $"still by a wall at {p}");
        Assert.True(run.Body.velocity.Length() > 4f, "not driving on");
    }

    [Fact]
    public void The_powerup_offer_is_answered_by_clicking_the_rewind_button()
    {
        using var run = new LevelRun(FirstLevel, InputType.LeftRight);
        var offer = Object.FindObjectOfType<PowerupsManager>()!;
        var canvas = GameObject.Find(ZelvonDrift.Content.Levels.LevelBuilder.HudName)!.GetComponent<RectTransform>()!;
        var panel = UIBuild.Panel(canvas, "Test Powerups", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 500f), new Color(0f, 0f, 0f, 0.6f)).gameObject;
        var clicks = new List<string>();
        // The buttons stand apart at x = -400, 0 and 400, so a click at a wrong position would hit
        // another button or none. Each listener captures its own name, and clicks records them in
        // order.
        foreach (var (name, x) in new[] { ("Tires", -400f), ("Rewind", 0f), ("Skip", 400f) })
        {
            var image = UIBuild.Panel(panel.GetComponent<RectTransform>()!, name + " Button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(300f, 300f), Color.white);
            UIBuild.Label(image.rectTransform, "Label", name.ToUpperInvariant(), 40, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300f, 80f), Color.black);
            image.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add(name));
        }
        // The panel is handed over before the timer is switched on, with no frame between, so the
        // offer starts with its buttons in place.
        offer.powerupsPanel = panel;
        offer.runTimer = true;

        run.Host.Step(120);

        // Comparing the whole list also rules out a second click and a click on a neighbour first.
        Assert.Equal(["Rewind"], clicks);
    }

    [Theory]
    [InlineData("x2cash", "X2Cash")]
    [InlineData("skip", "Skip")]
    [InlineData("tires", "Tires")]
    public void A_powerup_choice_other_than_rewind_clicks_the_button_that_names_it(string choice, string clicked)
    {
        using var run = new LevelRun(FirstLevel, InputType.LeftRight);
        // Set before the offer is started, so the pilot has the choice by the time it looks for a
        // button. The choice "x2cash" must match "X2Cash Button" although the case differs.
        run.Pilot!.powerupChoice = choice;
        var offer = Object.FindObjectOfType<PowerupsManager>()!;
        var canvas = GameObject.Find(ZelvonDrift.Content.Levels.LevelBuilder.HudName)!.GetComponent<RectTransform>()!;
        var panel = UIBuild.Panel(canvas, "Test Powerups", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1600f, 500f), new Color(0f, 0f, 0f, 0.6f)).gameObject;
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("Rewind", -600f), ("X2Cash", -200f), ("Tires", 200f), ("Skip", 600f) })
        {
            // These buttons carry no label, so the object's name is all that tells them apart.
            var image = UIBuild.Panel(panel.GetComponent<RectTransform>()!, name + " Button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(300f, 300f), Color.white);
            image.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks.Add(name));
        }
        offer.powerupsPanel = panel;
        offer.runTimer = true;

        run.Host.Step(120);

        Assert.Equal([clicked], clicks);
    }

    [Fact]
    public void Rewind_is_held_once_for_about_a_second_in_the_middle_of_the_run()
    {
        using var run = new LevelRun(FirstLevel, InputType.LeftRight);
        run.StartRun();
        // The run needs a rewind component on the car; one is added only if the car has none.
        if (run.Car.GetComponent<RewindController>() is null) run.Car.gameObject.AddComponent<RewindController>();
        var pilot = run.Pilot!;
        var held = new List<float>();
        run.Run(pilot.rewindAt + 4f, t =>
        {
            // Either way of asking for a rewind counts: the R key, or the mouse button held while
            // the rewind button is on show. Each such frame adds its time to the list.
            if (Input.GetKey("r") || (Input.GetMouseButton(0) && Object.FindObjectOfType<RewindButton>() is { } b && b.gameObject.activeInHierarchy)) held.Add(t);
        });

        Assert.True(pilot.Rewound);
        Assert.NotEmpty(held);
        Assert.InRange(held[0], pilot.rewindAt - 0.1f, pilot.rewindAt + 2f);
        // The last sample marks the start of its frame, so one frame is added: 60 samples span
        // 59/60 s between first and last, and 1 s in full.
        var span = held[^1] - held[0] + 1f / 60f;
        Assert.InRange(span, 0.8f, 1.3f);
        // The number of samples must fill the span, which proves one unbroken hold. Two holds of
        // 30 frames with 10 frames between them would span 70 frames but give only 60 samples.
        Assert.Equal(held.Count, (int)MathF.Round(span * 60f));
    }

    [Fact]
    public void With_every_driving_key_rebound_the_autopilot_drives_the_keyboard_scheme_on_the_new_keys()
    {
        using var run = new LevelRun(FirstLevel, InputType.Keyboard);
        // The keys are rebound before StartRun, so the whole drive takes place on the new ones.
        KeyBindings.Rebind(KeyBindings.Throttle, KeyCode.I);
        KeyBindings.Rebind(KeyBindings.Brake, KeyCode.K);
        KeyBindings.Rebind(KeyBindings.SteerLeft, KeyCode.J);
        KeyBindings.Rebind(KeyBindings.SteerRight, KeyCode.L);
        KeyBindings.Rebind(KeyBindings.Handbrake, KeyCode.N);
        run.StartRun();
        var line = run.Layout.drivingLine;
        var passed = new bool[line.Count];
        var oldKeys = false;
        run.Run(15f, _ =>
        {
            // Any default driving key seen down in any sampled frame sets this for good.
            oldKeys |= Input.GetKey("w") || Input.GetKey("s") || Input.GetKey("a") || Input.GetKey("d") || Input.GetKey("space");
            var p = run.Car.transform.position;
            for (var i = 0; i < line.Count; i++)
                if (Vector3.Distance(line[i] with { Y = 0f }, p with { Y = 0f }) < 6f) passed[i] = true;
        });

        Assert.False(oldKeys, "the autopilot pressed a default key");
        // An idle autopilot would also leave the old keys alone, so it must have reached at least
        // four waypoints to show that the new keys really drive the car.
        Assert.True(passed.Count(p => p) >= 4, $"passed only {passed.Count(p => p)} waypoints");
    }

    // The run is on until the session pops the tyres (which stops the car on purpose).
    private static bool Running(LevelRun run) =>
        run.Car.m_CarValuesData.IsActive && GameManager.Instance is not { GameState: GameState.PoppedTires or GameState.InResults };

    // At the height the car has settled to: its height is held once it has settled.
    private static void Place(LevelRun run, Vector3 position, float heading)
    {
        position.Y = run.Car.transform.position.Y;
        var rotation = Quaternion.Euler(0f, heading, 0f);
        // The transform and the physics body are given the same pose, and both velocities are
        // cleared, so the car starts at rest where it was put and does not carry on its earlier
        // motion. PlacedByCode comes last, once all of that is set.
        run.Car.transform.SetPositionAndRotation(position, rotation);
        run.Body.position = position;
        run.Body.rotation = rotation;
        run.Body.velocity = Vector3.Zero;
        run.Body.angularVelocity = Vector3.Zero;
        run.Car.PlacedByCode();
    }

    /// <summary>
    /// Picks walls by tag, and only those with box colliders. The tests collect them once and reuse
    /// the array in each frame.
    /// </summary>
    private static BoxCollider[] Walls() => Object.FindObjectsOfType<BoxCollider>().Where(c => c.gameObject.CompareTag(Tags.Wall)).ToArray();

    /// <summary>
    /// Distance on the ground plane to the nearest wall surface. It is 0 when the point lies inside
    /// a wall and infinite when there are no walls, so such a level never counts as near one.
    /// </summary>
    private static float DistanceToWall(BoxCollider[] walls, Vector3 p)
    {
        var best = float.PositiveInfinity;
        foreach (var w in walls) best = MathF.Min(best, Vector3.Distance(w.ClosestPoint(p) with { Y = 0f }, p with { Y = 0f }));
        return best;
    }

    // The longest unbroken stretch of frames for which a condition held, in seconds.
    private sealed class Stall
    {
        private float current;

        public float Longest { get; private set; }

        public void Add(bool holds)
        {
            // Each call stands for one frame of 1/60 s, so 90 holding frames in a row give 1.5 s.
            // A single frame that fails sets the current stretch back to zero, while Longest keeps
            // the best so far.
            current = holds ? current + 1f / 60f : 0f;
            Longest = MathF.Max(Longest, current);
        }
    }
}
