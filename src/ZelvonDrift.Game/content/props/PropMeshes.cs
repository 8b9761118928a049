/*
 * Builds the cone, its collision hull, zone prisms and ring sprites from arithmetic alone, with no
 * asset files. TrafficCone feeds a private Builder a box, five stacked bands and a cap, then turns
 * the collected lists into one mesh. The hull and the prism skip the Builder: they hold only
 * points, without triangles or normals, so they describe a volume and cannot be drawn as they are.
 * The cone constants are shared by the drawn mesh and the hull, which keeps the two in step.
 */
namespace ZelvonDrift.Content.Props;

/// <summary>Procedural meshes and sprites of the scoring props: the traffic cone, its hull, the zone prism and rings.</summary>
public static class PropMeshes
{
    /// <summary>
    /// ConeBottomRadius (0.15) must stay below half of ConeBaseWidth (0.19), because the body has
    /// no bottom face and relies on the foot's top to close it.
    /// </summary>
    public const float ConeHeight = 0.7f;
    public const float ConeBaseWidth = 0.38f;
    public const float ConeBaseHeight = 0.035f;
    public const float ConeBottomRadius = 0.15f;
    public const float ConeTopRadius = 0.028f;

    public static readonly Color ConeOrange = new(1f, 0.40f, 0.04f);
    public static readonly Color ConeWhite = new(0.96f, 0.96f, 0.95f);
    public static readonly Color ConeBase = new(0.11f, 0.11f, 0.12f);

    /// <summary>
    /// A traffic cone standing on y = 0: dark square foot, orange body with two white reflective bands, colours in the
    /// vertices so one material (white) shows them all and one emission colour flashes the whole cone.
    /// </summary>
    public static Mesh TrafficCone(int segments = 18)
    {
        // With the default 18 segments this gives 234 vertices: 24 for the box, 38 for each of the
        // five bands and 20 for the cap.
        var b = new Builder();
        var hw = ConeBaseWidth * 0.5f;
        b.Box(new Vector3(-hw, 0f, -hw), new Vector3(hw, ConeBaseHeight, hw), ConeBase);
        // Bands from the foot up: orange, white, orange, white, orange.
        ReadOnlySpan<float> stops = [ConeBaseHeight, 0.30f, 0.40f, 0.46f, 0.53f, ConeHeight];
        // Neighbouring bands repeat the vertices at their shared height, so the colour changes
        // sharply there instead of blending. Each stop must be higher than the one before.
        for (var i = 0; i + 1 < stops.Length; i++)
            b.Lathe(Radius(stops[i]), Radius(stops[i + 1]), stops[i], stops[i + 1], segments, i % 2 == 0 ? ConeOrange : ConeWhite);
        b.Cap(ConeTopRadius, ConeHeight, segments, ConeOrange);
        return b.Build("Traffic Cone");
    }

