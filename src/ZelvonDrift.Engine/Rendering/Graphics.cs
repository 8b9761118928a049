using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Meshes drawn for this frame only, without an object (flares the game rebuilds each frame for one camera).
/// Submissions are kept until the end of the frame.
/// </summary>
public static class Graphics
{
    internal readonly record struct Submission(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, Camera? Camera);

    internal static readonly List<Submission> submissions = new(16);

    /// <summary>Draws <paramref name="mesh"/> this frame with <paramref name="matrix"/> as its local-to-world transform, for <paramref name="camera"/> only (null: every camera that sees the layer).</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        submissions.Add(new Submission(mesh, matrix, material, layer, camera));
    }

    /// <summary>Meshes submitted so far this frame.</summary>
    public static int pendingCount => submissions.Count;

    [ResetOnHostStart]
    internal static void EndFrame() => submissions.Clear();
}
