using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// One mesh drawn once with one material. <see cref="Distance"/> is the squared distance from the eye that orders
/// blended items; <see cref="Mirrored"/> marks a transform that turns the winding over; <see cref="Ghost"/> draws
/// with the ghost layer's translucent tint. <see cref="Renderer"/> is null for meshes submitted through <see cref="Graphics"/>.
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 Matrix, Renderer? Renderer, bool Ghost, bool Mirrored, float Distance)
{
    internal int Sequence { get; init; }

    // Content hashes: separately built but equal meshes and materials sort together and share a batch.
    internal int MaterialKey { get; init; }

    internal int MeshKey { get; init; }

    // Where the item's material, and its material-and-mesh group, first turned up among the camera's items.
    internal int MaterialRank { get; init; }

    internal int GroupRank { get; init; }
}
