/*
 * Checks raycasts, sphere overlaps and closest points against positions worked out by hand. The
 * ray and overlap tests build their scene, step the host once and then query it. The closest-point
 * test asks the colliders directly after placing them, without a step, so the answers must follow
 * the current transforms.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

using Phys = ZelvonDrift.Engine.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_returns_the_nearest_hit_with_point_normal_distance_and_owner()
    {
        using var f = new PhysicsFixture();
        // A unit box centred at z = 5 has its near face at 4.5, which is the distance expected
        // below.
        var near = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, name: "Near");
        PhysicsFixture.StaticBox(new Vector3(0f, 0f, 9f), Vector3.One, name: "Far");
        var body = PhysicsFixture.Box(new Vector3(0f, 0f, 12f), gravity: false, name: "Body");
        f.Step();

        // The direction has length 3, yet the distance must come back as 4.5 and not 1.5, so the
        // query has to normalise it.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));
        Assert.Same(near, hit.collider.gameObject);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.normal) < 1e-3f, $"{hit.normal}");
        Assert.Same(near.transform, hit.transform);
        Assert.Null(hit.rigidbody);
        // A limit of 4.4 ends just short of the face at 4.5.
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f));

        // Starts between the far box, which ends at 9.5, and the body, whose near face is at 11.5,
        // hence 1.5. The body has a Rigidbody, so the hit names it, unlike the static box above.
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, out hit));
        Assert.Same(body, hit.rigidbody);
        Assert.Equal(1.5f, hit.distance, 3);
    }

    [Fact]
    public void Rays_honour_layer_masks_and_skip_the_ignore_raycast_layer_by_default()
    {
        using var f = new PhysicsFixture();
        // The nearest of the three boxes, so every ray that returns another one has skipped this
        // layer.
        PhysicsFixture.StaticBox(new Vector3(0f, 0f, 3f), Vector3.One, Layers.IgnoreRaycast, "Hidden");
        var car = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 6f), Vector3.One, Layers.Car, "Car");
        var wall = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 9f), Vector3.One, Layers.Default, "Wall");
        f.Step();

        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(car, hit.collider.gameObject);
        // Clearing the car's bit leaves the ignored layer out as well, so the ray passes two boxes
        // and reaches the wall.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Phys.DefaultRaycastLayers & ~(1 << Layers.Car)));
        Assert.Same(wall, hit.collider.gameObject);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Phys.AllLayers));
        Assert.Equal("Hidden", hit.collider.name);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.GetMask("Default")));
        Assert.Same(wall, hit.collider.gameObject);
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Props")));
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked_and_a_ray_from_inside_a_collider_does_not_see_it()
    {
        using var f = new PhysicsFixture();
        var zone = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 3f), Vector3.One, name: "Zone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var solid = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 6f), Vector3.One, name: "Solid");
        f.Step();

        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(solid, hit.collider.gameObject);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Phys.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.collider.gameObject);
        // The ray starts at the centre of the solid box and nothing lies beyond it. A hit could
        // only be the box it starts in, which must not count.
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit, 100f) is false);
    }

    [Fact]
    public void RaycastAll_returns_every_box_along_the_line_nearest_first_within_the_distance()
    {
        using var f = new PhysicsFixture();
        // Made out of order so sorting matters.
        foreach (var z in new[] { 8f, 2f, 14f, 5f, 11f }) PhysicsFixture.StaticBox(new Vector3(0f, 1f, z), Vector3.One, name: $"Box {z}");
        // Spans x from 2.5 to 3.5, off the line, so it must not appear among the hits.
        PhysicsFixture.StaticBox(new Vector3(3f, 1f, 5f), Vector3.One, name: "Beside");
        f.Step();

        var hits = Phys.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        Assert.Equal(["Box 2", "Box 5", "Box 8", "Box 11", "Box 14"], hits.Select(h => h.collider.name));
        Assert.Equal([1.5f, 4.5f, 7.5f, 10.5f, 13.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        // The limit applies to where the ray enters a box: 1.5, 4.5 and 7.5 are within 9, while
        // 10.5 is not.
        Assert.Equal(3, Phys.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 9f).Length);
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0f, 0f, 0f), Vector3.One, name: "A");
        PhysicsFixture.StaticBox(new Vector3(2.2f, 0f, 0f), Vector3.One, name: "B");
        PhysicsFixture.StaticBox(new Vector3(5f, 0f, 0f), Vector3.One, name: "C");
        f.Step();
        // The sphere covers x from 0.4 to 1.8. A ends at 0.5 and B begins at 1.7, so both are
        // touched by 0.1, while C begins at 4.5. The names are sorted, as the order of the results
        // is not part of the check.
        var found = Phys.OverlapSphere(new Vector3(1.1f, 0f, 0f), 0.7f).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(["A", "B"], found);
    }

    [Fact]
    public void ClosestPoint_on_a_box_a_sphere_and_a_convex_mesh_matches_hand_computed_points()
    {
        using var f = new PhysicsFixture();
        var boxGo = new GameObject("Box");
        var box = boxGo.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 4f);
        box.center = new Vector3(0f, 1f, 0f);
        boxGo.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        // Yawed 90°: the box's local z (half length 2) lies along world x.
        Assert.True(Vector3.Distance(new Vector3(12f, 1f, 0f), box.ClosestPoint(new Vector3(20f, 1f, 0f))) < 1e-4f);
        // In world space the box spans x 8 to 12, y 0 to 2 and z -1 to 1. The point is already
        // within the x range, so only y and z are clamped, to 2 and 1.
        Assert.True(Vector3.Distance(new Vector3(11f, 2f, 1f), box.ClosestPoint(new Vector3(11f, 5f, 3f))) < 1e-4f);
        // A point inside the box comes back unchanged.
        Assert.Equal(new Vector3(10.5f, 1.2f, 0.3f), box.ClosestPoint(new Vector3(10.5f, 1.2f, 0.3f)));

        var sphereGo = new GameObject("Sphere");
        var sphere = sphereGo.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        sphereGo.transform.position = new Vector3(0f, 5f, 0f);
        sphereGo.transform.localScale = new Vector3(2f, 2f, 2f);
        // Radius 0.5 at scale 2 gives a world radius of 1.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 1f), sphere.ClosestPoint(new Vector3(0f, 5f, 7f))) < 1e-4f);
        // The offset from the centre is (3, 4, 0) with length 5, so the surface point lies at
        // (0.6, 0.8, 0) from the centre.
        Assert.True(Vector3.Distance(new Vector3(0.6f, 5.8f, 0f), sphere.ClosestPoint(new Vector3(3f, 9f, 0f))) < 1e-4f);

        // A pyramid off the object's origin: base square 2×2 at y = 1, apex at y = 3.
        var meshGo = new GameObject("Pyramid");
        // Only vertices are given, so the collider has to build its convex shape from the points
        // alone.
        var mesh = new Mesh { vertices = [new(-1f, 1f, -1f), new(1f, 1f, -1f), new(1f, 1f, 1f), new(-1f, 1f, 1f), new(0f, 3f, 0f)] };
        var hull = meshGo.AddComponent<MeshCollider>();
        hull.sharedMesh = mesh;
        meshGo.transform.position = new Vector3(0f, 0f, -20f);
        // The point is straight below the base, so only its height changes, to y = 1.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, -20.2f), hull.ClosestPoint(new Vector3(0.5f, -4f, -20.2f))) < 1e-3f);
        // Beside a sloped face: project onto the plane through (1,1,·)–(0,3,·) with normal (2,1,0)/√5.
        var q = new Vector3(3f, 3f, 0f);
        var n = Vector3.Normalize(new Vector3(2f, 1f, 0f));
        // With these numbers the projection is (0.6, 1.8, 0). Its x lies between 0 and 1, so it
        // falls on the face itself and not past an edge.
        var onFace = q - n * Vector3.Dot(q - new Vector3(1f, 1f, 0f), n);
        // The pyramid stands at z = -20, so the query is shifted there and the answer shifted back
        // before comparing.
        var got = hull.ClosestPoint(q + new Vector3(0f, 0f, -20f)) - new Vector3(0f, 0f, -20f);
        Assert.True(Vector3.Distance(onFace, got) < 1e-3f, $"expected {onFace}, got {got}");
        // At y = 1.5 the pyramid's half width is 0.75, so this point is inside and must come back
        // as it is.
        var inside = new Vector3(0.1f, 1.5f, -20.1f);
        Assert.Equal(inside, hull.ClosestPoint(inside));
    }
}
