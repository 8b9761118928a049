using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Grows vertex and index lists for the procedural shapes. Triangles are given with the side they should face,
/// and the builder fixes their winding, so no shape can come out inside-out.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int Count => vertices.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv) => Add(position, normal, uv, Color.white);

    /// <summary>One triangle, wound so that its front faces <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Two triangles over a, b, c, d in order around the quad, facing <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>A flat quad facing its own normal; the corners go around the edge.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color color, Vector2 uvMax)
    {
        var a = Add(p0, normal, new Vector2(0, 0), color);
        var b = Add(p1, normal, new Vector2(uvMax.X, 0), color);
        var c = Add(p2, normal, uvMax, color);
        var d = Add(p3, normal, new Vector2(0, uvMax.Y), color);
        Quad(a, b, c, d, normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uvs.ToArray(), colors = colors.ToArray() };
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}
