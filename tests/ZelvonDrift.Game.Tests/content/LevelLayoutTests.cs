/*
 * Checks level layouts from both ends: the shipped files against the scenes built from them, and
 * damaged copies against the errors they must cause. The shipped tests load a level, then send
 * rays at the built colliders and compare object counts with the layout's own lists. The damaged
 * cases start from the Harbour Lot file, change one thing through Shipped, and either parse the
 * text directly or write it into a copied resource folder that UseResourcesWith makes current.
 * That folder has to be switched before the scene is loaded.
 */
using System.Text.Json.Nodes;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>
/// The level layouts as data: every shipped level loads and is drivable in the scene it builds, and a layout that
/// is missing, unreadable or places something off the ground gives one error naming the file and the field and
/// sends the game back to the menu with nothing of the level left standing.
/// </summary>
public sealed class LevelLayoutTests
{
    /// <summary>
    /// One bit for each of the two drivable layers. The ground rays hit nothing else, and the
    /// driving line check takes these layers out of what can block it.
    /// </summary>
    private const int GroundMask = (1 << Layers.Asphalt) | (1 << Layers.Offroad);

    // The shipped resources as copied next to the tests (a test may point the engine's resource folder elsewhere).
    private static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_in_the_level_catalogue_and_builds_a_drivable_lit_place(int buildIndex)
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        var def = SceneManager.GetDefinition(buildIndex)!;
        // Exactly one catalogue entry may carry this build index, and its name must match the
        // scene's.
        var catalogued = Assert.Single(LevelsHolder.Instance.levels, l => l.buildIndex == buildIndex);
        Assert.Equal(catalogued.name, def.Name);
        // The layout is read here on its own, apart from the scene, so the built objects can be
        // checked against the file's data.
        var layout = LevelLayout.Load(((LevelOptions)def.DefaultOptions!).Layout, out var error);
        Assert.True(layout is not null, error);

        // Capturing starts before the load, so errors logged while the level is being built are
        // caught too.
        using var log = Debug.Capture();
        host.Host.LoadFirstScene(buildIndex);
        host.Step();
        Assert.Empty(log.Errors);
        Assert.Equal(buildIndex, SceneManager.GetActiveScene().buildIndex);

        // On the built colliders, not only in the data: the spawn point, every cone, every zone's middle and rim.
        AssertOnGround(layout.spawn.position, "spawn");
        foreach (var (row, i) in layout.coneRows.Select((r, i) => (r, i)))
            foreach (var (p, j) in row.positions.Select((p, j) => (p, j)))
                AssertOnGround(p, $"coneRows[{i}].positions[{j}]");
        foreach (var (zone, i) in layout.donutZones.Select((z, i) => (z, i)))
            for (var k = 0; k < 8; k++)
            {
                // Eight points 45 degrees apart, starting at +Z with k = 0 and reaching +X at k =
                // 2. They lie at 95 percent of the radius: a zone of radius 6 is probed at 5.7.
                var (s, c) = MathF.SinCos(k * MathF.PI / 4f);
                AssertOnGround(zone.position + new Vector3(s, 0f, c) * zone.radius * 0.95f, $"donutZones[{i}] rim");
            }

        // The driving line is a closed loop on ground, nothing solid across it, and it crosses both kinds of ground.
        var line = layout.drivingLine;
        Assert.True(line.Count >= 3);
        var kinds = new HashSet<int>();
        for (var i = 0; i < line.Count; i++)
        {
            var a = line[i];
            // The index wraps round, so the last point is joined to the first and the closing
            // segment is checked as well.
            var b = line[(i + 1) % line.Count];
            // Samples each segment in steps of a tenth and leaves out its end, which is the start
            // of the next segment. The layers returned are gathered to show which kinds of ground
            // the line crosses.
            for (var t = 0f; t < 1f; t += 0.1f)
                kinds.Add(AssertOnGround(Vector3.Lerp(a, b, t), $"drivingLine[{i}]"));
            var from = a + Vector3.UnitY * 0.6f;
            var to = b + Vector3.UnitY * 0.6f;
            // The line is tested 0.6 m above its points. Ground, cars, ghosts and the ignored
            // layer are masked out and triggers are skipped, so a zone's trigger is no obstacle,
            // but a wall, a solid prop or scenery is.
            Assert.False(Physics.Linecast(from, to, out var hit, ~(GroundMask | (1 << Layers.IgnoreRaycast) | (1 << Layers.Car) | (1 << Layers.Ghost)), QueryTriggerInteraction.Ignore), $"drivingLine[{i}] runs into {hit.collider?.gameObject.name}");
        }
        // The set is sorted before comparing, so the expected list has to be in ascending layer
        // order.
        Assert.Equal([Layers.Asphalt, Layers.Offroad], kinds.Order());

