using System.Text.Json;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// A level's layout as stored under assets/Resources/Levels/ (JSON, public fields): ground, markings, walls, cones,
/// donut zones, props, lamps, scenery, atmosphere, the spawn point and the driving line the autopilot follows (a
/// closed loop: the last point joins the first). <see cref="Load"/> reads and checks a file; a file that fails gives
/// one message naming the file and the field, and no layout.
/// </summary>
[Serializable]
public class LevelLayout
{
    /// <summary>Resource folder of the layouts; a level's file is named after the level.</summary>
    public const string Folder = "Levels";

    /// <summary>How far above its ground a point may float and still count as on it (the spawn point sits a little up).</summary>
    public const float MaxHeightOverGround = 3f;

    public string name = "";
    public LevelAtmosphere atmosphere = new();
    public LevelSpawn spawn = new();
    public List<LevelGround> grounds = new();
    public List<LevelPaint> paint = new();
    public List<LevelWall> walls = new();
    public List<LevelConeRow> coneRows = new();
    public List<LevelDonutZone> donutZones = new();
    public List<LevelPropGroup> propGroups = new();
    public List<LevelLamp> lamps = new();
    public List<LevelScenery> scenery = new();
    public List<LevelBackdrop> backdrop = new();

    /// <summary>Waypoints of a good line round the level, through the cone rows and donut zones; closed.</summary>
    public List<Vector3> drivingLine = new();

    /// <summary>The resource path of the level named <paramref name="levelName"/>: "Levels/&lt;name&gt;".</summary>
    public static string ResourcePathOf(string levelName) => Folder + "/" + levelName;

    /// <summary>How messages name the file at <paramref name="resourcePath"/>: "Levels/Harbour Lot.json".</summary>
    public static string FileLabel(string resourcePath) => resourcePath + ".json";

    /// <summary>
    /// Reads and checks the layout at <paramref name="resourcePath"/> (no extension). Null, with
    /// <paramref name="error"/> naming the file and the field, when it is missing, unreadable or not drivable.
    /// </summary>
    public static LevelLayout? Load(string resourcePath, out string error)
    {
        var label = FileLabel(resourcePath);
        string text;
        try
        {
            if (!Resources.Exists(resourcePath))
            {
                error = $"{label}: the level file is missing";
                return null;
            }
            var asset = Resources.Load<TextAsset>(resourcePath);
            if (asset is null)
            {
                error = $"{label}: the level file could not be read";
                return null;
            }
            text = asset.text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{label}: the level file could not be read ({e.Message})";
            return null;
        }
        return Parse(label, text, out error);
    }

    /// <summary>Reads and checks layout JSON; <paramref name="label"/> names the file in the message.</summary>
    public static LevelLayout? Parse(string label, string json, out string error)
    {
        if (MissingSection(json) is { } problem)
        {
            error = $"{label}: {problem}";
            return null;
        }
        LevelLayout layout;
        var report = new JsonReadReport();
        try
        {
            layout = JsonUtility.FromJson<LevelLayout>(json, report);
        }
        catch (ArgumentException e)
        {
            error = $"{label}: not valid JSON ({e.Message})";
            return null;
        }
        if (report.Problems.Count > 0)
        {
            error = $"{label}: {Tidy(report.Problems[0])}";
            return null;
        }
        if (LevelLayoutCheck.FirstProblem(layout) is { } p)
        {
            error = $"{label}: {p}";
            return null;
        }
        error = "";
        return layout;
    }

    /// <summary>Whether (x, z) of <paramref name="point"/> lies on a drivable ground whose top is at most a little below it.</summary>
    public bool IsOverGround(Vector3 point) => GroundUnder(point) is not null;

    /// <summary>The drivable ground under <paramref name="point"/>, or null.</summary>
    public LevelGround? GroundUnder(Vector3 point)
    {
        foreach (var g in grounds)
        {
            if (!LevelLayoutCheck.Inside(point, g.position, g.size, g.yaw, 0f)) continue;
            if (point.Y >= g.position.Y - 0.05f && point.Y <= g.position.Y + MaxHeightOverGround) return g;
        }
        return null;
    }

    // The sections without which a level cannot be played: their absence is an error, not a default.
    private static string? MissingSection(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not valid JSON (the file must hold one object)";
            if (!root.TryGetProperty("spawn", out var spawn)) return "spawn is missing";
            if (spawn.ValueKind != JsonValueKind.Object || !spawn.TryGetProperty("position", out _)) return "spawn.position is missing";
            if (!root.TryGetProperty("grounds", out _)) return "grounds is missing";
            if (!root.TryGetProperty("drivingLine", out _)) return "drivingLine is missing";
            return null;
        }
        catch (JsonException e)
        {
            return $"not valid JSON ({e.Message})";
        }
    }

    // "JsonUtility: LevelLayout.walls[2].size expects … but the JSON has a string; it keeps its value" → "walls[2].size expects … but the JSON has a string".
    private static string Tidy(string problem)
    {
        const string prefix = "JsonUtility: " + nameof(LevelLayout) + ".";
        if (problem.StartsWith(prefix, StringComparison.Ordinal)) problem = problem[prefix.Length..];
        var cut = problem.IndexOf("; it ", StringComparison.Ordinal);
        return cut > 0 ? problem[..cut] : problem;
    }
}
