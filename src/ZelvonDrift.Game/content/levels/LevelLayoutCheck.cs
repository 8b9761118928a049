/*
 * Tests a parsed layout and answers with one sentence about the first rule it breaks, or null when
 * it keeps them. LevelLayout.Parse calls FirstProblem and puts the file's label before the
 * sentence. FirstProblem runs one method per section in a fixed order, and each stops at its first
 * bad entry. The placement rules rest on two questions: LevelLayout.IsOverGround, which calls back
 * into Inside here, and whether a point falls in a footprint from Blocks. The code keeps no state
 * of its own and only reads the layout.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// The rules a layout must keep to be built and driven: known kinds, finite numbers, positive sizes, the spawn
/// point, cones, zones, props and the whole driving line over ground and clear of walls. Each rule names the field.
/// </summary>
internal static class LevelLayoutCheck
{
    /// <summary>
    /// Kind looks values up in these tables and prints them in this order when a value is not among
    /// them.
    /// </summary>
    [AppLifetime("constant table")]
    public static readonly string[] Surfaces = ["Asphalt", "Offroad"];
    [AppLifetime("constant table")]
    public static readonly string[] WallKinds = ["Wall", "Kerb", "Barrier", "Rock", "Rail"];
    [AppLifetime("constant table")]
    public static readonly string[] PaintStyles = ["Road", "Line", "Bays", "Patch", "Marks"];
    [AppLifetime("constant table")]
    public static readonly string[] PropKinds = ["Crates", "Barrels"];
    /// <summary>
    /// SizeOf has a usual size for each of these kinds; a kind added here but not there would be
    /// built as a 1 m cube wherever its size is left at 0.
    /// </summary>
    [AppLifetime("constant table")]
    public static readonly string[] SceneryKinds = ["Container", "Shed", "Tree", "Crane", "Ship", "Cabin", "Building", "Neon", "Billboard"];
    [AppLifetime("constant table")]
    public static readonly string[] BackdropKinds = ["Water", "Concrete", "Grass"];

    /// <summary>The line is checked at this spacing, metres.</summary>
    public const float LineStep = 1f;

    /// <summary>Closest two waypoints may be, metres.</summary>
    public const float MinWaypointGap = 1f;

    public const float MaxZoneRadius = 40f;
    public const int MaxPropColumns = 10;
    /// <summary>
    /// Upper limit of a scenery piece's count; the Scenery rule accepts 0 as well.
    /// </summary>
    public const int MaxStack = 6;

    /// <summary>The first broken rule of <paramref name="layout"/>, worded with its field, or null when it has none.</summary>
    public static string? FirstProblem(LevelLayout layout) =>
        NotFinite(layout, "") ?? Atmosphere(layout.atmosphere) ?? Grounds(layout) ?? Walls(layout) ?? Spawn(layout) ?? Paint(layout)
        ?? Cones(layout) ?? Zones(layout) ?? Props(layout) ?? Scenery(layout) ?? Backdrop(layout) ?? Line(layout);

    /// <summary>Whether (x, z) of <paramref name="point"/> lies in the rectangle of <paramref name="size"/> (x, z) centred on <paramref name="centre"/>, turned by <paramref name="yaw"/> and grown by <paramref name="margin"/>.</summary>
    public static bool Inside(Vector3 point, Vector3 centre, Vector3 size, float yaw, float margin)
    {
        // Only x and z are compared, so a footprint blocks a point at whatever height it lies.
        // Half the size is used because the centre is the origin of the local frame: a size.X of
        // 10 with a margin of 0.3 accepts local x from -5.3 to 5.3, edges included.
        var (x, z) = Local(point, centre, yaw);
        return MathF.Abs(x) <= size.X * 0.5f + margin && MathF.Abs(z) <= size.Z * 0.5f + margin;
    }

    /// <summary>(x, z) of <paramref name="point"/> in the frame of something at <paramref name="centre"/> turned by <paramref name="yaw"/> degrees.</summary>
    public static (float x, float z) Local(Vector3 point, Vector3 centre, float yaw)
    {
        // Worked example: with yaw 90, sin is 1 and cos is 0, so a point 1 m along world +X from
        // the centre gets local (0, 1), which is straight ahead of the turned thing.
        var d = point - centre;
        var r = yaw * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(r);
        // A turn of +yaw takes +Z towards +X: local x is along (cos, −sin), local z along (sin, cos).
        return (d.X * c - d.Z * s, d.X * s + d.Z * c);
    }

    /// <summary>#RRGGBB or #RRGGBBAA; an empty text gives <paramref name="fallback"/>.</summary>
    public static bool TryColor(string? text, Color fallback, out Color color)
    {
        // Set before any test, so the caller holds the fallback even when the answer is false.
        color = fallback;
        if (string.IsNullOrEmpty(text)) return true;
        // The length counts the '#': 7 is six hex digits, 9 is eight.
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and get an opaque one: #A0B0C0
        // becomes A0B0C0FF, and both lengths then unpack the same way, red first.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Malformed text gives the fallback just as empty text does, with no report; callers that must
    /// tell the two apart use TryColor.
    /// </summary>
    public static Color ColorOr(string? text, Color fallback) => TryColor(text, fallback, out var c) ? c : fallback;

    /// <summary>The size a piece of scenery is built at: its own, or its kind's usual one for any axis left at 0.</summary>
    public static Vector3 SizeOf(LevelScenery s)
    {
        var usual = s.kind switch
        {
            "Container" => new Vector3(2.44f, 2.6f, 6.1f),
            "Shed" => new Vector3(20f, 8f, 30f),
            "Tree" => new Vector3(3.5f, 7f, 3.5f),
            "Crane" => new Vector3(14f, 30f, 10f),
            "Ship" => new Vector3(18f, 9f, 110f),
            "Cabin" => new Vector3(6f, 3.2f, 8f),
            "Building" => new Vector3(16f, 18f, 16f),
            "Neon" => new Vector3(0.3f, 1.6f, 5f),
            "Billboard" => new Vector3(0.4f, 12f, 8f),
            _ => Vector3.One,
        };
        // Each axis is chosen alone: a Container of size (0, 0, 12) comes out as 2.44 by 2.6 by
        // 12.
        return new Vector3(s.size.X > 0f ? s.size.X : usual.X, s.size.Y > 0f ? s.size.Y : usual.Y, s.size.Z > 0f ? s.size.Z : usual.Z);
    }

    /// <summary>The footprint a blocking thing takes on the ground, for the clear-of-walls checks.</summary>
    public static IEnumerable<(string what, Vector3 centre, Vector3 size, float yaw)> Blocks(LevelLayout layout)
    {
        // Runs lazily, so each loop over the result walks the layout again. Walls of every kind
        // count, kerbs and rails included, while prop groups, lamps and cones do not.
        foreach (var w in layout.walls) yield return ($"wall '{w.name}'", w.position, w.size, w.yaw);
        // SizeOf turns a size left at 0 into the built one; the raw size would give a footprint
        // with no area.
        foreach (var s in layout.scenery) yield return ($"scenery '{s.name}'", s.position, SizeOf(s), s.yaw);
    }

    private static string? Atmosphere(LevelAtmosphere a)
    {
        // An empty colour passes, because TryColor takes it to mean the fallback.
        foreach (var (field, value) in new[] { ("sky", a.sky), ("fog", a.fog), ("ambientSky", a.ambientSky), ("ambientGround", a.ambientGround), ("sun", a.sun) })
            if (!TryColor(value, Color.white, out _)) return $"atmosphere.{field} is '{value}', must be a colour like #A0B0C0";
        if (a.fogDensity is < 0f or > 1f) return $"atmosphere.fogDensity is {F(a.fogDensity)}, must be from 0 to 1";
        if (a.sunIntensity < 0f) return $"atmosphere.sunIntensity is {F(a.sunIntensity)}, must not be below 0";
        return null;
    }

    private static string? Grounds(LevelLayout layout)
    {
        // Tested before the rules that ask IsOverGround, which would otherwise blame the spawn
        // point for a level with no ground at all.
        if (layout.grounds.Count == 0) return "grounds is empty: a level needs ground to drive on";
        for (var i = 0; i < layout.grounds.Count; i++)
        {
            var g = layout.grounds[i];
            var at = $"grounds[{i}]";
            if (g is null) return $"{at} is empty";
            if (Kind(g.surface, Surfaces, at + ".surface") is { } bad) return bad;
            if (g.size.X <= 0f) return $"{at}.size.x is {F(g.size.X)}, must be above 0";
            if (g.size.Z <= 0f) return $"{at}.size.z is {F(g.size.Z)}, must be above 0";
            // Zero is allowed for size.y and tile, where it stands for a default, but not for x
            // and z, which have none.
            if (g.size.Y < 0f) return $"{at}.size.y is {F(g.size.Y)}, must not be below 0";
            if (g.tile < 0f) return $"{at}.tile is {F(g.tile)}, must not be below 0";
        }
        return null;
    }

    private static string? Walls(LevelLayout layout)
    {
        for (var i = 0; i < layout.walls.Count; i++)
        {
            var w = layout.walls[i];
            var at = $"walls[{i}]";
            if (w is null) return $"{at} is empty";
            if (Kind(w.kind, WallKinds, at + ".kind") is { } bad) return bad;
            // Unlike ground and scenery, a wall has no default on any axis, so all three must be
            // above 0.
            if (Positive(w.size, at + ".size") is { } size) return size;
        }
        return null;
    }

    private static string? Spawn(LevelLayout layout)
    {
        var p = layout.spawn.position;
        // Over ground means within the rectangle of a ground and from 0.05 m below its top to
        // MaxHeightOverGround above it.
        if (!layout.IsOverGround(p)) return "spawn.position is not over ground";
        // The car is about 2 m by 4.5 m: the spawn point needs that much room.
        foreach (var (what, centre, size, yaw) in Blocks(layout))
            if (Inside(p, centre, size, yaw, 2.5f)) return $"spawn.position is inside or against {what}";
        return null;
    }

    private static string? Paint(LevelLayout layout)
    {
        for (var i = 0; i < layout.paint.Count; i++)
        {
            var m = layout.paint[i];
            var at = $"paint[{i}]";
            if (m is null) return $"{at} is empty";
            if (Kind(m.style, PaintStyles, at + ".style") is { } bad) return bad;
            if (m.size.X <= 0f) return $"{at}.size.x is {F(m.size.X)}, must be above 0";
            if (m.size.Z <= 0f) return $"{at}.size.z is {F(m.size.Z)}, must be above 0";
            if (!TryColor(m.color, Color.white, out _)) return $"{at}.color is '{m.color}', must be a colour like #A0B0C0";
            // What count may hold depends on the style: Bays needs 1 or more, and the other styles
            // except Marks leave it unchecked.
            if (m.style == "Bays" && m.count < 1) return $"{at}.count is {m.count}, a row of bays needs at least 1";
            // The sign is free, so -90 passes while 0 and 361 do not.
            if (m.style == "Marks" && (m.count == 0 || Math.Abs(m.count) > 360)) return $"{at}.count is {m.count}, the arc of marks sweeps 1 to 360 degrees";
        }
        return null;
    }

    private static string? Cones(LevelLayout layout)
    {
        for (var i = 0; i < layout.coneRows.Count; i++)
        {
            var row = layout.coneRows[i];
            if (row is null) return $"coneRows[{i}] is empty";
            if (row.positions.Count == 0) return $"coneRows[{i}].positions is empty";
            for (var j = 0; j < row.positions.Count; j++)
            {
                var at = $"coneRows[{i}].positions[{j}]";
                var p = row.positions[j];
                if (!layout.IsOverGround(p)) return $"{at} is not over ground";
                // The 0.3 m margin also refuses a cone whose centre is just outside a wall or a
                // piece of scenery.
                foreach (var (what, centre, size, yaw) in Blocks(layout))
                    if (Inside(p, centre, size, yaw, 0.3f)) return $"{at} is inside {what}";
            }
        }
        return null;
    }

    private static string? Zones(LevelLayout layout)
    {
        for (var i = 0; i < layout.donutZones.Count; i++)
        {
            var z = layout.donutZones[i];
            var at = $"donutZones[{i}]";
            if (z is null) return $"{at} is empty";
            if (z.radius is <= 0f or > MaxZoneRadius) return $"{at}.radius is {F(z.radius)}, must be above 0 and at most {F(MaxZoneRadius)}";
            if (!layout.IsOverGround(z.position)) return $"{at}.position is not over ground";
            // Samples the rim every 45 degrees, at the height of the centre: for a radius of 10, k
            // = 1 tests the point 7.07 m along both x and z. The points may lie on different
            // grounds, so a zone can span a seam between two.
            for (var k = 0; k < 8; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.PI / 4f);
                if (!layout.IsOverGround(z.position + new Vector3(s, 0f, c) * z.radius)) return $"{at}.radius reaches off the ground";
            }
        }
        return null;
    }

    private static string? Props(LevelLayout layout)
    {
        for (var i = 0; i < layout.propGroups.Count; i++)
        {
            var g = layout.propGroups[i];
            var at = $"propGroups[{i}]";
            if (g is null) return $"{at} is empty";
            if (Kind(g.kind, PropKinds, at + ".kind") is { } bad) return bad;
            if (g.columns is < 1 or > MaxPropColumns) return $"{at}.columns is {g.columns}, must be from 1 to {MaxPropColumns}";
            // The limit is this group's own columns, already known to be in range here: with 4
            // columns, rows may be 1 to 4.
            if (g.rows < 1 || g.rows > g.columns) return $"{at}.rows is {g.rows}, must be from 1 to columns ({g.columns})";
            if (!layout.IsOverGround(g.position)) return $"{at}.position is not over ground";
        }
        return null;
    }

    private static string? Scenery(LevelLayout layout)
    {
        for (var i = 0; i < layout.scenery.Count; i++)
        {
            var s = layout.scenery[i];
            var at = $"scenery[{i}]";
            if (s is null) return $"{at} is empty";
            if (Kind(s.kind, SceneryKinds, at + ".kind") is { } bad) return bad;
            // Zero passes because SizeOf replaces it with the kind's usual measure. The position
            // is not tied to any ground, so scenery may stand outside the drivable area.
            if (s.size.X < 0f || s.size.Y < 0f || s.size.Z < 0f) return $"{at}.size has a part below 0";
            if (!TryColor(s.color, Color.white, out _)) return $"{at}.color is '{s.color}', must be a colour like #A0B0C0";
            if (s.count is < 0 or > MaxStack) return $"{at}.count is {s.count}, must be from 0 to {MaxStack}";
        }
        return null;
    }

    private static string? Backdrop(LevelLayout layout)
    {
        for (var i = 0; i < layout.backdrop.Count; i++)
        {
            var b = layout.backdrop[i];
            var at = $"backdrop[{i}]";
            if (b is null) return $"{at} is empty";
            if (Kind(b.kind, BackdropKinds, at + ".kind") is { } bad) return bad;
            // Only the flat extent matters here; size.y is left unchecked.
            if (b.size.X <= 0f || b.size.Z <= 0f) return $"{at}.size must be above 0 in x and z";
        }
        return null;
    }

    private static string? Line(LevelLayout layout)
    {
        var line = layout.drivingLine;
        if (line.Count < 3) return $"drivingLine has {line.Count} points, a closed loop needs at least 3";
        for (var i = 0; i < line.Count; i++)
            if (!layout.IsOverGround(line[i])) return $"drivingLine[{i}] is not over ground";
        // Made into a list once, since the loops below go through it for each sample and Blocks
        // would rebuild its names and sizes every time.
        var blocks = Blocks(layout).ToList();
        for (var i = 0; i < line.Count; i++)
        {
            // The remainder closes the loop: with 4 points, the last segment runs from index 3
            // back to 0.
            var next = (i + 1) % line.Count;
            var a = line[i];
            var b = line[next];
            var length = Vector3.Distance(a, b);
            if (length < MinWaypointGap) return $"drivingLine[{i}] and [{next}] are {F(length)} m apart, must be at least {F(MinWaypointGap)} m";
            // Rounding up keeps samples no further apart than LineStep: 7.3 m gives 8 steps of
            // about 0.91 m, and k runs from 1 to 7.
            var steps = (int)MathF.Ceiling(length / LineStep);
            for (var k = 1; k < steps; k++)
            {
                // The cast matters: whole-number division would give 0 for every k and test the
                // first waypoint again and again.
                var p = Vector3.Lerp(a, b, k / (float)steps);
                if (!layout.IsOverGround(p)) return $"drivingLine[{i}] to [{next}] leaves the ground";
                // The car is about 2 m wide: its centre keeps 1.2 m from anything solid.
                foreach (var (what, centre, size, yaw) in blocks)
                    if (Inside(p, centre, size, yaw, 1.2f)) return $"drivingLine[{i}] to [{next}] runs into {what}";
            }
        }
        return null;
    }

    /// <summary>
    /// The match is exact, including case, so "asphalt" is refused; null is refused too and shows
    /// as '' in the message.
    /// </summary>
    private static string? Kind(string? value, string[] allowed, string at) =>
        value is not null && Array.IndexOf(allowed, value) >= 0 ? null : $"{at} is '{value}', must be one of {string.Join(", ", allowed)}";

    private static string? Positive(Vector3 size, string at) =>
        size.X <= 0f ? $"{at}.x is {F(size.X)}, must be above 0" :
        size.Y <= 0f ? $"{at}.y is {F(size.Y)}, must be above 0" :
        size.Z <= 0f ? $"{at}.z is {F(size.Z)}, must be above 0" :
        null;

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine; at most three decimals are
    /// shown, so 1.23456 reads as 1.235.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // NaN and infinities read from "NaN"/"Infinity" in the file: no rule above could place or size them.
    private static string? NotFinite(object? record, string path)
    {
        // A null record has no numbers to test, so it passes here; the section rules report the
        // empty entries they look for.
        if (record is null) return null;
        // Reflection reaches public instance fields only, so a new public field is covered without
        // a change here, but a property or private field is not. This must run first in
        // FirstProblem: comparisons with NaN are false, so a test such as size.X <= 0 would let it
        // through.
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var at = path.Length == 0 ? f.Name : path + "." + f.Name;
            var value = f.GetValue(record);
            // Bad calls back into this method for nested objects, and the path grows on the way,
            // giving names like coneRows[1].positions[0].x. An object that referred back to its
            // owner would recurse without end, so layout data must stay a tree.
            if (Bad(value, at) is { } problem) return problem;
        }
        return null;
    }

    private static string? Bad(object? value, string at)
    {
        // The order of the cases matters. Lists are classes too, and must be caught before the
        // class case, which would look at their public fields and miss their items. Vector3 is a
        // struct, so without its own case it would fall to the default and pass unseen, as whole
        // numbers, booleans and finite floats rightly do.
        switch (value)
        {
            case float v when !float.IsFinite(v):
                return $"{at} is {v}, must be a finite number";
            case Vector3 v:
                return !float.IsFinite(v.X) ? $"{at}.x is {v.X}, must be a finite number" :
                    !float.IsFinite(v.Y) ? $"{at}.y is {v.Y}, must be a finite number" :
                    !float.IsFinite(v.Z) ? $"{at}.z is {v.Z}, must be a finite number" : null;
            case string:
                return null;
            case IList list:
                for (var i = 0; i < list.Count; i++)
                    if (Bad(list[i], $"{at}[{i}]") is { } p) return p;
                return null;
            case not null when value.GetType().IsClass:
                return NotFinite(value, at);
            default:
                return null;
        }
    }
}