    /// <summary>The cone's collision hull: the foot and a few points up the body (a convex shape needs no more).</summary>
    public static Mesh TrafficConeHull()
    {
        // Sixteen points: eight corners of the foot and eight around the top rim. The straight
        // body between them lies inside the foot's square, 0.15 against 0.19, so it needs no
        // points of its own.
        var points = new List<Vector3>();
        var hw = ConeBaseWidth * 0.5f;
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sz = -1; sz <= 1; sz += 2)
            {
                points.Add(new Vector3(sx * hw, 0f, sz * hw));
                points.Add(new Vector3(sx * hw, ConeBaseHeight, sz * hw));
            }
        for (var i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            points.Add(new Vector3(MathF.Cos(a) * ConeTopRadius, ConeHeight, MathF.Sin(a) * ConeTopRadius));
        }
        var mesh = new Mesh("Traffic Cone Hull") { vertices = points.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An upright prism of <paramref name="sides"/> sides around Y from <paramref name="bottom"/> to <paramref name="top"/> (a zone's volume).</summary>
    public static Mesh Prism(float radius, float bottom, float top, int sides = 24)
    {
        // Bottom and top points alternate, so side i owns entries 2i and 2i + 1.
        var points = new Vector3[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var x = MathF.Cos(a) * radius;
            var z = MathF.Sin(a) * radius;
            points[i * 2] = new Vector3(x, bottom, z);
            points[i * 2 + 1] = new Vector3(x, top, z);
        }
        var mesh = new Mesh("Zone Prism") { vertices = points };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A round white sprite, a band from <paramref name="inner"/> to <paramref name="outer"/> (fractions of the radius), soft-edged.</summary>
    public static Sprite Ring(float inner, float outer = 1f, int size = 256)
    {
        var tex = new Texture2D(size, size) { wrapMode = TextureWrapMode.Clamp };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance is measured from the pixel's centre, hence the half. With size 256 the
                // middle falls between pixels 127 and 128.
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Each edge fades over one pixel: with r = 128 and outer = 1, a pixel at distance
                // 127.5 gets alpha 0.5. An inner of 0 skips the second ramp, which would otherwise
                // dim the four middle pixels (distance about 0.71) of a filled disc.
                var a = Mathf.Clamp01(outer * r - d) * (inner > 0f ? Mathf.Clamp01(d - inner * r) : 1f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }

    /// <summary>
    /// Linear from ConeBottomRadius at the foot's top to ConeTopRadius at ConeHeight; a height of
    /// 0.30 gives about 0.101.
    /// </summary>
    private static float Radius(float height) =>
        ConeBottomRadius + (ConeTopRadius - ConeBottomRadius) * (height - ConeBaseHeight) / (ConeHeight - ConeBaseHeight);

    // Grows vertex lists; each triangle is wound to face the side it is given.
    private sealed class Builder
    {
        /// <summary>
        /// The first four lists run in parallel, one entry per vertex, and triangles holds indices
        /// into them. Add is the one place that extends the four, which keeps their lengths equal.
        /// </summary>
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        private int Add(Vector3 p, Vector3 n, Color c)
        {
            vertices.Add(p);
            normals.Add(n);
            colors.Add(c);
            uvs.Add(Vector2.Zero);
            return vertices.Count - 1;
        }

        /// <summary>
        /// The cross product shows which way a, b, c faces; if that is against outward, two corners
        /// are swapped. Callers can therefore list corners in either direction.
        /// </summary>
        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(n, outward) < 0f) (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>
        /// The corners must follow the outline, since the quad is split along the diagonal from p0
        /// to p2. Its four vertices are its own, so the faces of a box keep flat normals and hard
        /// edges.
        /// </summary>
        private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Color c)
        {
            int a = Add(p0, normal, c), b = Add(p1, normal, c), d = Add(p2, normal, c), e = Add(p3, normal, c);
            Triangle(a, b, d, normal);
            Triangle(a, d, e, normal);
        }

        public void Box(Vector3 min, Vector3 max, Color c)
        {
            // Each argument picks a side of the box: 0 takes the min coordinate, anything else the
            // max.
            Vector3 P(float x, float y, float z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
            Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.UnitY, c);
            Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), -Vector3.UnitY, c);
            Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.UnitZ, c);
            Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), -Vector3.UnitZ, c);
            Quad(P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0), Vector3.UnitX, c);
            Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), -Vector3.UnitX, c);
        }

        // A band of a surface of revolution around Y, smooth-shaded.
        public void Lathe(float r0, float r1, float h0, float h1, int segments, Color c)
        {
            var start = vertices.Count;
            // The surface normal leans upwards by the radius lost per unit of height, about 0.183
            // for the cone. Radius is linear, so all bands share this slope and the shading runs
            // on unbroken across them. The lower limit prevents division by zero for a band
            // without height.
            var slope = (r0 - r1) / MathF.Max(1e-5f, h1 - h0);
            // One column more than there are segments: the last repeats the first position, so the
            // loop below needs no wrap-around.
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var normal = Vector3.Normalize(radial + Vector3.UnitY * slope);
                Add(radial * r0 + Vector3.UnitY * h0, normal, c);
                Add(radial * r1 + Vector3.UnitY * h1, normal, c);
            }
            for (var i = 0; i < segments; i++)
            {
                // k and k + 1 are the bottom and top of this column, k + 2 and k + 3 those of the
                // next.
                var k = start + i * 2;
                // The direction through the middle of the segment is the one its flat face points
                // to, which makes the winding test clear.
                var mid = MathF.Tau * (i + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
                Triangle(k, k + 1, k + 3, outward);
                Triangle(k, k + 3, k + 2, outward);
            }
        }

        public void Cap(float radius, float height, int segments, Color c)
        {
            // The rim gets new vertices with upward normals; sharing those of the top band would
            // round off the edge.
            var centre = Add(Vector3.UnitY * height, Vector3.UnitY, c);
            var start = vertices.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                Add(new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius), Vector3.UnitY, c);
            }
            for (var i = 0; i < segments; i++) Triangle(centre, start + i, start + i + 1, Vector3.UnitY);
        }

        public Mesh Build(string name)
        {
            // ToArray copies the lists, so the mesh does not depend on the Builder afterwards.
            var mesh = new Mesh(name) { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uvs.ToArray(), colors = colors.ToArray() };
            mesh.triangles = triangles.ToArray();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
