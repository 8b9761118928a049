using ZelvonDrift.Content.Levels;

namespace ZelvonDrift.Game.Tests.Content.Levels;

public sealed class MeshBatchTests
{
    [Theory]
    // A 2 m box standing on the ground loses its bottom (two triangles), whatever way it is turned about y.
    [InlineData(0f, 0f, 10)]
    [InlineData(0f, 37f, 10)]
    // Raised a hair above the ground, hung in the air, or sunk into it with its top out: the bottom may show, or there is none at the ground.
    [InlineData(0.05f, 0f, 12)]
    [InlineData(4.5f, 0f, 12)]
    [InlineData(-1.5f, 0f, 10)]
    public void Only_faces_looking_down_from_the_ground_are_left_out(float lift, float yaw, int kept)
    {
        var batch = new MeshBatch();
        batch.Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), Color.white);
        var mesh = batch.Build("Box");
        var place = Matrix4x4.CreateFromQuaternion(Quaternion.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(3f, lift, -2f);

        var drawn = MeshBatch.WithoutUndersides(mesh, place);

        Assert.Equal(kept, drawn.triangles.Length / 3);
        var v = drawn.vertices;
        var t = drawn.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], place);
            var n = Vector3.Cross(Vector3.Transform(v[t[i + 1]], place) - a, Vector3.Transform(v[t[i + 2]], place) - a);
            Assert.False(n.Y < 0f && lift <= 0f && a.Y <= 0.001f, "a face looking down from the ground is still drawn");
        }
        Assert.True(drawn.vertices.Length <= mesh.vertices.Length);
        if (kept == 12) Assert.Same(mesh, drawn);
    }
}
