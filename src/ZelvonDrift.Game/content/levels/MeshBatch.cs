namespace ZelvonDrift.Content.Levels;

/// <summary>
/// Gathers many parts that share one material into one mesh, each part tinted through its vertex colours, so a
/// crane or a stack of containers is drawn in one call instead of dozens.
/// </summary>
internal sealed class MeshBatch
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();
    private readonly float boxCell;

    /// <param name="boxCell">Above 0: the cell size of every box added without one of its own (see <see cref="Box(Vector3, Vector3, Quaternion, Color, float, float)"/>).</param>
    public MeshBatch(float boxCell = 0f) => this.boxCell = boxCell;

    public bool IsEmpty => vertices.Count == 0;

    /// <summary>
    /// A box of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref name="rotation"/>. With
    /// <paramref name="tile"/> above 0 the texture repeats every that many metres on every face (a long wall keeps its
    /// pattern's scale); otherwise each face shows the texture once. With <paramref name="cell"/> above 0 each face is
    /// cut into cells at most that many metres across, for per-vertex lighting.
    /// </summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color tint, float tile = 0f, float cell = 0f)
    {
        var h = size * 0.5f;
        if (cell <= 0f) cell = boxCell;
        Face(centre, rotation, h, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, tint, tile, cell);
        Face(centre, rotation, h, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, tint, tile, cell);
        Face(centre, rotation, h, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, tint, tile, cell);
        Face(centre, rotation, h, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, tint, tile, cell);
        Face(centre, rotation, h, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, tint, tile, cell);
        Face(centre, rotation, h, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, tint, tile, cell);
    }

    public void Box(Vector3 centre, Vector3 size, Color tint, float tile = 0f, float cell = 0f) => Box(centre, size, Quaternion.Identity, tint, tile, cell);

    /// <summary>
    /// A flat rectangle facing up, <paramref name="size"/> x across and z along, turned by <paramref name="yaw"/>; with
    /// <paramref name="cell"/> above 0 cut into cells at most that many metres across (for per-vertex lighting).
    /// </summary>
    public void Flat(Vector3 centre, Vector2 size, float yaw, Color tint, Vector2 uvScale, float cell = 0f)
    {
        var rotation = Quaternion.Euler(0f, yaw, 0f);
        if (cell <= 0f)
        {
            Grid(centre, rotation, Vector3.UnitY, Vector3.UnitX * (size.X * 0.5f), Vector3.UnitZ * (size.Y * 0.5f), tint, uvScale, 1, 1);
            return;
        }
        Add(Mesh.CreateGrid(size.X, size.Y, uvScale.X, uvScale.Y, cell), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), tint);
    }

    /// <summary>Every triangle of <paramref name="mesh"/>, moved by <paramref name="matrix"/> and tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 matrix, Color tint)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors;
        var t = mesh.triangles;
        var start = vertices.Count;
        for (var i = 0; i < v.Length; i++)
        {
            vertices.Add(Vector3.Transform(v[i], matrix));
            normals.Add(n.Length == v.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], matrix)) : Vector3.UnitY);
            uvs.Add(uv.Length == v.Length ? uv[i] : Vector2.Zero);
            colors.Add(c.Length == v.Length ? c[i] * tint : tint);
        }
        foreach (var index in t) triangles.Add(start + index);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uvs.ToArray(), colors = colors.ToArray() };
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An object drawing the gathered parts with <paramref name="material"/>, or null when nothing was gathered.</summary>
    public GameObject? Build(string name, Material material, Transform? parent)
    {
        if (IsEmpty) return null;
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, true);
        Draw(go, Build(name), material);
        return go;
    }

    /// <summary>
    /// <paramref name="mesh"/> drawn from <paramref name="owner"/>, a large one in parts (see <see cref="PartTriangles"/>):
    /// most of a level's batched walls, windows and markings are out of view at any moment.
    /// </summary>
    public static void Draw(GameObject owner, Mesh mesh, Material material) =>
        MeshObjects.AddRenderers(owner, WithoutUndersides(mesh, owner.transform.localToWorldMatrix), material, PartTriangles, PartExtent);

    /// <summary>
    /// <paramref name="mesh"/> without the faces that look down from at or under the ground (y = 0 in the world, with
    /// <paramref name="toWorld"/> placing the mesh): only a camera under the ground could see them, and every
    /// triangle handed to software GL costs the main thread, culled or not. The mesh itself when there are none.
    /// </summary>
    public static Mesh WithoutUndersides(Mesh mesh, Matrix4x4 toWorld)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var keep = new List<int>(t.Length / 3);
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], toWorld);
            var b = Vector3.Transform(v[t[i + 1]], toWorld);
            var c = Vector3.Transform(v[t[i + 2]], toWorld);
            // Clockwise from the front: the outward normal is Cross(b - a, c - a).
            var under = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) <= GroundTolerance && Vector3.Cross(b - a, c - a).Y < 0f;
            if (!under) keep.Add(i / 3);
        }
        return keep.Count == t.Length / 3 ? mesh : mesh.Subset(keep);
    }

    // Metres above y = 0 a face may lie and still count as at the ground (the grounds' own pieces are laid a few centimetres up).
    private const float GroundTolerance = 0.001f;

    /// <summary>
    /// The most triangles a drawn part of a batch has. Measured in the window: a draw call costs the main thread about
    /// as much as 80 triangles, so parts much smaller than this cost more in calls than culling saves.
    /// </summary>
    public const int PartTriangles = 512;

    /// <summary>Metres: a part no wider than this is not cut further, however many triangles it has.</summary>
    public const float PartExtent = 4f;

    private void Face(Vector3 centre, Quaternion rotation, Vector3 half, Vector3 normal, Vector3 right, Vector3 up, Color tint, float tile, float cell)
    {
        var r = Vector3.Dot(Vector3.Abs(right), half);
        var u = Vector3.Dot(Vector3.Abs(up), half);
        var uv = tile > 0f ? new Vector2(2f * r / tile, 2f * u / tile) : Vector2.One;
        var faceCentre = centre + Vector3.Transform(normal * Vector3.Dot(Vector3.Abs(normal), half), rotation);
        var (nr, nu) = cell > 0f ? (Math.Max(1, (int)MathF.Ceiling(2f * r / cell)), Math.Max(1, (int)MathF.Ceiling(2f * u / cell))) : (1, 1);
        Grid(faceCentre, rotation, normal, right * r, up * u, tint, uv, nr, nu);
    }

    // A quad cut into nr by nu cells. right and up are half-extents in the part's own frame; the winding is clockwise seen
    // from the front, as the engine's meshes.
    private void Grid(Vector3 centre, Quaternion rotation, Vector3 normal, Vector3 right, Vector3 up, Color tint, Vector2 uvScale, int nr, int nu)
    {
        var r = Vector3.Transform(right, rotation);
        var u = Vector3.Transform(up, rotation);
        var nw = Vector3.Transform(normal, rotation);
        var start = vertices.Count;
        for (var j = 0; j <= nu; j++)
        {
            var fu = j / (float)nu;
            for (var i = 0; i <= nr; i++)
            {
                var fr = i / (float)nr;
                Vertex(centre + r * (2f * fr - 1f) + u * (2f * fu - 1f), nw, new Vector2(fr * uvScale.X, fu * uvScale.Y), tint);
            }
        }
        for (var j = 0; j < nu; j++)
        {
            for (var i = 0; i < nr; i++)
            {
                var bl = start + j * (nr + 1) + i;
                var br = bl + 1;
                var tl = bl + nr + 1;
                var tr = tl + 1;
                // Top-left, top-right, bottom-right, then top-left, bottom-right, bottom-left.
                triangles.Add(tl);
                triangles.Add(tr);
                triangles.Add(br);
                triangles.Add(tl);
                triangles.Add(br);
                triangles.Add(bl);
            }
        }
    }

    private void Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        vertices.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
    }
}
