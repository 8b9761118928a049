using System.Numerics;

namespace ZelvonDrift.Engine;

// The procedural shapes the game builds its cars, props and effects from.
public sealed partial class Mesh
{
    /// <summary>A box whose edges are rounded with the given radius (smooth normals on the rounding).</summary>
    public static Mesh CreateRoundedBox(Vector3 size, float radius, int segments = 3)
    {
        var half = size * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 1e-4f) return Rename(CreateBox(size), "Rounded Box");
        var inner = half - new Vector3(r);
        // A cube sphere: each face is a grid pushed out onto the rounded shape around the inner box.
        var n = Math.Max(1, segments) * 2 + 1;
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            var start = b.Count;
            for (var j = 0; j <= n; j++)
                for (var i = 0; i <= n; i++)
                {
                    var s = i / (float)n * 2f - 1f;
                    var t = j / (float)n * 2f - 1f;
                    // Points on the unit cube face, then split into the inner box part and the rounding.
                    var cube = normal + u * s + v * t;
                    var clamped = Vector3.Clamp(cube * half, -inner, inner);
                    var dir = cube * half - clamped;
                    var len = dir.Length();
                    var nrm = len > 1e-6f ? dir / len : normal;
                    b.Add(clamped + nrm * r, nrm, new Vector2(i / (float)n, j / (float)n));
                }
            for (var j = 0; j < n; j++)
                for (var i = 0; i < n; i++)
                {
                    var a = start + j * (n + 1) + i;
                    b.Quad(a, a + 1, a + n + 2, a + n + 1, normal);
                }
        }
        return b.Build("Rounded Box");
    }

    /// <summary>
    /// A ramp: full height at the back (-Z), down to nothing at the front (+Z), centred on the origin with its base at
    /// y = -size.y / 2 (a spoiler, a kerb ramp, a car's nose).
    /// </summary>
    public static Mesh CreateWedge(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var w = Color.white;
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z), fl = new(-h.X, -h.Y, h.Z), fr = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, -h.Z), tr = new(h.X, h.Y, -h.Z);
        b.FlatQuad(bl, br, fr, fl, -Vector3.UnitY, w, Vector2.One);
        b.FlatQuad(bl, br, tr, tl, -Vector3.UnitZ, w, Vector2.One);
        var slope = Vector3.Normalize(new Vector3(0f, size.Z, size.Y));
        b.FlatQuad(tl, tr, fr, fl, slope, w, Vector2.One);
        int a = b.Add(bl, -Vector3.UnitX, new(0, 0)), c = b.Add(fl, -Vector3.UnitX, new(1, 0)), d = b.Add(tl, -Vector3.UnitX, new(0, 1));
        b.Triangle(a, c, d, -Vector3.UnitX);
        a = b.Add(br, Vector3.UnitX, new(0, 0));
        c = b.Add(fr, Vector3.UnitX, new(1, 0));
        d = b.Add(tr, Vector3.UnitX, new(0, 1));
        b.Triangle(a, c, d, Vector3.UnitX);
        return b.Build("Wedge");
    }

    /// <summary>A cylinder along Y, centred on the origin, with capped ends.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        Lathe(b, Vector3.UnitY, radius, radius, -height * 0.5f, height * 0.5f, segments, Color.white, 0f);
        Cap(b, Vector3.UnitY, radius, height * 0.5f, segments, Color.white, 0f, true);
        Cap(b, Vector3.UnitY, radius, -height * 0.5f, segments, Color.white, 0f, false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y with its base at y = 0 and its tip at <paramref name="height"/> (a traffic cone's body).</summary>
    public static Mesh CreateCone(float radius, float height, int segments = 20, float topRadius = 0f)
    {
        var b = new MeshBuilder();
        Lathe(b, Vector3.UnitY, radius, MathF.Max(0.001f, topRadius), 0f, height, segments, Color.white, 0f);
        Cap(b, Vector3.UnitY, radius, 0f, segments, Color.white, 0f, false);
        if (topRadius > 0f) Cap(b, Vector3.UnitY, topRadius, height, segments, Color.white, 0f, true);
        return b.Build("Cone");
    }

    /// <summary>
    /// A wheel rolling about X: a dark tyre (vertex colour <paramref name="tyreColor"/>) with a rounded tread and a
    /// recessed rim with spokes (<paramref name="rimColor"/>), so one material tints both.
    /// </summary>
    public static Mesh CreateWheel(float radius, float width, float rimRadius, int segments = 28, int spokes = 5, Color? tyreColor = null, Color? rimColor = null)
    {
        var tyre = tyreColor ?? new Color(0.08f, 0.08f, 0.09f);
        var rim = rimColor ?? new Color(0.78f, 0.80f, 0.84f);
        var hw = width * 0.5f;
        var rr = Math.Clamp(rimRadius, 0.05f * radius, radius * 0.95f);
        var b = new MeshBuilder();
        // Tread in three bands so the shoulders round off.
        var shoulder = MathF.Min(hw * 0.35f, (radius - rr) * 0.5f);
        Lathe(b, Vector3.UnitX, radius - shoulder, radius, -hw, -hw + shoulder, segments, tyre, 1f);
        Lathe(b, Vector3.UnitX, radius, radius, -hw + shoulder, hw - shoulder, segments, tyre, 1f);
        Lathe(b, Vector3.UnitX, radius, radius - shoulder, hw - shoulder, hw, segments, tyre, 1f);
        // Sidewalls: rings from the shoulder down to the rim, both sides.
        Ring(b, Vector3.UnitX, rr, radius - shoulder, hw, segments, tyre, true);
        Ring(b, Vector3.UnitX, rr, radius - shoulder, -hw, segments, tyre, false);
        // Rim faces sit a little inside the sidewall.
        var inset = hw * 0.8f;
        Ring(b, Vector3.UnitX, rr * 0.25f, rr, inset, segments, rim, true);
        Ring(b, Vector3.UnitX, rr * 0.25f, rr, -inset, segments, rim, false);
        Lathe(b, Vector3.UnitX, rr, rr, -hw, hw, segments, Shade(rim, 0.7f), 1f, inward: true);
        Cap(b, Vector3.UnitX, rr * 0.25f, inset + 0.002f, 12, Shade(rim, 0.6f), 1f, true);
        Cap(b, Vector3.UnitX, rr * 0.25f, -inset - 0.002f, 12, Shade(rim, 0.6f), 1f, false);
        // Spokes: thin raised bars on the outer face.
        for (var s = 0; s < spokes; s++)
        {
            var ang = s * MathF.Tau / spokes;
            var dir = new Vector3(0f, MathF.Cos(ang), MathF.Sin(ang));
            var side = new Vector3(0f, -MathF.Sin(ang), MathF.Cos(ang)) * (rr * 0.12f);
            var x = inset + 0.004f;
            var p0 = new Vector3(x, 0, 0) + dir * rr * 0.25f;
            var p1 = new Vector3(x, 0, 0) + dir * rr * 0.95f;
            b.FlatQuad(p0 - side, p1 - side, p1 + side, p0 + side, Vector3.UnitX, rim, Vector2.One);
            var q0 = new Vector3(-x, 0, 0) + dir * rr * 0.25f;
            var q1 = new Vector3(-x, 0, 0) + dir * rr * 0.95f;
            b.FlatQuad(q0 - side, q1 - side, q1 + side, q0 + side, -Vector3.UnitX, rim, Vector2.One);
        }
        return b.Build("Wheel");
    }

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public static Mesh CreateDisc(float radius, int segments = 32)
    {
        var b = new MeshBuilder();
        Cap(b, Vector3.UnitY, radius, 0f, segments, Color.white, 0f, true);
        return b.Build("Disc");
    }

    /// <summary>A flat ring in the XZ plane facing +Y (zone markings); u runs around, v from inner to outer edge.</summary>
    public static Mesh CreateRing(float innerRadius, float outerRadius, int segments = 48)
    {
        var b = new MeshBuilder();
        Ring(b, Vector3.UnitY, innerRadius, outerRadius, 0f, segments, Color.white, true);
        return b.Build("Ring");
    }

    /// <summary>
    /// A ribbon through pairs of points (left[i], right[i]) facing <paramref name="up"/>; v runs along its length in
    /// metres, so a tiled texture keeps its scale.
    /// </summary>
    public static Mesh CreateQuadStrip(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, Vector3 up)
    {
        if (left.Length != right.Length) throw new ArgumentException("both edges need as many points");
        var b = new MeshBuilder();
        var along = 0f;
        for (var i = 0; i < left.Length; i++)
        {
            if (i > 0) along += Vector3.Distance((left[i] + right[i]) * 0.5f, (left[i - 1] + right[i - 1]) * 0.5f);
            b.Add(left[i], up, new Vector2(0f, along));
            b.Add(right[i], up, new Vector2(1f, along));
            if (i == 0) continue;
            var k = i * 2;
            b.Quad(k - 2, k - 1, k + 1, k, up);
        }
        return b.Build("Quad Strip");
    }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Mesh Rename(Mesh mesh, string name)
    {
        mesh.name = name;
        return mesh;
    }

    // Perpendicular unit vectors around an axis (X or Y).
    private static (Vector3 a, Vector3 b) Around(Vector3 axis) =>
        MathF.Abs(axis.Y) > 0.5f ? (Vector3.UnitX, Vector3.UnitZ) : (Vector3.UnitY, Vector3.UnitZ);

    // A surface of revolution between two heights along the axis, radius going r0 → r1.
    private static void Lathe(MeshBuilder b, Vector3 axis, float r0, float r1, float h0, float h1, int segments, Color color, float uvScale, bool inward = false)
    {
        var (e1, e2) = Around(axis);
        var start = b.Count;
        var slope = (r0 - r1) / MathF.Max(1e-5f, h1 - h0);
        for (var i = 0; i <= segments; i++)
        {
            var ang = i * MathF.Tau / segments;
            var radial = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            var normal = Vector3.Normalize(radial + axis * slope) * (inward ? -1f : 1f);
            var u = i / (float)segments * (uvScale > 0 ? uvScale * 8f : 1f);
            b.Add(axis * h0 + radial * r0, normal, new Vector2(u, 0f), color);
            b.Add(axis * h1 + radial * r1, normal, new Vector2(u, 1f), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var k = start + i * 2;
            var mid = (i + 0.5f) * MathF.Tau / segments;
            var outward = (e1 * MathF.Cos(mid) + e2 * MathF.Sin(mid)) * (inward ? -1f : 1f);
            b.Quad(k, k + 1, k + 3, k + 2, outward);
        }
    }

    private static void Cap(MeshBuilder b, Vector3 axis, float radius, float at, int segments, Color color, float uvScale, bool facingAxis)
    {
        var (e1, e2) = Around(axis);
        var normal = facingAxis ? axis : -axis;
        var center = b.Add(axis * at, normal, new Vector2(0.5f, 0.5f), color);
        var start = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var ang = i * MathF.Tau / segments;
            var c = MathF.Cos(ang);
            var s = MathF.Sin(ang);
            b.Add(axis * at + (e1 * c + e2 * s) * radius, normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s), color);
        }
        for (var i = 0; i < segments; i++) b.Triangle(center, start + i, start + i + 1, normal);
        _ = uvScale;
    }

    private static void Ring(MeshBuilder b, Vector3 axis, float inner, float outer, float at, int segments, Color color, bool facingAxis)
    {
        var (e1, e2) = Around(axis);
        var normal = facingAxis ? axis : -axis;
        var start = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var ang = i * MathF.Tau / segments;
            var radial = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
            var u = i / (float)segments;
            b.Add(axis * at + radial * inner, normal, new Vector2(u, 0f), color);
            b.Add(axis * at + radial * outer, normal, new Vector2(u, 1f), color);
        }
        for (var i = 0; i < segments; i++)
        {
            var k = start + i * 2;
            b.Quad(k, k + 1, k + 3, k + 2, normal);
        }
    }
}