        // What makes it a level: scoring places, loose props that reset, walls, lit lamps with flares, scenery to see past.
        Assert.True(layout.donutZones.Count >= 2 && layout.coneRows.Count >= 1);
        // Counted against the file, so a cone that was dropped or built twice shows up.
        Assert.Equal(layout.coneRows.Sum(r => r.positions.Count), Object.FindObjectsOfType<global::ZelvonDrift.Scoring.ConeController>().Length);
        Assert.Equal(layout.donutZones.Count, Object.FindObjectsOfType<global::ZelvonDrift.Scoring.DonutController>().Length);
        var resetters = Object.FindObjectsOfType<RigidbodyResetter>();
        Assert.NotEmpty(resetters);
        // Each body under a resetter must be on the props layer, which is also how the sleep test
        // finds the loose bodies.
        Assert.All(resetters, r => Assert.All(r.GetComponentsInChildren<Rigidbody>(), b => Assert.Equal(Layers.Props, b.gameObject.layer)));
        // Each wall in the file must give exactly one tagged box collider. LevelAutopilotTests
        // measures its distances to these same colliders.
        Assert.Equal(layout.walls.Count, Object.FindObjectsOfType<BoxCollider>().Count(c => c.gameObject.CompareTag(Tags.Wall)));
        var lamps = Object.FindObjectsOfType<Light>().Where(l => l.type == LightType.Point).ToArray();
        Assert.Equal(layout.lamps.Count, lamps.Length);
        Assert.All(lamps, l => Assert.NotNull(l.GetComponent<global::ZelvonDrift.Visuals.FlareLauncher>()));
        var hidden = Object.FindObjectsOfType<Collider>().Count(c => c.gameObject.CompareTag(Tags.Hide));
        // At least one collider for each piece, not exactly one, since a piece of scenery may be
        // built from several.
        Assert.True(hidden >= layout.scenery.Count, $"{hidden} see-through colliders for {layout.scenery.Count} pieces of scenery");
        Assert.True(RenderSettings.fog);
    }

    // A loose body started inside a floor is pushed out and left trembling in the solver; awake, every cone also
    // sits deep inside its own near-miss volume and its neighbours', which costs the deepest overlap test each step.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_cone_and_prop_starts_on_top_of_the_ground_and_falls_asleep_while_the_car_waits(int buildIndex)
    {
        // The autopilot is off, so the car stays put and cannot knock anything over or wake it.
        using var run = new LevelRun(buildIndex, InputType.LeftRight, autopilot: false);
        var loose = Object.FindObjectsOfType<Rigidbody>().Where(b => b.gameObject.layer == Layers.Props).ToArray();
        Assert.NotEmpty(loose);
        foreach (var body in loose)
        {
            // The lowest corner of the collider's bounds gives the height of the body's foot,
            // whatever its pivot or turn.
            var foot = body.GetComponent<Collider>()!.bounds.min;
            var centre = body.transform.position;
            // The ray runs from height 6 down to -6 through the body's centre and sees only
            // ground, so the body itself and others above or below it do not get in the way.
            Assert.True(Physics.Raycast(new Vector3(centre.X, 6f, centre.Z), -Vector3.UnitY, out var hit, 12f, GroundMask, QueryTriggerInteraction.Ignore), $"{Name(body)}: no ground under {centre}");
            // Allows 2 mm of overlap for rounding; anything deeper counts as starting inside the
            // floor.
            Assert.True(foot.Y >= hit.point.Y - 0.002f, $"{Name(body)} at {centre} starts {hit.point.Y - foot.Y:F3} m inside '{hit.collider.gameObject.name}'");
        }
        run.Run(4f);
        // The names and places are gathered so that a failure says which bodies were still moving.
        var awake = loose.Where(b => !b.IsSleeping()).Select(b => $"{Name(b)} at {b.position}").ToArray();
        Assert.True(awake.Length == 0, $"still awake after 4 s: {string.Join(", ", awake)}");
    }

    private static string Name(Rigidbody body) => $"{body.transform.parent?.gameObject.name}/{body.gameObject.name}";

    public static TheoryData<string> BrokenFiles => new("missing", "malformed", "spawn off ground", "cone off ground");

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_logs_one_error_naming_the_file_and_the_field_and_goes_back_to_the_menu(string fault)
    {
        // A null text stands for a file that is not written at all. The other texts are cut-off
        // JSON or the shipped level with one coordinate moved far out. The expected string is only
        // the start of the message, so details may follow it.
        var (text, expected) = fault switch
        {
            "missing" => (null, "Levels/Broken Lot.json: the level file is missing"),
            "malformed" => ("{ \"spawn\": { \"position\": ", "Levels/Broken Lot.json: not valid JSON"),
            "spawn off ground" => (Shipped(j => j["spawn"]!["position"]!["x"] = 500), "Levels/Broken Lot.json: spawn.position is not over ground"),
            _ => (Shipped(j => j["coneRows"]![0]!["positions"]![2]!["z"] = 300), "Levels/Broken Lot.json: coneRows[0].positions[2] is not over ground"),
        };
        // An index outside the catalogue's build list, which runs from 0 to 4, so the broken scene
        // replaces no real one.
        const int brokenIndex = 9;
        using var host = new GameTestHost(scenes: GameScenes.Catalog().With(LevelScene.Definition(brokenIndex, "Broken Lot", "a level whose file is broken")));
        UseResourcesWith(host, "Levels/Broken Lot.json", text);

        using var log = Debug.Capture();
        host.Host.LoadFirstScene(brokenIndex);
        // A few frames are given for the failed load to end in the menu scene.
        host.Step(3);

        // Exactly one error: one fault must not set off further messages from a half-built level.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith(expected, error.Message);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        // The last three checks show that the menu is up and that neither the session's manager
        // nor the spawn point was left behind.
        Assert.Null(Object.FindObjectOfType<GameManager>());
        Assert.NotNull(Object.FindObjectOfType<MainMenuUI>());
        Assert.Null(GameObject.Find(LevelBuilder.SpawnPointName));
    }

    [Theory]
    [InlineData("unknown surface", "grounds[0].surface is 'Ice', must be one of Asphalt, Offroad")]
    [InlineData("unknown wall kind", "walls[0].kind is 'Hedge', must be one of Wall, Kerb, Barrier, Rock, Rail")]
    [InlineData("unknown scenery kind", "scenery[1].kind is 'Castle', must be one of Container, Shed, Tree, Crane, Ship, Cabin, Building, Neon")]
    [InlineData("ground without width", "grounds[1].size.x is -4, must be above 0")]
    [InlineData("size of the wrong kind", "walls[2].size expects")]
    [InlineData("number that is not a number", "scenery[0].position.x is NaN, must be a finite number")]
    [InlineData("colour by name", "atmosphere.fog is 'pink', must be a colour like #A0B0C0")]
    [InlineData("spawn against a wall", "spawn.position is inside or against wall 'West Wall'")]
    [InlineData("cone in a wall", "coneRows[1].positions[0] is inside wall 'Island North'")]
    [InlineData("zone off the lot", "donutZones[1].position is not over ground")]
    [InlineData("zone hanging over the edge", "donutZones[0].radius reaches off the ground")]
    [InlineData("props stacked higher than wide", "propGroups[0].rows is 9, must be from 1 to columns (4)")]
    [InlineData("no spawn", "spawn is missing")]
    [InlineData("no driving line", "drivingLine is missing")]
    [InlineData("line of two points", "drivingLine has 2 points, a closed loop needs at least 3")]
    [InlineData("line point twice", "drivingLine[3] and [4] are 0 m apart, must be at least 1 m")]
    [InlineData("line through the island", "drivingLine[4] to [5] runs into")]
    [InlineData("line off the lot", "drivingLine[20] is not over ground")]
    public void A_layout_that_breaks_a_rule_is_refused_with_the_field_named(string fault, string expected)
    {
        // Each edit breaks one rule in an otherwise valid file, so the message can only be about
        // that field. The last arm catches any name not listed above it, so a new case needs its
        // own arm before it. The repeated line point is cloned because a JSON node can have only
        // one parent, and NaN is written as a string because JSON has no such number.
        Action<JsonObject> edit = fault switch
        {
            "unknown surface" => j => j["grounds"]![0]!["surface"] = "Ice",
            "unknown wall kind" => j => j["walls"]![0]!["kind"] = "Hedge",
            "unknown scenery kind" => j => j["scenery"]![1]!["kind"] = "Castle",
            "ground without width" => j => j["grounds"]![1]!["size"]!["x"] = -4,
            "size of the wrong kind" => j => j["walls"]![2]!["size"] = "tall",
            "number that is not a number" => j => j["scenery"]![0]!["position"]!["x"] = "NaN",
            "colour by name" => j => j["atmosphere"]!["fog"] = "pink",
            "spawn against a wall" => j => j["spawn"]!["position"]!["x"] = -60,
            "cone in a wall" => j => j["coneRows"]![1]!["positions"]![0] = Point(0f, 8f),
            "zone off the lot" => j => j["donutZones"]![1]!["position"] = Point(500f, 0f),
            "zone hanging over the edge" => j => j["donutZones"]![0]!["radius"] = 30,
            "props stacked higher than wide" => j => j["propGroups"]![0]!["rows"] = 9,
            "no spawn" => j => j.Remove("spawn"),
            "no driving line" => j => j.Remove("drivingLine"),
            "line of two points" => j => j["drivingLine"] = new JsonArray(Point(-46f, 0f), Point(-46f, 10f)),
            "line point twice" => j => j["drivingLine"]![4] = j["drivingLine"]![3]!.DeepClone(),
            "line through the island" => j => j["drivingLine"]![5] = Point(0f, 0f),
            _ => j => j["drivingLine"]![20] = Point(46f, 70f),
        };
        using var host = new GameTestHost();
        var layout = LevelLayout.Parse("Levels/Test Lot.json", Shipped(edit), out var error);
        // A refused layout comes back as null along with the error, never half filled.
        Assert.Null(layout);
        Assert.StartsWith("Levels/Test Lot.json: " + expected, error);
    }

    [Fact]
    public void The_over_ground_test_follows_each_grounds_turn_and_height()
    {
        // The slab is 4 by 20 and centred on x = 10, so after the turn it covers x from 0 to 20
        // and z from -2 to 2.
        var layout = new LevelLayout { grounds = [new LevelGround { surface = "Asphalt", position = new Vector3(10f, 2f, 0f), size = new Vector3(4f, 1f, 20f), yaw = 90f }] };
        // Turned a quarter, the long side runs along x.
        Assert.True(layout.IsOverGround(new Vector3(19f, 2.5f, 1f)));
        // This point would be on the slab if the turn were ignored, as z would then reach from -10
        // to 10.
        Assert.False(layout.IsOverGround(new Vector3(10f, 2.5f, 9f)));
        // Under the top, or far above it, is not on it.
        Assert.False(layout.IsOverGround(new Vector3(10f, 1f, 0f)));
        // Height is limited upwards too, so a point floating over the slab does not count as
        // standing on it.
        Assert.False(layout.IsOverGround(new Vector3(10f, 2f + LevelLayout.MaxHeightOverGround + 0.5f, 0f)));
    }

    // Which ground layer lies under the point: a ray from above (past the cone or zone standing there) meets the top of
    // a floor of one of the two kinds, within a few centimetres of the point's own height.
    private static int AssertOnGround(Vector3 point, string what)
    {
        // The ray goes from height 6 down to -6, so ground outside that range would not be found.
        var from = new Vector3(point.X, 6f, point.Z);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var hit, 12f, GroundMask, QueryTriggerInteraction.Ignore), $"{what}: no ground under {point}");
        Assert.True(hit.collider.gameObject.CompareTag(Tags.Floor), what);
        // The point may be up to 5 cm below the surface, and above it by no more than the layout's
        // own limit.
        Assert.True(point.Y >= hit.point.Y - 0.05f && point.Y <= hit.point.Y + LevelLayout.MaxHeightOverGround, $"{what}: {point} is not at the ground's height {hit.point.Y}");
        return hit.collider.gameObject.layer;
    }

    /// <summary>
    /// Makes a new node on each call, so the result can be put straight into a tree. The height is
    /// always 0, and the second argument is z.
    /// </summary>
    private static JsonObject Point(float x, float z) => new() { ["x"] = x, ["y"] = 0f, ["z"] = z };

    private static string Shipped(Action<JsonObject> edit)
    {
        // Read afresh from the shipped folder on every call, so edits do not carry over between
        // cases and a changed resource root has no effect here.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedRoot, "Levels", "Harbour Lot.json")))!.AsObject();
        edit(json);
        return json.ToJsonString();
    }

    // A copy of the shipped resources with one level file written (or left out), read from now on.
    private static void UseResourcesWith(GameTestHost host, string file, string? text)
    {
        var root = Path.Combine(host.DataFolder, "Resources");
        foreach (var source in Directory.GetFiles(ShippedRoot, "*.json", SearchOption.AllDirectories))
        {
            // The relative path is kept, so the Levels subfolder exists under the new root before
            // the test's own file is written there. Copying fails if a target already exists, so
            // call this once per host.
            var target = Path.Combine(root, Path.GetRelativePath(ShippedRoot, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
        // With null text the file is left out, which is the missing-file case.
        if (text is not null) File.WriteAllText(Path.Combine(root, file), text);
        // Switched last, when the copy is complete, so nothing is read from a half-filled folder.
        Resources.Root = root;
    }
}
