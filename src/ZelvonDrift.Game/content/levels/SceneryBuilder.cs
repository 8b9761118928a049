/*
 * Turns layout entries into objects with meshes, colliders, lights and rigidbodies. Build poses a
 * root and hands it to the method for its kind, which works in the root's local frame: it fills
 * one MeshBatch per material, passes them to Attach, and adds colliders through Solid or on child
 * objects where gaps must stay open. SeeThrough runs last because it reads the finished renderers.
 * Lamp and Props stand outside that path: Lamp adds to batches its caller owns, and Props makes
 * separate physics bodies. Variation comes from hashing positions, not from random numbers, so it
 * repeats from run to run.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Content.Levels;

/// <summary>
/// Builds the harbour's things from their layout entries: container stacks, sheds, trees, cranes, a ship, street
/// lamps and the loose prop groups. Scenery is tagged "Hide" and carries colliders (the camera's see-through ray
/// finds occluders by their colliders); each piece is one batched mesh per material.
/// </summary>
internal static class SceneryBuilder
{
    /// <summary>
    /// Metres. Only the ship's deck containers use it in this class; a stack on land takes its box
    /// height from the entry's size.
    /// </summary>
    public const float ContainerHeight = 2.6f;

    /// <summary>
    /// Indexed by a position hash modulo the length, so adding, removing or reordering entries
    /// recolours the containers of existing layouts.
    /// </summary>
    [AppLifetime("constant table")]
    private static readonly Color[] ContainerPalette =
    [
        new(0.62f, 0.16f, 0.12f), new(0.14f, 0.33f, 0.58f), new(0.20f, 0.45f, 0.30f), new(0.85f, 0.45f, 0.12f),
        new(0.55f, 0.56f, 0.58f), new(0.80f, 0.68f, 0.20f), new(0.35f, 0.22f, 0.45f), new(0.90f, 0.90f, 0.88f),
    ];

    private static readonly Color Rail = new(0.22f, 0.22f, 0.24f);

    /// <summary>
    /// Makes one piece and returns its root. The pose is set in world space after parenting, so the
    /// entry's position and yaw hold whatever the parent's transform is. A kind the switch does not
    /// list gives a tagged root with no mesh and no collider.
    /// </summary>
    public static GameObject Build(LevelScenery s, LevelMaterials m, Transform parent)
    {
        // The kinds must build from this size and not from s.size, where 0 stands for the kind's
        // usual measure.
        var size = LevelLayoutCheck.SizeOf(s);
        var root = new GameObject(string.IsNullOrEmpty(s.name) ? s.kind : s.name) { tag = Tags.Hide };
        root.transform.SetParent(parent, false);
        // Has to come before the kind's method: MeshBatch.Draw uses the object's world matrix to
        // decide which downward faces lie at the ground and can be dropped.
        root.transform.SetPositionAndRotation(s.position, Quaternion.Euler(0f, s.yaw, 0f));
        switch (s.kind)
        {
            case "Container":
                Container(root, s, size, m);
                break;
            case "Shed":
                Shed(root, s, size, m);
                break;
            case "Tree":
                Tree(root, s, size, m);
                break;
            case "Crane":
                Crane(root, s, size, m);
                break;
            case "Ship":
                Ship(root, s, size, m);
                break;
            case "Cabin":
                Cabin(root, s, size, m);
                break;
            case "Building":
                Building(root, s, size, m);
                break;
            case "Neon":
                Neon(root, s, size, m);
                break;
            case "Billboard":
                Billboard(root, s, size, m);
                break;
        }
        // Only after the switch do the renderers exist for this to find.
        SeeThrough(root, m);
        return root;
    }

    // Every material of the piece gets its see-through pair, so the camera can look past it at the car.
    private static void SeeThrough(GameObject root, LevelMaterials m)
    {
        var occluder = root.AddComponent<CameraLookThroughMaterialsParent>();
        foreach (var rnd in root.GetComponentsInChildren<Renderer>())
        {
            var from = rnd.sharedMaterial;
            // One pair per material: a large batch may be drawn by several renderers that share
            // it, and the named parts can add more. Compared by reference, so two materials that
            // merely look alike get a pair each.
            if (from is null || occluder.switches.Exists(p => ReferenceEquals(p.from, from))) continue;
            occluder.switches.Add(new MaterialSwitch(from, m.SeeThrough(from)));
        }
    }

    /// <summary>
    /// Stacks count boxes of size.Y each, so size is one container and not the whole stack. With
    /// size.Y 2.6 and count 3 the centres lie at 1.3, 3.9 and 6.5, and the collider is 7.8 high.
    /// </summary>
    private static void Container(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        // A count of 0 or less still gives one container.
        var levels = Math.Max(1, s.count);
        var colour = LevelLayoutCheck.ColorOr(s.color, ContainerPalette[Hash(s.position) % ContainerPalette.Length]);
        var boxHeight = size.Y;
        var ribs = new MeshBatch();
        var rails = new MeshBatch(LevelMaterials.BuildingCell);
        for (var i = 0; i < levels; i++)
        {
            // Stacked boxes rarely match: every other one a shade off, some a different line's colour.
            var tint = i % 2 == 0 ? colour : colour * 0.86f;
            // Only where the layout names no colour, and never for the bottom box, which keeps the
            // stack's base colour. Moving x by i whole metres lands in another hash cell, so the
            // levels are decided separately, about one in three changing.
            if (s.color.Length == 0 && i > 0 && Hash(s.position + new Vector3(i, 0f, 0f)) % 3 == 0) tint = ContainerPalette[(Hash(s.position) + i * 3) % ContainerPalette.Length];
            // Keeps the box opaque whatever the shading or the layout colour did to alpha.
            tint.a = 1f;
            var y = boxHeight * (i + 0.5f);
            // The ribbed body stops 0.05 short of the level's bottom and top. The rails below are
            // 0.12 tall and stand 0.02 proud at the sides, so they cover both gaps and share no
            // side face with the body.
            ribs.Box(new Vector3(0f, y, 0f), new Vector3(size.X, boxHeight - 0.1f, size.Z), Quaternion.Identity, tint, 2.4f, LevelMaterials.BuildingCell);
            rails.Box(new Vector3(0f, boxHeight * i + 0.06f, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), Rail);
            rails.Box(new Vector3(0f, boxHeight * (i + 1) - 0.06f, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f), Rail);
        }
        Attach(root, ribs, m.Ribs);
        Attach(root, rails, m.Painted, "Rails");
        // A single collider covers the whole stack, so the boxes cannot be knocked apart.
        Solid(root, new Vector3(size.X, boxHeight * levels, size.Z));
    }

    /// <summary>
    /// The collider matches the walls only: the roof slab, which overhangs by 0.4 on each side, and
    /// the thin doors and windows lie outside it.
    /// </summary>
    private static void Shed(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var colour = LevelLayoutCheck.ColorOr(s.color, new Color(0.55f, 0.60f, 0.64f));
        var walls = new MeshBatch();
        walls.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Quaternion.Identity, colour, 3f, LevelMaterials.BuildingCell);
        var trim = new MeshBatch(LevelMaterials.BuildingCell);
        // Roof slab with an overhang, a base course and two roller doors on the +x side.
        trim.Box(new Vector3(0f, size.Y + 0.25f, 0f), new Vector3(size.X + 0.8f, 0.5f, size.Z + 0.8f), new Color(0.25f, 0.26f, 0.28f));
        trim.Box(new Vector3(0f, 0.4f, 0f), new Vector3(size.X + 0.1f, 0.8f, size.Z + 0.1f), new Color(0.45f, 0.44f, 0.42f));
        // Doors sit a quarter of the length either side of the middle and are always 5.2 high and
        // 5 wide, so a shed needs more than 10 metres along z to keep them apart.
        foreach (var z in new[] { -size.Z * 0.25f, size.Z * 0.25f })
            trim.Box(new Vector3(size.X * 0.5f + 0.06f, 2.6f, z), new Vector3(0.12f, 5.2f, 5f), new Color(0.30f, 0.32f, 0.34f));
        var windows = new MeshBatch();
        // Bays are about 3.2 metres, stretched to fill the wall, and there is at least one. A
        // length of 20 gives 6 bays of 3.33, the first window centred at -8.33.
        var bays = Math.Max(1, (int)(size.Z / 3.2f));
        for (var i = 0; i < bays; i++)
        {
            var z = -size.Z * 0.5f + (i + 0.5f) * size.Z / bays;
            foreach (var side in new[] { -1f, 1f })
                windows.Box(new Vector3(side * (size.X * 0.5f + 0.04f), size.Y * 0.72f, z), new Vector3(0.08f, 0.9f, 1.6f), Color.white);
        }
        Attach(root, walls, m.Ribs);
        Attach(root, trim, m.Painted, "Trim");
        Attach(root, windows, m.Windows, "Windows");
        Solid(root, new Vector3(size.X, size.Y, size.Z));
    }

    /// <summary>
    /// Three cones on a trunk, all in one batch because a single painted material serves both. Only
    /// size.X shapes the foliage; size.Z matters to the collider alone.
    /// </summary>
    private static void Tree(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var green = LevelLayoutCheck.ColorOr(s.color, new Color(0.16f, 0.30f, 0.16f));
        var parts = new MeshBatch();
        var trunkHeight = size.Y * 0.35f;
        parts.Add(Mesh.CreateCylinder(0.18f, trunkHeight, 8), Matrix4x4.CreateTranslation(0f, trunkHeight * 0.5f, 0f), new Color(0.30f, 0.22f, 0.15f));
        for (var i = 0; i < 3; i++)
        {
            // Cones shrink to 100, 75 and 50 percent of the half width while brightening from 0.9
            // to 1.1. For a height of 10 the trunk is 3.5 and the cones are placed at 2.45, 4.45
            // and 6.45, low enough for the first to hide the trunk's top.
            var radius = size.X * 0.5f * (1f - i * 0.25f);
            var h = size.Y * 0.42f;
            var y = trunkHeight * 0.7f + i * size.Y * 0.2f;
            var tint = green * (0.9f + 0.1f * i);
            tint.a = 1f;
            parts.Add(Mesh.CreateCone(radius, h, 10), Matrix4x4.CreateTranslation(0f, y, 0f), tint);
        }
        Attach(root, parts, m.Painted);
        // Narrower than the foliage, so a car can brush through the outer fifth on either side
        // without hitting anything.
        Solid(root, new Vector3(size.X * 0.6f, size.Y, size.Z * 0.6f));
    }

    // A log cabin: plank walls, a pitched roof of two slabs, a chimney and a lit window each side.
    private static void Cabin(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var wood = LevelLayoutCheck.ColorOr(s.color, new Color(0.42f, 0.28f, 0.18f));
        var walls = new MeshBatch();
        walls.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Quaternion.Identity, wood, 1.2f, LevelMaterials.BuildingCell);
        var roof = new MeshBatch(LevelMaterials.BuildingCell);
        // Horizontal run of one roof slab: half the width plus a 0.5 eave. With the fixed rise of
        // 1.8 it gives the slab's length and tilt: a width of 6 means a run of 3.5, a slope of
        // about 3.94 and a pitch of about 27 degrees.
        var half = size.X * 0.5f + 0.5f;
        var slope = MathF.Sqrt(half * half + 1.8f * 1.8f);
        var pitch = MathF.Atan2(1.8f, half) * Mathf.Rad2Deg;
        // The slab's centre is halfway along the run and halfway up the rise. The sign of the tilt
        // lowers the outer end on both sides, so the slabs meet over the middle.
        foreach (var side in new[] { -1f, 1f })
            roof.Box(new Vector3(side * half * 0.5f, size.Y + 0.9f, 0f), new Vector3(slope, 0.25f, size.Z + 0.8f), Quaternion.Euler(0f, 0f, side * -pitch), new Color(0.20f, 0.16f, 0.14f));
        // Spans 0.6 to 2.6 above the walls: its foot is sunk into the slope so no gap shows, and
        // its top clears the ridge by about 0.8.
        roof.Box(new Vector3(size.X * 0.25f, size.Y + 1.6f, size.Z * 0.3f), new Vector3(0.7f, 2f, 0.7f), new Color(0.35f, 0.33f, 0.32f));
        var windows = new MeshBatch();
        foreach (var side in new[] { -1f, 1f })
            windows.Box(new Vector3(side * (size.X * 0.5f + 0.04f), size.Y * 0.55f, 0f), new Vector3(0.08f, 0.9f, 1.2f), Color.white);
        Attach(root, walls, m.Ribs);
        Attach(root, roof, m.Painted, "Roof");
        Attach(root, windows, m.Windows, "Windows");
        Solid(root, size);
    }

    // A city block: a plain tower, a parapet, and a grid of windows of which some are dark, chosen by place.
    private static void Building(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var colour = LevelLayoutCheck.ColorOr(s.color, new Color(0.30f, 0.30f, 0.34f));
        var body = new MeshBatch();
        body.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Quaternion.Identity, colour, 4f, LevelMaterials.BuildingCell);
        // A darker rim on top of the tower, 0.15 wider on each side. It is outside the collider,
        // which ends at size.Y.
        body.Box(new Vector3(0f, size.Y + 0.4f, 0f), new Vector3(size.X + 0.3f, 0.8f, size.Z + 0.3f), (colour * 0.7f) with { a = 1f }, 4f, LevelMaterials.BuildingCell);
        var windows = new MeshBatch();
        // Storeys of 3.2 metres, at least one. A height of 20 gives 5, with window centres from 2
        // to 14.8; the top panes end at 15.55, below the parapet.
        var floors = Math.Max(1, (int)((size.Y - 1f) / 3.2f));
        // Ties the pattern of dark windows to the building's place, so moving it in the layout can
        // change which ones are lit.
        var seed = Hash(s.position);
        for (var f = 0; f < floors; f++)
        {
            var y = 2f + f * 3.2f;
            // Two passes, one per pair of opposite walls: windows spread along z sit on the x
            // faces, then those along x on the z faces.
            foreach (var (along, across, width) in new[] { ('z', 'x', size.Z), ('x', 'z', size.X) })
            {
                // Columns are at least 2.6 apart once more than one fits, and are spread evenly: a
                // 12 metre wall gets 4, at -4.5, -1.5, 1.5 and 4.5.
                var columns = Math.Max(1, (int)(width / 2.6f));
                for (var c = 0; c < columns; c++)
                {
                    var t = -width * 0.5f + (c + 0.5f) * width / columns;
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // About two windows in five stay dark.
                        if ((seed + f * 31 + c * 7 + (side > 0 ? 13 : 0) + (along == 'x' ? 101 : 0)) * 2654435761u % 5 < 2) continue;
                        // Half the pane's 0.08 thickness beyond the wall, so its back touches the
                        // wall and its front stands clear instead of flickering in the same plane.
                        var outward = (across == 'x' ? size.X : size.Z) * 0.5f + 0.04f;
                        var at = across == 'x' ? new Vector3(side * outward, y, t) : new Vector3(t, y, side * outward);
                        var pane = across == 'x' ? new Vector3(0.08f, 1.5f, 1.4f) : new Vector3(1.4f, 1.5f, 0.08f);
                        windows.Box(at, pane, Color.white);
                    }
                }
            }
        }
        Attach(root, body, m.Concrete);
        Attach(root, windows, m.Windows, "Windows");
        Solid(root, size);
    }

    // A neon sign: a dark backing board with a glowing face in the sign's colour on both sides.
    private static void Neon(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var colour = LevelLayoutCheck.ColorOr(s.color, new Color(1f, 0.2f, 0.6f));
        var board = new MeshBatch(LevelMaterials.BuildingCell);
        board.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Quaternion.Identity, new Color(0.08f, 0.08f, 0.10f));
        var face = new MeshBatch();
        // White vertex tint leaves the glow colour to the neon material. The face is smaller than
        // the board, which stays visible as a dark border.
        face.Box(new Vector3(size.X * 0.5f + 0.03f, size.Y * 0.5f, 0f), new Vector3(0.06f, size.Y * 0.7f, size.Z * 0.85f), Color.white, cell: LevelMaterials.WallCell);
        face.Box(new Vector3(-size.X * 0.5f - 0.03f, size.Y * 0.5f, 0f), new Vector3(0.06f, size.Y * 0.7f, size.Z * 0.85f), Color.white, cell: LevelMaterials.WallCell);
        Attach(root, board, m.Painted);
        Attach(root, face, m.Neon(colour), "Face");
        Solid(root, size);
    }

    // A street billboard: a lit board in the top third on two steel legs; cars pass between the legs.
    private static void Billboard(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var colour = LevelLayoutCheck.ColorOr(s.color, new Color(0.2f, 0.8f, 1f));
        // A third of the height but no more than 4 metres: a height of 9 gives a 3 metre board
        // from 6 up, a height of 15 a 4 metre board from 11 up.
        var boardHeight = Math.Min(4f, size.Y / 3f);
        var foot = size.Y - boardHeight;
        var board = new Vector3(size.X, boardHeight, size.Z);
        var steel = new MeshBatch(LevelMaterials.BuildingCell);
        steel.Box(new Vector3(0f, foot + boardHeight * 0.5f, 0f), board, new Color(0.10f, 0.10f, 0.12f));
        var face = new MeshBatch();
        foreach (var side in new[] { -1f, 1f })
            face.Box(new Vector3(side * (size.X * 0.5f + 0.03f), foot + boardHeight * 0.5f, 0f), new Vector3(0.06f, boardHeight * 0.85f, size.Z * 0.92f), Color.white, cell: LevelMaterials.WallCell);
        // Board and legs get their own colliders instead of one Solid box, which would close the
        // passage. With size.Z 8 the legs stand at -3.2 and 3.2, leaving 6.1 metres between them.
        Part(root, "Board", new Vector3(0f, foot + boardHeight * 0.5f, 0f), board);
        foreach (var z in new[] { -size.Z * 0.4f, size.Z * 0.4f })
        {
            steel.Box(new Vector3(0f, foot * 0.5f, z), new Vector3(0.3f, foot, 0.3f), new Color(0.40f, 0.41f, 0.43f));
            Part(root, "Leg", new Vector3(0f, foot * 0.5f, z), new Vector3(0.3f, foot, 0.3f));
        }
        Attach(root, steel, m.Painted);
        Attach(root, face, m.Neon(colour), "Face");
    }

    // An invisible tagged collider under the piece, for parts that stand apart (legs, raised boards).
    private static void Part(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        // A tag belongs to one object, so the child needs its own besides the root's. It has no
        // renderer, and SeeThrough therefore passes over it.
        var part = new GameObject(name) { tag = Tags.Hide };
        part.transform.SetParent(root.transform, false);
        part.transform.localPosition = centre;
        part.AddComponent<BoxCollider>().size = size;
    }

    // A ship-to-shore crane: four legs, a portal, the boom reaching out over the water along +z, a machinery house.
    private static void Crane(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var paint = LevelLayoutCheck.ColorOr(s.color, new Color(0.78f, 0.18f, 0.12f));
        var white = new Color(0.88f, 0.88f, 0.86f);
        var steel = new MeshBatch(LevelMaterials.BuildingCell);
        // Heights are shares of size.Y: for 40 metres the legs end at 28.8, the boom runs at 32
        // and the apex is at 40. The legs are centred on the footprint's corners and so stick out
        // 0.55 beyond it.
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, legHeight = size.Y * 0.72f, boomY = size.Y * 0.8f;
        foreach (var x in new[] { -hx, hx })
            foreach (var z in new[] { -hz, hz })
            {
                steel.Box(new Vector3(x, legHeight * 0.5f, z), new Vector3(1.1f, legHeight, 1.1f), paint);
                // Only the legs are given colliders, so cars pass under the portal, and the beams,
                // boom and machinery house stop nothing.
                var leg = new GameObject("Leg") { tag = Tags.Hide };
                leg.transform.SetParent(root.transform, false);
                leg.transform.localPosition = new Vector3(x, legHeight * 0.5f, z);
                leg.AddComponent<BoxCollider>().size = new Vector3(1.1f, legHeight, 1.1f);
            }
        foreach (var z in new[] { -hz, hz })
        {
            steel.Box(new Vector3(0f, legHeight, z), new Vector3(size.X + 1.1f, 1.4f, 1.2f), paint);
            steel.Box(new Vector3(0f, legHeight * 0.35f, z), new Vector3(size.X, 0.7f, 0.7f), paint);
        }
        foreach (var x in new[] { -hx, hx })
            steel.Box(new Vector3(x, legHeight, 0f), new Vector3(1.2f, 1.4f, size.Z), paint);
        // The boom: two girders from the backreach over the land to far out over the water.
        const float back = 14f, reach = 38f;
        // The centre is shifted by half the difference of the two overhangs. With size.Z 16 the
        // girders are 68 long, centred at z 12, and run from -22 to 46.
        foreach (var x in new[] { -hx * 0.55f, hx * 0.55f })
            steel.Box(new Vector3(x, boomY, (reach - back) * 0.5f), new Vector3(1f, 1.6f, size.Z + back + reach), Quaternion.Identity, white);
        for (var z = -hz - back; z <= hz + reach; z += 6f)
            steel.Box(new Vector3(0f, boomY - 0.5f, z), new Vector3(size.X * 0.55f * 2f, 0.4f, 0.4f), white);
        // A-frame above the portal with stays to both ends of the boom.
        var apex = new Vector3(0f, size.Y, -hz * 0.3f);
        steel.Box(apex - new Vector3(0f, (size.Y - boomY) * 0.5f, 0f), new Vector3(1f, size.Y - boomY, 1f), paint);
        // The front stay meets the boom at 80 percent of its reach, the rear one at the very end
        // of the backreach.
        Stay(steel, apex, new Vector3(0f, boomY, hz + reach * 0.8f), white);
        Stay(steel, apex, new Vector3(0f, boomY, -hz - back), white);
        steel.Box(new Vector3(0f, boomY + 2.2f, -hz - 4f), new Vector3(5f, 3.4f, 7f), white);
        Attach(root, steel, m.Painted);
        // A batch is drawn with one material, so the glowing lamps cannot share the steel's.
        var lamp = new MeshBatch();
        lamp.Box(apex + new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Color.white);
        lamp.Box(new Vector3(0f, boomY + 1.2f, hz + reach), new Vector3(0.5f, 0.5f, 0.5f), Color.white);
        Attach(root, lamp, m.WarningLight, "Warning Lights");
    }

    /// <summary>
    /// Lays a thin box between two points by turning its z axis along the line. The points must
    /// differ, because the direction is divided by their distance.
    /// </summary>
    private static void Stay(MeshBatch batch, Vector3 from, Vector3 to, Color tint)
    {
        var d = to - from;
        var length = d.Length();
        var rotation = Quaternion.LookRotation(d / length, Vector3.UnitY);
        batch.Box((from + to) * 0.5f, new Vector3(0.35f, 0.35f, length), rotation, tint);
    }

    // A container ship moored along +z: hull, containers on deck in bays, the bridge at the stern with lit windows.
    private static void Ship(GameObject root, LevelScenery s, Vector3 size, LevelMaterials m)
    {
        var hullColour = LevelLayoutCheck.ColorOr(s.color, new Color(0.16f, 0.17f, 0.20f));
        var hull = new MeshBatch(LevelMaterials.BuildingCell);
        hull.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, hullColour);
        // A band over the lowest 2.4 metres, slightly wider than the hull so the two do not share
        // a face.
        hull.Box(new Vector3(0f, 1.2f, 0f), new Vector3(size.X + 0.05f, 2.4f, size.Z + 0.05f), new Color(0.55f, 0.12f, 0.10f));
        // The bow narrows in two steps.
        hull.Box(new Vector3(0f, size.Y * 0.55f, size.Z * 0.5f + 4f), new Vector3(size.X * 0.7f, size.Y * 1.1f, 8f), hullColour);
        // Overlaps the first step by a metre and carries the bow to 11 metres past size.Z / 2.
        // Leave room for that in a layout: neither the size nor the collider includes it.
        hull.Box(new Vector3(0f, size.Y * 0.6f, size.Z * 0.5f + 9f), new Vector3(size.X * 0.35f, size.Y * 1.2f, 4f), hullColour);
        var bridgeZ = -size.Z * 0.5f + 8f;
        hull.Box(new Vector3(0f, size.Y + 7f, bridgeZ), new Vector3(size.X * 0.8f, 14f, 8f), new Color(0.88f, 0.88f, 0.86f));
        hull.Box(new Vector3(0f, size.Y + 16f, bridgeZ + 1f), new Vector3(2f, 4f, 2f), new Color(0.80f, 0.45f, 0.10f));
        Attach(root, hull, m.Painted);

        var boxes = new MeshBatch();
        // One column fewer than would fit, to leave a margin at the rails, but at least one. A
        // beam of 15 gives 5 columns, at x -5 to 5.
        var columns = Math.Max(1, (int)(size.X / 2.5f) - 1);
        // Starts a metre clear of the bridge and leaves half a metre between the 6 metre boxes. A
        // length of 60 gives 7 rows, from -14 to 25; 20 or less gives none, and Attach then skips
        // the empty batch.
        for (var z = bridgeZ + 8f; z < size.Z * 0.5f - 4f; z += 6.5f)
            for (var c = 0; c < columns; c++)
            {
                var x = (c - (columns - 1) * 0.5f) * 2.5f;
                var at = new Vector3(x, 0f, z);
                // One to three high. Adding the ship's position lets two ships of the same size
                // carry different loads.
                var height = 1 + Hash(at + s.position) % 3;
                for (var k = 0; k < height; k++)
                {
                    var tint = ContainerPalette[(Hash(at) + k) % ContainerPalette.Length];
                    boxes.Box(new Vector3(x, size.Y + ContainerHeight * (k + 0.5f), z), new Vector3(2.4f, ContainerHeight - 0.08f, 6.0f), Quaternion.Identity, tint, 2.4f);
                }
            }
        Attach(root, boxes, m.Ribs, "Deck Containers");
        var lit = new MeshBatch();
        // The strips start 8.6 above the deck, over the tallest stack of three at 7.8, so the deck
        // load never hides them from ahead.
        foreach (var y in new[] { size.Y + 9f, size.Y + 12f })
            lit.Box(new Vector3(0f, y, bridgeZ + 4.05f), new Vector3(size.X * 0.7f, 0.8f, 0.1f), Color.white, cell: LevelMaterials.WallCell);
        Attach(root, lit, m.Windows, "Bridge Windows");
        Solid(root, size);
    }

    /// <summary>A lit street lamp: pole, arm, glowing head, a warm point light and its flare.</summary>
    public static void Lamp(LevelLamp l, MeshBatch metal, MeshBatch heads, Transform parent)
    {
        var rotation = Quaternion.Euler(0f, l.yaw, 0f);
        // The batches are shared between lamps, so points go in as world positions. Whatever
        // object draws them must stand unturned at the origin, or the poles will part from their
        // lights.
        Vector3 At(Vector3 local) => l.position + Vector3.Transform(local, rotation);
        const float height = 7.5f;
        metal.Add(Mesh.CreateCylinder(0.1f, height, 10), Matrix4x4.CreateTranslation(At(new Vector3(0f, height * 0.5f, 0f))), Color.white);
        metal.Box(At(new Vector3(0f, height - 0.05f, 0.8f)), new Vector3(0.12f, 0.1f, 1.7f), rotation, Color.white);
        var head = At(new Vector3(0f, height - 0.15f, 1.5f));
        heads.Box(head, new Vector3(0.35f, 0.14f, 0.6f), rotation, Color.white);
        var light = new GameObject("Lamp Light").AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.80f, 0.52f);
        light.intensity = 4.5f;
        light.range = 20f;
        light.transform.SetParent(parent, false);
        // Set in world space after parenting, and below the head's box so the light does not start
        // inside it.
        light.transform.position = head - new Vector3(0f, 0.35f, 0f);
        if (l.flare) FlareAssets.AddTo(light, FlareAssets.Lamp());
    }

    /// <summary>A pyramid of loose crates or barrels on the "Props" layer, put back by a resetter once out of view.</summary>
    public static GameObject Props(LevelPropGroup g, LevelMaterials m, Transform parent, Mesh barrel)
    {
        var group = new GameObject(string.IsNullOrEmpty(g.name) ? g.kind : g.name);
        group.transform.SetParent(parent, false);
        group.transform.SetPositionAndRotation(g.position, Quaternion.Euler(0f, g.yaw, 0f));
        // Any other kind is built as barrels.
        var crates = g.kind == "Crates";
        var size = crates ? new Vector3(1f, 1f, 1f) : new Vector3(0.62f, 0.9f, 0.62f);
        var spacing = size.X + 0.04f;
        Color[] barrelColours = [new(0.15f, 0.35f, 0.70f), new(0.75f, 0.15f, 0.12f), new(0.85f, 0.65f, 0.10f)];
        // One mesh shared by all crates of the group; barrels use the mesh the caller passes in.
        var boxMesh = Mesh.CreateBox(size);
        // Four columns and three rows give 4 + 3 + 2 = 9 props. Each row is centred, so it sits
        // half a spacing over from the one below. Rows beyond the number of columns add nothing.
        for (var row = 0; row < g.rows; row++)
        {
            var count = g.columns - row;
            for (var i = 0; i < count; i++)
            {
                var prop = new GameObject(crates ? "Crate" : "Barrel") { layer = Layers.Props };
                prop.transform.SetParent(group.transform, false);
                // The extra centimetre lifts the pile off the ground, so the bodies do not start
                // out touching it.
                prop.transform.localPosition = new Vector3((i - (count - 1) * 0.5f) * spacing, size.Y * (row + 0.5f) + 0.01f, 0f);
                prop.AddComponent<MeshFilter>().sharedMesh = crates ? boxMesh : barrel;
                // The colour belongs to the material, so a barrel needs its own copy; tinting
                // m.Painted itself would recolour everything that uses it.
                var material = crates ? m.Crate : new Material(m.Painted) { color = barrelColours[(row + i) % barrelColours.Length] };
                prop.AddComponent<MeshRenderer>().sharedMaterial = material;
                // Barrels collide as upright boxes too, so they stack steadily but do not roll
                // like cylinders.
                prop.AddComponent<BoxCollider>().size = size;
                prop.AddComponent<Rigidbody>().mass = crates ? 30f : 45f;
            }
        }
        group.AddComponent<RigidbodyResetter>();
        return group;
    }

    /// <summary>
    /// Builds the batch and draws it. Without a name it goes on the root itself, which each kind
    /// does for one main batch; with a name it gets a tagged child of its own.
    /// </summary>
    private static void Attach(GameObject root, MeshBatch batch, Material material, string? name = null)
    {
        if (batch.IsEmpty) return;
        var mesh = batch.Build(root.name + (name is null ? "" : " " + name));
        if (name is null)
        {
            MeshBatch.Draw(root, mesh, material);
            return;
        }
        var part = new GameObject(name) { tag = Tags.Hide };
        // Must precede Draw, which reads the part's world matrix; unparented, the part would be
        // measured against the ground at the wrong place.
        part.transform.SetParent(root.transform, false);
        MeshBatch.Draw(part, mesh, material);
    }

    /// <summary>
    /// One box standing on the root's origin and turning with it. The centre is raised by half the
    /// height because positions are given at the foot.
    /// </summary>
    private static void Solid(GameObject root, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    // Repeatable choice per place, so a layout always looks the same.
    private static int Hash(Vector3 p)
    {
        // The products are meant to wrap around, even in a build that checks overflow.
        unchecked
        {
            // Positions count in cells of a third of a metre: x 10.0 and 10.3 fall in the same
            // cell and choose alike, 10.4 falls in the next.
            var h = (uint)((int)MathF.Floor(p.X * 3f) * 73856093 ^ (int)MathF.Floor(p.Y * 3f) * 19349663 ^ (int)MathF.Floor(p.Z * 3f) * 83492791);
            // Mixes high bits into the low ones, since callers take small remainders.
            h ^= h >> 13;
            h *= 1274126177u;
            // Clears the sign bit so that the result is never negative and its remainder can serve
            // as an index.
            return (int)((h ^ (h >> 16)) & 0x7FFFFFFF);
        }
    }
}
