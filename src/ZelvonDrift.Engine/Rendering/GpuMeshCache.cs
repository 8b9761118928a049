using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace ZelvonDrift.Engine;

/// <summary>
/// GPU copies of meshes, keyed by the mesh object and refreshed when its version changes. Copies of destroyed
/// meshes, or of meshes not drawn for a while, are unloaded by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Raylib indexes with 16 bits; bigger meshes are uploaded as plain triangle lists.
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Room for <paramref name="count"/> copies (growing by doubling), so the table does not grow in play as the parts of
    /// a level come into view one after another.
    /// </summary>
    public void Reserve(int count) => DrawList.Reserve(entries, count);

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it first if it is new or changed; false when it has nothing to draw.</summary>
    public bool TryGet(Mesh mesh, int frame, out RlMesh native)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, mesh, out var existed);
        if (existed && e.Version != mesh.version && e.Uploaded && mesh.dynamic && e.VertexCount == mesh.vertexCount && ReferenceEquals(e.Triangles, mesh.triangles)
            && e.VertexCount <= MaxIndexedVertices)
        {
            // Rebuilt every frame with the same layout: refill the GPU buffers rather than reallocating them.
            Refill(mesh, e.Native);
            e.Version = mesh.version;
        }
        else if (!existed || e.Version != mesh.version)
        {
            if (e.Uploaded) Raylib.UnloadMesh(e.Native);
            e.Uploaded = Upload(mesh, out e.Native);
            e.Version = mesh.version;
            e.VertexCount = mesh.vertexCount;
            e.Triangles = mesh.triangles;
        }
        e.LastUsedFrame = frame;
        native = e.Native;
        return e.Uploaded;
    }

    /// <summary>Unloads copies of destroyed meshes and of meshes unused for <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(int frame, int idleFrames)
    {
        foreach (var (mesh, e) in entries)
        {
            if (!mesh.IsDestroyed && frame - e.LastUsedFrame <= idleFrames) continue;
            if (e.Uploaded) Raylib.UnloadMesh(e.Native);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Uploaded) Raylib.UnloadMesh(e.Native);
        entries.Clear();
    }

    private static bool Upload(Mesh mesh, out RlMesh native)
    {
        native = default;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        var n = vertices.Length;
        if (n == 0 || triangles.Length < 3) return false;
        foreach (var i in triangles)
        {
            if ((uint)i < (uint)n) continue;
            Debug.LogWarning($"Mesh '{mesh.name}' has a triangle index {i} past its {n} vertices; not drawn");
            return false;
        }

        var indexed = n <= MaxIndexedVertices;
        var count = indexed ? n : triangles.Length;
        var m = new RlMesh(count, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        if (indexed) m.AllocIndices();

        var positions = new Span<Vector3>(m.Vertices, count);
        var normals = new Span<Vector3>(m.Normals, count);
        var uvs = new Span<Vector2>(m.TexCoords, count);
        var colors = new Span<byte>(m.Colors, count * 4);

        // Meshes without normals still light sensibly; without colours they are white.
        var sourceNormals = mesh.normals.Length == n ? mesh.normals : ComputedNormals(mesh);
        var sourceUv = mesh.uv.Length == n ? mesh.uv : null;
        var sourceColors = mesh.colors.Length == n ? mesh.colors : null;

        for (var k = 0; k < count; k++)
        {
            var v = indexed ? k : triangles[k];
            positions[k] = vertices[v];
            normals[k] = sourceNormals[v];
            uvs[k] = sourceUv is null ? Vector2.Zero : sourceUv[v];
            var c = sourceColors is null ? Color.white : sourceColors[v];
            colors[k * 4] = ToByte(c.r);
            colors[k * 4 + 1] = ToByte(c.g);
            colors[k * 4 + 2] = ToByte(c.b);
            colors[k * 4 + 3] = ToByte(c.a);
        }
        if (indexed)
        {
            var indices = new Span<ushort>(m.Indices, triangles.Length);
            for (var k = 0; k < triangles.Length; k++) indices[k] = (ushort)triangles[k];
        }

        Raylib.UploadMesh(ref m, false);
        // The GPU has its copy and the engine keeps the source arrays: Raylib's CPU copy is dead weight.
        // Indices stay: Raylib draws indexed only while the mesh has them.
        FreeCpuCopy(ref m);
        native = m;
        return true;
    }

    private static void FreeCpuCopy(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
    }

    private static Vector3[] ComputedNormals(Mesh mesh)
    {
        var result = new Vector3[mesh.vertexCount];
        Mesh.ComputeNormals(mesh.vertices, mesh.triangles, result);
        return result;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private struct Entry
    {
        public RlMesh Native;
        public int Version;
        public int LastUsedFrame;
        public bool Uploaded;
        public int VertexCount;
        public int[]? Triangles;
    }

    private byte[] colorScratch = [];

    // Raylib's buffer slots: positions, texture coordinates, normals, colours.
    private void Refill(Mesh mesh, RlMesh native)
    {
        var n = mesh.vertexCount;
        fixed (Vector3* p = mesh.vertices) Raylib.UpdateMeshBuffer(native, 0, p, n * sizeof(Vector3), 0);
        if (mesh.uv.Length == n)
            fixed (Vector2* p = mesh.uv) Raylib.UpdateMeshBuffer(native, 1, p, n * sizeof(Vector2), 0);
        if (mesh.normals.Length == n)
            fixed (Vector3* p = mesh.normals) Raylib.UpdateMeshBuffer(native, 2, p, n * sizeof(Vector3), 0);
        if (mesh.colors.Length == n)
        {
            if (colorScratch.Length < n * 4) colorScratch = new byte[n * 4];
            var source = mesh.colors;
            for (var k = 0; k < n; k++)
            {
                colorScratch[k * 4] = ToByte(source[k].r);
                colorScratch[k * 4 + 1] = ToByte(source[k].g);
                colorScratch[k * 4 + 2] = ToByte(source[k].b);
                colorScratch[k * 4 + 3] = ToByte(source[k].a);
            }
            fixed (byte* p = colorScratch) Raylib.UpdateMeshBuffer(native, 3, p, n * 4, 0);
        }
    }
}
