/*
 * Checks the meshes built in code (boxes, planes, grids and grids cut into tiles), the splitting
 * of a mesh into parts, and how Mesh and MeshFilter track changes and ownership. The geometry
 * tests mostly read a mesh through Triangles, which resolves the indices into corner positions
 * with their winding kept. Tiles and parts are compared with the whole mesh they came from, by
 * keys made from positions, so a lost, doubled, moved or flipped triangle shows.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Yields corners in index order, so the cross product of two edges tells which way a triangle
    /// faces. Reads three indices at a time and relies on the count being a multiple of three.
    /// </summary>
    private static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3) yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
    }

    [Fact]
    public void A_box_is_centred_and_as_big_as_asked()
    {
        var box = Mesh.CreateBox(new Vector3(2f, 1f, 4f));
        Assert.Equal(Vector3.Zero, box.bounds.center);
        Assert.Equal(new Vector3(2f, 1f, 4f), box.bounds.size);
        // Six faces with four corners each: faces share no vertices, so each can have its own flat
        // normals. Two triangles per face make the 36 indices.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(36, box.triangles.Length);
        Assert.Equal(box.vertexCount, box.normals.Length);
        Assert.Equal(box.vertexCount, box.uv.Length);
    }

    [Fact]
    public void Box_faces_wind_clockwise_from_outside()
    {
        var box = Mesh.CreateBox(new Vector3(2f, 1f, 4f));
        var facesSeen = new HashSet<Vector3>();
        foreach (var (a, b, c) in Triangles(box))
        {
            // Left-handed, clockwise front: Cross(v1 - v0, v2 - v0) points out of the box.
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The box is centred on the origin, so the direction to a triangle's middle points
            // outward. On this box the smallest dot product is about 0.56, on the top and bottom,
            // so 0.3 leaves room while a flipped face comes out negative.
            var outward = Vector3.Normalize((a + b + c) / 3f);
            Assert.True(Vector3.Dot(normal, outward) > 0.3f, $"triangle {a} {b} {c} faces {normal}");
            // Rounding merges the normals of a face's two triangles into one entry, so six entries
            // mean that every side is covered.
            facesSeen.Add(new Vector3(MathF.Round(normal.X), MathF.Round(normal.Y), MathF.Round(normal.Z)));
        }
        Assert.Equal(6, facesSeen.Count);
    }

    [Fact]
    public void A_plane_faces_up_with_tiled_uvs()
    {
        var plane = Mesh.CreatePlane(10f, 6f, 5f, 3f);
        Assert.Equal(new Vector3(10f, 0f, 6f), plane.bounds.size);
        foreach (var (a, b, c) in Triangles(plane))
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        // Takes the largest u and the largest v over all vertices, which is the number of texture
        // repeats asked for.
        Assert.Equal(new Vector2(5f, 3f), plane.uv.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// Cell counts round up: 7 m in 2 m cells is 3.5, so 4. They also stop at 128 along a side,
    /// where 600 m would otherwise need 300.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, 2f, 5, 3)]
    [InlineData(7f, 3f, 2f, 4, 2)]
    [InlineData(600f, 1f, 2f, 128, 1)]
    public void A_grid_is_the_plane_cut_into_cells_with_the_same_uvs_and_facing(float width, float depth, float cell, int cellsX, int cellsZ)
    {
        var grid = Mesh.CreateGrid(width, depth, 5f, 3f, cell);
        Assert.Equal(new Vector3(width, 0f, depth), grid.bounds.size);
        // Neighbouring cells share their corners: 5 by 3 cells have 6 by 4 = 24 vertices and 30
        // triangles.
        Assert.Equal((cellsX + 1) * (cellsZ + 1), grid.vertices.Length);
        Assert.Equal(cellsX * cellsZ * 2, grid.triangles.Length / 3);
        foreach (var (a, b, c) in Triangles(grid))
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        // Where the plane would put the texture at each vertex, so swapping one for the other keeps the tiling.
        for (var i = 0; i < grid.vertices.Length; i++)
        {
            var p = grid.vertices[i];
            var expected = new Vector2((p.X / width + 0.5f) * 5f, (p.Z / depth + 0.5f) * 3f);
            Assert.True(Vector2.Distance(expected, grid.uv[i]) < 1e-4f, $"vertex {i} at {p}: uv {grid.uv[i]}, plane {expected}");
            Assert.Equal(Vector3.UnitY, grid.normals[i]);
        }
    }

    /// <summary>
    /// The first row has 62 by 29 cells, and 16 to a tile gives 4 by 2 tiles, the last ones not
    /// full. In the third the 128-cell limit applies first: 128 / 40 rounds up to 4.
    /// </summary>
    [Theory]
    // width, depth, cell, cells per tile → tiles across, along
    [InlineData(124f, 58f, 2f, 16, 4, 2)]
    [InlineData(10f, 6f, 2f, 16, 1, 1)]
    [InlineData(600f, 20f, 2f, 40, 4, 1)]
    public void Grid_tiles_put_together_are_the_grid(float width, float depth, float cell, int cellsPerTile, int across, int along)
    {
        var whole = Mesh.CreateGrid(width, depth, 5f, 3f, cell);
        var tiles = Mesh.CreateGridTiles(width, depth, 5f, 3f, cell, cellsPerTile);
        Assert.Equal(across * along, tiles.Count);
        Assert.Equal(whole.triangles.Length, tiles.Sum(t => t.Mesh.triangles.Length));

        // Every tile vertex, moved by its tile's centre, is a vertex of the whole grid with the same uv: no seams, no shifted texture.
        var uvAt = new Dictionary<(int, int), Vector2>();
        // Looks up the whole grid's uv by position. Key rounds to a hundredth of a unit, so the
        // small float error of adding a tile's centre does not miss the vertex; height is left out
        // because the grid is flat.
        for (var i = 0; i < whole.vertices.Length; i++) uvAt[Key(whole.vertices[i])] = whole.uv[i];
        foreach (var (mesh, centre) in tiles)
        {
            // Tile vertices are relative to the tile's own centre, so whoever places a tile has to
            // add that centre.
            Assert.True(mesh.bounds.center.Length() < 1e-3f, $"a tile's vertices are not round its centre {centre}");
            foreach (var (a, b, c) in Triangles(mesh))
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
            for (var i = 0; i < mesh.vertices.Length; i++)
            {
                Assert.True(uvAt.TryGetValue(Key(mesh.vertices[i] + centre), out var uv), $"tile vertex {mesh.vertices[i] + centre} is not on the grid");
                Assert.True(Vector2.Distance(uv, mesh.uv[i]) < 1e-4f);
            }
        }

        static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 100f), (int)MathF.Round(p.Z * 100f));
    }

    [Fact]
    public void Grid_tiles_leave_out_the_cells_refused_and_tiles_left_empty()
    {
        // 40 by 20 m in 2 m cells, 5 cells a tile: 4 tiles across, 2 along. Cells wholly at x < -10 are refused,
        // which empties the westmost column of tiles and no more.
        var tiles = Mesh.CreateGridTiles(40f, 20f, 4f, 2f, 2f, 5, (low, high) => high.X > -10f + 1e-3f);
        // Eight tiles less the two in the westmost column. The small margin in the test on high.X
        // makes sure that cells ending at exactly -10 are refused too.
        Assert.Equal(6, tiles.Count);
        Assert.All(tiles, t => Assert.True(t.Centre.X > -10f));
        // Of 20 columns of cells 5 are refused, leaving 15 by 10 cells with two triangles each.
        Assert.Equal(15 * 10 * 2, tiles.Sum(t => t.Mesh.triangles.Length / 3));

        // The corners handed over are each cell's own, relative to the grid's middle.
        var seen = new List<(Vector3, Vector3)>();
        // Records the corners of each cell offered and keeps them all; the list is what matters
        // here, not the tiles. A 4 by 2 m grid in 2 m cells has two cells, offered from low x to
        // high.
        Mesh.CreateGridTiles(4f, 2f, 1f, 1f, 2f, 8, (low, high) =>
        {
            seen.Add((low, high));
            return true;
        });
        Assert.Equal([(new Vector3(-2f, 0f, -1f), new Vector3(0f, 0f, 1f)), (new Vector3(0f, 0f, -1f), new Vector3(2f, 0f, 1f))], seen);
    }

    [Theory]
    // A 60 by 20 m grid of 1 m cells (2,400 triangles) and a long thin one, cut to at most 300 and 64 triangles.
    [InlineData(60f, 20f, 1f, 300, 0f)]
    [InlineData(200f, 2f, 1f, 64, 0f)]
    // Parts no wider than 30 m are not cut again, however many triangles they hold.
    [InlineData(60f, 20f, 1f, 300, 30f)]
    public void Parts_of_a_mesh_hold_every_triangle_once_with_its_own_corners_and_colours(float width, float depth, float cell, int most, float minExtent)
    {
        var whole = Mesh.CreateGrid(width, depth, 4f, 2f, cell);
        // Colours follow position, so each vertex has its own and one paired with the wrong vertex
        // is noticed.
        whole.colors = whole.vertices.Select(v => new Color(v.X / width + 0.5f, v.Z / depth + 0.5f, 0.5f)).ToArray();
        var parts = whole.SplitIntoParts(most, minExtent);

        Assert.True(parts.Count > 1);
        var seen = new List<string>();
        foreach (var part in parts)
        {
            // With a minimum extent set, a part may hold more than the limit, so the count is
            // checked here only without one.
            Assert.True(minExtent > 0f || part.triangles.Length / 3 <= most, $"a part holds {part.triangles.Length / 3} triangles, above {most}");
            Assert.Equal(part.vertices.Length, part.uv.Length);
            Assert.Equal(part.vertices.Length, part.colors.Length);
            Assert.True(part.vertices.Length <= part.triangles.Length, "a part keeps vertices it does not use");
            for (var i = 0; i < part.vertices.Length; i++)
            {
                // Finding a vertex by position works because a grid has just one vertex at each
                // place.
                var at = Array.IndexOf(whole.vertices, part.vertices[i]);
                Assert.True(at >= 0 && whole.uv[at] == part.uv[i] && whole.colors[at] == part.colors[i] && whole.normals[at] == part.normals[i],
                    $"vertex {part.vertices[i]} lost its texture place, colour or normal");
            }
            var box = part.bounds;
            Assert.All(part.vertices, v => Assert.True(box.Contains(v)));
            seen.AddRange(Triangles(part).Select(Key));
        }
        // The same triangles, same winding, none twice, and within a part in the order they came.
        Assert.Equal(Triangles(whole).Select(Key).Order().ToArray(), seen.Order().ToArray());
        // Maps each triangle to its place in the whole mesh. Within a part these places must rise,
        // which the comparison with their sorted copy checks.
        var positions = Triangles(whole).Select((t, i) => (Key(t), i)).ToDictionary(x => x.Item1, x => x.i);
        foreach (var part in parts)
        {
            var order = Triangles(part).Select(t => positions[Key(t)]).ToArray();
            Assert.Equal(order.Order().ToArray(), order);
        }
        // A part over the triangle limit is allowed only if it is small enough, with one cell of
        // slack: here 30 + 1 = 31 m.
        if (minExtent > 0f)
            Assert.All(parts, p => Assert.True(p.triangles.Length / 3 <= most || MathF.Max(p.bounds.size.X, p.bounds.size.Z) <= minExtent + cell));

        // The corners go in as they are ordered, so a flipped triangle gets a different key.
        static string Key((Vector3 a, Vector3 b, Vector3 c) t) => $"{t.a} {t.b} {t.c}";
    }

    [Fact]
    public void A_mesh_small_enough_is_its_own_only_part()
    {
        var box = Mesh.CreateBox(Vector3.One);
        // A box has exactly 12 triangles, so the limit itself still counts as small enough. The
        // mesh comes back as the same object, so changing that part changes the mesh.
        Assert.Same(box, Assert.Single(box.SplitIntoParts(12, 0f)));
        var grid = Mesh.CreateGrid(8f, 8f, 1f, 1f, 1f);
        // 128 triangles all within 8 m: no cut, whatever the count.
        Assert.Same(grid, Assert.Single(grid.SplitIntoParts(16, 10f)));
    }

    [Fact]
    public void Recalculated_normals_agree_with_the_winding()
    {
        var box = Mesh.CreateBox(Vector3.One);
        // Copied before the normals are cleared, to have something to compare the new ones with.
        var built = box.normals.ToArray();
        box.normals = [];
        box.RecalculateNormals();
        // The results can match because box faces share no vertices; a shared corner would get a
        // normal blended from several faces.
        for (var i = 0; i < built.Length; i++)
            Assert.True(Vector3.Distance(built[i], box.normals[i]) < 1e-5f, $"vertex {i}: {built[i]} vs {box.normals[i]}");
    }

    [Fact]
    public void Changes_bump_the_version_and_bad_indices_are_refused()
    {
        var mesh = new Mesh();
        var v0 = mesh.version;
        // The vertices go in before the triangles, because indices are checked against the
        // vertices present.
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.triangles = [0, 2, 1];
        Assert.True(mesh.version > v0);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.bounds.size);

        var v1 = mesh.version;
        // Writing an element changes the array without going through the setter, so MarkModified
        // has to report the change.
        mesh.vertices[1] = new Vector3(3f, 0f, 0f);
        mesh.MarkModified();
        Assert.True(mesh.version > v1);

        // With three vertices the valid indices are 0 to 2, so 3 is out of range. Two indices do
        // not make a whole triangle and give a plain ArgumentException; Assert.Throws wants the
        // exact type.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
    }

    /// <summary>
    /// Follows the same rule as a renderer's material: the first read of mesh copies the shared one
    /// and puts the copy in its place, and later reads return that copy.
    /// </summary>
    [Fact]
    public void A_filter_copies_a_shared_mesh_once_when_its_own_mesh_is_read()
    {
        using var test = new TestHost();
        var shared = Mesh.CreateBox(Vector3.One);
        var filter = new GameObject("f").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;

        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        // Writes into the copy's array to show that the vertices themselves were copied and not
        // just the Mesh object around them.
        own.vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.NotEqual(own.vertices[0], shared.vertices[0]);

        var assigned = Mesh.CreatePlane(1f, 1f);
        filter.mesh = assigned;
        // A mesh assigned through mesh is already the filter's own, so reading it back makes no
        // copy.
        Assert.Same(assigned, filter.mesh);
    }
}
