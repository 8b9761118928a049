using System.Runtime.InteropServices;

namespace ZelvonDrift.Engine;

// Content comparison, so copies of one shape built separately (a cone per cone) can share a draw call.
public sealed partial class Mesh
{
    private int contentHash;
    private int contentHashVersion = -1;

    /// <summary>A hash of the geometry, kept until the mesh changes; equal meshes hash alike.</summary>
    internal int ContentHash()
    {
        if (contentHashVersion == version) return contentHash;
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(vertexArray.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(normalArray.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(uvArray.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(colorArray.AsSpan()));
        h.AddBytes(MemoryMarshal.AsBytes(triangleArray.AsSpan()));
        contentHash = h.ToHashCode();
        contentHashVersion = version;
        return contentHash;
    }

    /// <summary>Whether <paramref name="other"/> holds the same vertices, normals, UVs, colours and triangles, bit for bit.</summary>
    internal bool SameContent(Mesh other) =>
        ReferenceEquals(this, other)
        || (Same(vertexArray, other.vertexArray) && Same(normalArray, other.normalArray) && Same(uvArray, other.uvArray)
            && Same(colorArray, other.colorArray) && Same(triangleArray, other.triangleArray));

    private static bool Same<T>(T[] a, T[] b) where T : struct =>
        ReferenceEquals(a, b) || MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(b.AsSpan()));
}
