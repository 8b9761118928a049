namespace ZelvonDrift.Content;

/// <summary>Procedural meshes for car templates: tyres, rims and a tapered hull.</summary>
public static class CarMeshes
{
    /// <summary>A disc-shaped prism around the X axis (tyre or rim), flat-shaded sides.</summary>
    public static Mesh Cylinder(string name, float radius, float width, int segments = 14)
    {
        var b = new TriangleBuilder();
        var hx = width * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0f, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0f, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var outward = Vector3.Normalize(p0 + p1);
            b.Quad(p0 + new Vector3(-hx, 0, 0), p1 + new Vector3(-hx, 0, 0), p1 + new Vector3(hx, 0, 0), p0 + new Vector3(hx, 0, 0), outward);
            b.Tri(new Vector3(hx, 0, 0), p0 + new Vector3(hx, 0, 0), p1 + new Vector3(hx, 0, 0), Vector3.UnitX);
            b.Tri(new Vector3(-hx, 0, 0), p0 + new Vector3(-hx, 0, 0), p1 + new Vector3(-hx, 0, 0), -Vector3.UnitX);
        }
        return b.Build(name);
    }

    /// <summary>A box whose top face is narrower and shorter than its bottom by <paramref name="taperX"/> and <paramref name="taperZ"/> on each side.</summary>
    public static Mesh TaperedBox(string name, Vector3 size, float taperX, float taperZ) => Hull(name, size, taperX, taperZ, null);

    /// <summary>
    /// A tapered box painted like lacquer: the sides carry a mirrored horizon at <paramref name="horizon"/> (0 the
    /// bottom, 1 the top): sky-bright above it, a dark band of reflected ground just under it that lightens
    /// towards the sill. Flat lighting alone leaves a car looking like matt plastic.
    /// </summary>
    public static Mesh GlossyBox(string name, Vector3 size, float taperX, float taperZ, float horizon = 0.55f) =>
        Hull(name, size, taperX, taperZ, Math.Clamp(horizon, 0.05f, 0.95f));

    /// <summary>Vertex shades of a glossy side, from the sill up: sill, under the horizon, over it, top edge.</summary>
    private static ReadOnlySpan<float> GlossShades => [0.80f, 0.56f, 0.88f, 1f];

    private static Mesh Hull(string name, Vector3 size, float taperX, float taperZ, float? horizon)
    {
        var h = size * 0.5f;
        Vector3 At(float sx, float sz, float t) => new(sx * (h.X - taperX * t), -h.Y + size.Y * t, sz * (h.Z - taperZ * t));
        Vector3 B(float sx, float sz) => At(sx, sz, 0f);
        Vector3 T(float sx, float sz) => At(sx, sz, 1f);
        var b = new TriangleBuilder();
        b.Quad(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), Vector3.UnitY);
        b.Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), -Vector3.UnitY);
        // Each side as corners (left bottom, right bottom) walking round the box.
        ReadOnlySpan<(float ax, float az, float bx, float bz, Vector3 outward)> sides =
        [
            (-1, 1, 1, 1, Vector3.UnitZ), (-1, -1, 1, -1, -Vector3.UnitZ), (1, -1, 1, 1, Vector3.UnitX), (-1, -1, -1, 1, -Vector3.UnitX),
        ];
        foreach (var (ax, az, bx, bz, outward) in sides)
        {
            if (horizon is not { } t)
            {
                b.Quad(B(ax, az), B(bx, bz), T(bx, bz), T(ax, az), outward);
                continue;
            }
            var g = GlossShades;
            // A hair of height between the dark and the bright band keeps the reflected horizon crisp.
            var under = t - 0.01f;
            b.Quad(At(ax, az, 0f), At(bx, bz, 0f), At(bx, bz, under), At(ax, az, under), outward, g[0], g[0], g[1], g[1]);
            b.Quad(At(ax, az, under), At(bx, bz, under), At(bx, bz, t), At(ax, az, t), outward, g[1], g[1], g[2], g[2]);
            b.Quad(At(ax, az, t), At(bx, bz, t), At(bx, bz, 1f), At(ax, az, 1f), outward, g[2], g[2], g[3], g[3]);
        }
        return b.Build(name);
    }

    // Collects flat-shaded triangles, winding each one clockwise as seen from the side it faces.
    private sealed class TriangleBuilder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> triangles = new();
        private readonly List<Color> colors = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, float sa = 1f, float sb = 1f, float sc = 1f)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
                (sb, sc) = (sc, sb);
            }
            var normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Dot(n, outward) < 0f ? -n : n) : outward;
            Add(a, normal, sa);
            Add(b, normal, sb);
            Add(c, normal, sc);
        }

        private void Add(Vector3 p, Vector3 normal, float shade)
        {
            triangles.Add(vertices.Count);
            vertices.Add(p);
            normals.Add(normal);
            colors.Add(new Color(shade, shade, shade, 1f));
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, float sa = 1f, float sb = 1f, float sc = 1f, float sd = 1f)
        {
            Tri(a, b, c, outward, sa, sb, sc);
            Tri(a, c, d, outward, sa, sc, sd);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = new Vector2[vertices.Count], colors = colors.ToArray() };
            mesh.triangles = triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
