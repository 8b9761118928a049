/*
 * Loads each shipped level headless through LevelRun, steps it one frame, then reads the lighting
 * mode off the materials of what is in the scene. One pass over the mesh renderers covers ground
 * and backdrop, with LongestEdge measuring each mesh that carries a per-vertex material. A second
 * pass covers the renderers under the car, where a material slot may be empty but not lit per
 * vertex.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>The levels light their large flat surfaces per vertex, on meshes fine enough for it, and the cars per pixel.</summary>
public sealed class LevelLightingTests
{
    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Ground_is_lit_per_vertex_on_fine_grids_and_the_car_per_pixel(int buildIndex)
    {
        using var run = new LevelRun(buildIndex, InputType.LeftRight);
        run.Host.Step();

        var groundDrawn = 0;
        foreach (var r in Object.FindObjectsOfType<MeshRenderer>())
        {
            var onGround = r.gameObject.layer is Layers.Asphalt or Layers.Offroad;
            var perVertex = r.sharedMaterials.Where(m => m is not null && m.lightingMode == LightingMode.PerVertex).ToList();
            if (onGround)
            {
                // Empty slots were filtered out of perVertex but still count in Length, so a
                // ground renderer with a null material fails here too.
                Assert.True(perVertex.Count == r.sharedMaterials.Length, $"{r.name}: the drivable ground is lit per pixel");
                groundDrawn++;
            }
            if (perVertex.Count == 0) continue;
            // A lamp's pool (20 m across) only shows on vertices a couple of metres apart; the backdrop, seen from further, may be coarser.
            var longest = LongestEdge(r);
            Assert.True(longest <= (onGround ? 2.9f : 7.5f), $"{r.name}: a per-vertex lit triangle edge of {longest:F1} m");
        }
        // Without this, a level with no renderer on either ground layer would pass with its ground
        // unchecked.
        Assert.True(groundDrawn > 0, "no drivable ground drawn");

        var car = CarMasterController.Instance!;
        Assert.All(car.GetComponentsInChildren<Renderer>(), r =>
            Assert.All(r.sharedMaterials, m => Assert.True(m is null || m.lightingMode == LightingMode.PerPixel, $"{r.name}: {m?.name} is lit per vertex")));
    }

    private static float LongestEdge(MeshRenderer r)
    {
        var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        // Edges are measured in world space because scale changes them: a 1 m mesh edge on an
        // object scaled by 3 counts as 3 m and breaks the 2.9 m ground limit.
        var world = r.transform.localToWorldMatrix;
        var v = mesh.vertices.Select(p => Vector3.Transform(p, world)).ToArray();
        var t = mesh.triangles;
        var longest = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            longest = MathF.Max(longest, Vector3.Distance(v[t[i]], v[t[i + 1]]));
            longest = MathF.Max(longest, Vector3.Distance(v[t[i + 1]], v[t[i + 2]]));
            longest = MathF.Max(longest, Vector3.Distance(v[t[i + 2]], v[t[i]]));
        }
        return longest;
    }
}
