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
    public static Mesh TaperedBox(string name, Vector3 size, float taperX, float taperZ)
    {
        var h = size * 0.5f;
        Vector3 B(float sx, float sz) => new(sx * h.X, -h.Y, sz * h.Z);
        Vector3 T(float sx, float sz) => new(sx * (h.X - taperX), h.Y, sz * (h.Z - taperZ));
        var b = new TriangleBuilder();
        b.Quad(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), Vector3.UnitY);
        b.Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), -Vector3.UnitY);
        b.Quad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), Vector3.UnitZ);
        b.Quad(B(-1, -1), B(1, -1), T(1, -1), T(-1, -1), -Vector3.UnitZ);
        b.Quad(B(1, -1), B(1, 1), T(1, 1), T(1, -1), Vector3.UnitX);
        b.Quad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), -Vector3.UnitX);
        return b.Build(name);
    }

    // Collects flat-shaded triangles, winding each one clockwise as seen from the side it faces.
    private sealed class TriangleBuilder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> triangles = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            var normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Dot(n, outward) < 0f ? -n : n) : outward;
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
            {
                triangles.Add(vertices.Count);
                vertices.Add(p);
                normals.Add(normal);
            }
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            Tri(a, b, c, outward);
            Tri(a, c, d, outward);
        }

        public Mesh Build(string name)
        {
            var colors = new Color[vertices.Count];
            Array.Fill(colors, Color.white);
            var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = new Vector2[vertices.Count], colors = colors };
            mesh.triangles = triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
