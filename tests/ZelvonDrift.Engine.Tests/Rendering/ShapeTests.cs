/*
 * Checks generated meshes and textures by their data: winding, normals, bounds, vertex colours,
 * UVs and pixels. Closed solids go by name through Make into one shared test that looks for
 * outward faces, while flat shapes are tested for facing up. Both take the direction of a triangle
 * from the cross product of its edges, so reversing the index order of a shape makes them fail.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class ShapeTests
{
    /// <summary>
    /// Each name needs a matching case in Make, which throws for an unknown one. A shape added here
    /// must be convex, or the centre test below does not hold.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "rounded", "wedge", "cylinder", "cone"];

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.CreateBox(new Vector3(2f, 1f, 4f)),
        "rounded" => Mesh.CreateRoundedBox(new Vector3(2f, 1f, 4f), 0.3f),
        "wedge" => Mesh.CreateWedge(new Vector3(2f, 1f, 3f)),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f),
        "cone" => Mesh.CreateCone(0.4f, 1f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_with_normals_that_agree_with_the_winding(string kind)
    {
        var mesh = Make(kind);
        var v = mesh.vertices;
        // The mean of the vertices lies inside every closed convex shape (the box centre is on a wedge's slope).
        var centre = v.Aggregate(Vector3.Zero, (s, p) => s + p) / v.Length;
        var t = mesh.triangles;
        // Twelve indices are four triangles, the fewest that can close a solid. It also keeps an
        // empty mesh from passing through a loop that never runs.
        Assert.True(t.Length >= 12);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with next to no area has no usable direction, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // From a point inside a convex solid each face lies outwards, so a positive dot
            // product means the winding points away from the centre.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{kind}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0f, $"{kind}: triangle {i / 3} disagrees with its normal");
        }
    }

    /// <summary>
    /// Sizes follow from the arguments: a cylinder of radius 0.5 is 1 wide, a wheel of radius 0.35
    /// is 0.7 across in Y and Z with its 0.25 width along X, and a ring is flat with twice its
    /// outer radius as its span.
    /// </summary>
    [Fact]
    public void Shapes_have_the_size_asked_for()
    {
        AssertSize(Mesh.CreateRoundedBox(new Vector3(2f, 1f, 4f), 0.3f), new Vector3(2f, 1f, 4f));
        AssertSize(Mesh.CreateCylinder(0.5f, 2f), new Vector3(1f, 2f, 1f));
        AssertSize(Mesh.CreateWheel(0.35f, 0.25f, 0.22f), new Vector3(0.25f, 0.7f, 0.7f));
        AssertSize(Mesh.CreateRing(1f, 2f), new Vector3(4f, 0f, 4f));
        var cone = Mesh.CreateCone(0.4f, 1f);
        // Size alone would not show where the cone sits: its base is at Y = 0 and its tip at its
        // height.
        Assert.Equal(0f, cone.bounds.min.Y, 3);
        Assert.Equal(1f, cone.bounds.max.Y, 3);
    }

    [Fact]
    public void A_wheel_has_a_dark_tyre_and_a_light_rim_in_its_vertex_colours()
    {
        var wheel = Mesh.CreateWheel(0.35f, 0.25f, 0.22f);
        var v = wheel.vertices;
        // The wheel turns about X, so the distance from the axle uses Y and Z. Beyond 0.34 of the
        // 0.35 radius only the tyre's outer surface is left.
        var outer = Enumerable.Range(0, v.Length).Where(i => MathF.Sqrt(v[i].Y * v[i].Y + v[i].Z * v[i].Z) > 0.34f).ToList();
        Assert.NotEmpty(outer);
        Assert.All(outer, i => Assert.True(wheel.colors[i].r < 0.2f));
        Assert.Contains(wheel.colors, c => c.r > 0.6f);
    }

    [Fact]
    public void Rings_discs_and_strips_face_up()
    {
        // The strip takes its left and right edges as two lists of points paired by index.
        foreach (var mesh in new[] { Mesh.CreateDisc(1f), Mesh.CreateRing(0.5f, 1f), Mesh.CreateQuadStrip([new(-1, 0, 0), new(-1, 0, 1), new(-1, 0, 3)], [new(1, 0, 0), new(1, 0, 1), new(1, 0, 3)], Vector3.UnitY) })
        {
            var v = mesh.vertices;
            var t = mesh.triangles;
            Assert.NotEmpty(t);
            for (var i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, mesh.name);
        }
        // Strip v runs in metres along its length.
        Assert.Equal(3f, Mesh.CreateQuadStrip([new(-1, 0, 0), new(-1, 0, 3)], [new(1, 0, 0), new(1, 0, 3)], Vector3.UnitY).uv[^1].Y, 4);
    }

    [Fact]
    public void Procedural_textures_are_filled_and_sprites_fade_to_clear_at_the_edge()
    {
        // Lane paint supplies the bright pixels and the road surface the dark ones, on a 0 to 255
        // scale.
        var asphalt = ProceduralTextures.Asphalt(64, lanePaint: true);
        Assert.Contains(asphalt.RawPixels, p => p.r > 150);
        Assert.Contains(asphalt.RawPixels, p => p.r < 80);
        var sprite = ProceduralTextures.MakeSoftParticle(32);
        Assert.True(sprite.GetPixel(16, 16).a > 240);
        Assert.Equal(0, sprite.GetPixel(0, 0).a);
        var flare = ProceduralTextures.Flare(64);
        Assert.True(flare.GetPixel(32, 32).a > flare.GetPixel(48, 48).a);
        // The property hands out one shared texture, where MakeSoftParticle takes a size.
        Assert.Same(ProceduralTextures.SoftParticle, ProceduralTextures.SoftParticle);
    }

    private static void AssertSize(Mesh mesh, Vector3 size)
    {
        // The tolerance of 0.01 applies to the combined error of the three axes.
        var s = mesh.bounds.size;
        Assert.True(Vector3.Distance(s, size) < 0.01f, $"{mesh.name}: {s} instead of {size}");
    }
}
