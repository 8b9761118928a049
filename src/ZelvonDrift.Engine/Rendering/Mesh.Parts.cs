using System.Numerics;

namespace ZelvonDrift.Engine;

public sealed partial class Mesh
{
    /// <summary>
    /// This mesh's triangles in compact parts: halved again and again across the longest side of their centres' box,
    /// at the middle triangle, until a part has at most <paramref name="maxTriangles"/> triangles or its centres span no
    /// more than <paramref name="minExtent"/> metres. Each part keeps only the vertices it uses, its triangles in their
    /// old order, and its own bounds; parts come in the order of their first triangle. A mesh that needs no cut gives
    /// itself back alone.
    /// </summary>
    public List<Mesh> SplitIntoParts(int maxTriangles, float minExtent)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxTriangles, 1);
        if (!(minExtent >= 0f)) throw new ArgumentOutOfRangeException(nameof(minExtent), minExtent, "the extent cannot be below 0");
        var count = triangleArray.Length / 3;
        if (count <= maxTriangles) return [this];

        var centres = new Vector3[count];
        for (var i = 0; i < count; i++)
            centres[i] = (vertexArray[triangleArray[3 * i]] + vertexArray[triangleArray[3 * i + 1]] + vertexArray[triangleArray[3 * i + 2]]) / 3f;
        var groups = new List<int[]>();
        Cut(Enumerable.Range(0, count).ToArray(), centres, maxTriangles, minExtent, groups);
        if (groups.Count == 1) return [this];

        groups.Sort(static (a, b) => a[0].CompareTo(b[0]));
        var parts = new List<Mesh>(groups.Count);
        var remap = new int[vertexArray.Length];
        foreach (var g in groups) parts.Add(Part(g, remap));
        return parts;
    }

    // Triangle numbers in ascending order in, groups of ascending numbers out.
    private static void Cut(int[] tris, Vector3[] centres, int maxTriangles, float minExtent, List<int[]> groups)
    {
        var min = centres[tris[0]];
        var max = min;
        foreach (var t in tris)
        {
            min = Vector3.Min(min, centres[t]);
            max = Vector3.Max(max, centres[t]);
        }
        var size = max - min;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        var extent = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
        if (tris.Length <= maxTriangles || extent <= minExtent)
        {
            groups.Add(tris);
            return;
        }
        // The middle triangle along the axis, ties broken by number, so the cut is the same on every run.
        var sorted = (int[])tris.Clone();
        Array.Sort(sorted, (a, b) =>
        {
            var c = Along(centres[a], axis).CompareTo(Along(centres[b], axis));
            return c != 0 ? c : a.CompareTo(b);
        });
        var half = sorted.Length / 2;
        var low = sorted[..half];
        var high = sorted[half..];
        Array.Sort(low);
        Array.Sort(high);
        Cut(low, centres, maxTriangles, minExtent, groups);
        Cut(high, centres, maxTriangles, minExtent, groups);
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// A mesh of the given triangles of this one (by number: 0 is the first three indices), in the order given, with
    /// only the vertices they use.
    /// </summary>
    public Mesh Subset(IReadOnlyList<int> tris)
    {
        foreach (var t in tris)
            if ((uint)t >= (uint)(triangleArray.Length / 3)) throw new ArgumentOutOfRangeException(nameof(tris), t, $"the mesh has {triangleArray.Length / 3} triangles");
        return Part(tris, new int[vertexArray.Length]);
    }

    // The given triangles, with the vertices they use renumbered from 0.
    private Mesh Part(IReadOnlyList<int> tris, int[] remap)
    {
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new int[tris.Count * 3];
        var k = 0;
        foreach (var t in tris)
        {
            for (var c = 0; c < 3; c++)
            {
                var old = triangleArray[3 * t + c];
                if (remap[old] < 0)
                {
                    remap[old] = used.Count;
                    used.Add(old);
                }
                indices[k++] = remap[old];
            }
        }
        var part = new Mesh(name) { vertices = Pick(vertexArray, used) };
        if (normalArray.Length == vertexArray.Length) part.normals = Pick(normalArray, used);
        if (uvArray.Length == vertexArray.Length) part.uv = Pick(uvArray, used);
        if (colorArray.Length == vertexArray.Length) part.colors = Pick(colorArray, used);
        part.triangles = indices;
        return part;
    }

    private static T[] Pick<T>(T[] from, List<int> used)
    {
        var to = new T[used.Count];
        for (var i = 0; i < to.Length; i++) to[i] = from[used[i]];
        return to;
    }
}
