using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Triangle geometry kept on the CPU. Front faces wind clockwise seen from the front (left-handed), so a
/// triangle's outward normal is <c>Cross(v1 - v0, v2 - v0)</c>. Arrays are held, not copied: after editing one
/// in place, assign it again or call <see cref="MarkModified"/> so the GPU copy is refreshed.
/// </summary>
public sealed partial class Mesh : Object
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Vector2[] uvArray = [];
    private Color[] colorArray = [];
    private int[] triangleArray = [];
    private Bounds meshBounds;

    public Mesh() => name = "Mesh";

    public Mesh(string name) => this.name = name;

    /// <summary>Bumped on every change; renderers compare it to refresh their GPU copy.</summary>
    public int version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set
        {
            normalArray = value ?? [];
            MarkModified();
        }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set
        {
            uvArray = value ?? [];
            MarkModified();
        }
    }

    public Color[] colors
    {
        get => colorArray;
        set
        {
            colorArray = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => triangleArray;
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException("triangles must hold three indices per triangle", nameof(value));
            foreach (var i in t)
                if ((uint)i >= (uint)vertexArray.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"triangle index {i} is outside the {vertexArray.Length} vertices");
            triangleArray = t;
            MarkModified();
        }
    }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds bounds
    {
        get => meshBounds;
        set => meshBounds = value;
    }

    public void MarkModified() => version++;

    /// <summary>
    /// Vertex data rewritten often (every frame) while the vertex count and the triangle array stay: the window
    /// refills its GPU copy in place instead of uploading a new one.
    /// </summary>
    public bool dynamic { get; set; }

    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        uvArray = [];
        colorArray = [];
        triangleArray = [];
        meshBounds = default;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            meshBounds = default;
            return;
        }
        var min = vertexArray[0];
        var max = min;
        for (var i = 1; i < vertexArray.Length; i++)
        {
            min = Vector3.Min(min, vertexArray[i]);
            max = Vector3.Max(max, vertexArray[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        meshBounds = b;
    }

    /// <summary>Smooth normals from the triangles, each face weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var result = normalArray.Length == vertexArray.Length ? normalArray : new Vector3[vertexArray.Length];
        ComputeNormals(vertexArray, triangleArray, result);
        normalArray = result;
        MarkModified();
    }

    internal static void ComputeNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Span<Vector3> into)
    {
        into.Clear();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Unnormalised, so bigger faces count for more.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            into[a] += n;
            into[b] += n;
            into[c] += n;
        }
        for (var i = 0; i < into.Length; i++)
        {
            var len = into[i].Length();
            into[i] = len > 1e-12f ? into[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>A copy with its own arrays (what a filter hands out as its instance mesh).</summary>
    internal Mesh Copy(string copyName) => new(copyName)
    {
        vertexArray = (Vector3[])vertexArray.Clone(),
        normalArray = (Vector3[])normalArray.Clone(),
        uvArray = (Vector2[])uvArray.Clone(),
        colorArray = (Color[])colorArray.Clone(),
        triangleArray = (int[])triangleArray.Clone(),
        meshBounds = meshBounds,
    };

    /// <summary>A box centred on the origin with flat-shaded faces (four vertices each) and 0..1 UVs per face.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder(24, 36);
        // Each face: outward normal, then the right and up directions of someone looking at it.
        b.Face(h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        b.Face(h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        b.Face(h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.Face(h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        b.Face(h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        b.Face(h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.Build("Box");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin; UVs repeat the given number of times.</summary>
    public static Mesh CreatePlane(float width, float depth, float uvTilesX = 1, float uvTilesZ = 1)
    {
        var b = new Builder(4, 6);
        b.Quad(new Vector3(0, 0, 0), Vector3.UnitY, Vector3.UnitX * (width * 0.5f), Vector3.UnitZ * (depth * 0.5f), new Vector2(uvTilesX, uvTilesZ));
        return b.Build("Plane");
    }

    /// <summary>
    /// The same rectangle as <see cref="CreatePlane"/>, cut into cells at most <paramref name="cellSize"/> across (and
    /// at most 128 a side): for per-vertex lighting, whose lamp pools need vertices under them.
    /// </summary>
    public static Mesh CreateGrid(float width, float depth, float uvTilesX, float uvTilesZ, float cellSize)
    {
        var (nx, nz) = GridCells(width, depth, cellSize);
        return GridPart(width, depth, uvTilesX, uvTilesZ, nx, nz, 0, nx, 0, nz, Vector3.Zero, null);
    }

    /// <summary>
    /// The grid of <see cref="CreateGrid"/> (the same vertices, UVs and triangles) cut into tiles of at most
    /// <paramref name="cellsPerTile"/> cells a side, row by row from -X -Z; each tile's vertices are relative to its
    /// <c>Centre</c>, given relative to the whole grid's. Drawn as one object each, the tiles out of view are culled and
    /// each is lit only by the lamps that reach it. With <paramref name="keepCell"/>, a cell it refuses (given the cell's
    /// lowest and highest corner, relative to the grid's centre) has no triangles, and a tile left with none is left out:
    /// for ground that something else covers.
    /// </summary>
    public static List<(Mesh Mesh, Vector3 Centre)> CreateGridTiles(float width, float depth, float uvTilesX, float uvTilesZ, float cellSize, int cellsPerTile,
        Func<Vector3, Vector3, bool>? keepCell = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsPerTile, 1);
        var (nx, nz) = GridCells(width, depth, cellSize);
        var tiles = new List<(Mesh, Vector3)>();
        for (var j0 = 0; j0 < nz; j0 += cellsPerTile)
        {
            var j1 = Math.Min(nz, j0 + cellsPerTile);
            for (var i0 = 0; i0 < nx; i0 += cellsPerTile)
            {
                var i1 = Math.Min(nx, i0 + cellsPerTile);
                var centre = new Vector3(((i0 + i1) * 0.5f / nx - 0.5f) * width, 0f, ((j0 + j1) * 0.5f / nz - 0.5f) * depth);
                var part = GridPart(width, depth, uvTilesX, uvTilesZ, nx, nz, i0, i1, j0, j1, centre, keepCell);
                if (part.triangles.Length > 0) tiles.Add((part, centre));
            }
        }
        return tiles;
    }

    private static (int X, int Z) GridCells(float width, float depth, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "the cell size must be above 0");
        return (Math.Clamp((int)MathF.Ceiling(MathF.Abs(width) / cellSize), 1, 128), Math.Clamp((int)MathF.Ceiling(MathF.Abs(depth) / cellSize), 1, 128));
    }

    // Cells i0..i1 across and j0..j1 along of an nx by nz grid, vertices relative to centre.
    private static Mesh GridPart(float width, float depth, float uvTilesX, float uvTilesZ, int nx, int nz, int i0, int i1, int j0, int j1, Vector3 centre,
        Func<Vector3, Vector3, bool>? keepCell)
    {
        int cx = i1 - i0, cz = j1 - j0;
        var count = (cx + 1) * (cz + 1);
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var colors = new Color[count];
        for (var j = 0; j <= cz; j++)
        {
            var fz = (j0 + j) / (float)nz;
            for (var i = 0; i <= cx; i++)
            {
                var fx = (i0 + i) / (float)nx;
                var k = j * (cx + 1) + i;
                v[k] = new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth) - centre;
                n[k] = Vector3.UnitY;
                uv[k] = new Vector2(fx * uvTilesX, fz * uvTilesZ);
                colors[k] = Color.white;
            }
        }
        var tris = new int[cx * cz * 6];
        var t = 0;
        for (var j = 0; j < cz; j++)
        {
            for (var i = 0; i < cx; i++)
            {
                var bl = j * (cx + 1) + i;
                if (keepCell is not null && !keepCell(v[bl] + centre, v[bl + cx + 2] + centre)) continue;
                var br = bl + 1;
                var tl = bl + cx + 1;
                var tr = tl + 1;
                // The plane's winding: clockwise seen from above.
                tris[t++] = tl;
                tris[t++] = tr;
                tris[t++] = br;
                tris[t++] = tl;
                tris[t++] = br;
                tris[t++] = bl;
            }
        }
        if (t < tris.Length) Array.Resize(ref tris, t);
        var mesh = new Mesh("Grid") { vertices = v, normals = n, uv = uv, colors = colors };
        mesh.triangles = tris;
        return mesh;
    }

    // Fills arrays quad by quad, keeping the clockwise-from-the-front winding in one place.
    private struct Builder(int vertexCount, int indexCount)
    {
        private readonly Vector3[] v = new Vector3[vertexCount];
        private readonly Vector3[] n = new Vector3[vertexCount];
        private readonly Vector2[] uv = new Vector2[vertexCount];
        private readonly int[] tris = new int[indexCount];
        private int vi;
        private int ti;

        public void Face(Vector3 half, Vector3 normal, Vector3 right, Vector3 up) =>
            Quad(normal * Vector3.Dot(Vector3.Abs(normal), half), normal, right * Vector3.Dot(Vector3.Abs(right), half),
                up * Vector3.Dot(Vector3.Abs(up), half), Vector2.One);

        // right and up are half-extents along the face as its viewer sees it.
        public void Quad(Vector3 center, Vector3 normal, Vector3 right, Vector3 up, Vector2 uvScale)
        {
            var start = vi;
            Add(center - right + up, normal, new Vector2(0, uvScale.Y));
            Add(center + right + up, normal, new Vector2(uvScale.X, uvScale.Y));
            Add(center + right - up, normal, new Vector2(uvScale.X, 0));
            Add(center - right - up, normal, new Vector2(0, 0));
            // Top-left, top-right, bottom-right, then top-left, bottom-right, bottom-left: clockwise to the viewer.
            tris[ti++] = start;
            tris[ti++] = start + 1;
            tris[ti++] = start + 2;
            tris[ti++] = start;
            tris[ti++] = start + 2;
            tris[ti++] = start + 3;
        }

        private void Add(Vector3 position, Vector3 normal, Vector2 texcoord)
        {
            v[vi] = position;
            n[vi] = normal;
            uv[vi] = texcoord;
            vi++;
        }

        public readonly Mesh Build(string meshName)
        {
            var colors = new Color[v.Length];
            Array.Fill(colors, Color.white);
            var mesh = new Mesh(meshName) { vertices = v, normals = n, uv = uv, colors = colors };
            mesh.triangles = tris;
            return mesh;
        }
    }
}
