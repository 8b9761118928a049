using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>Which point and spot lights can reach a draw: the lit shaders loop only over those.</summary>
public static class LightReach
{
    /// <summary>
    /// A bit for each light of <paramref name="lights"/> (position and range) whose sphere of reach touches the world box
    /// <paramref name="box"/>; at most 32 lights.
    /// </summary>
    public static int Touching(ReadOnlySpan<Vector4> lights, Bounds box)
    {
        Vector3 low = box.min, high = box.max;
        var touching = 0;
        for (var i = 0; i < lights.Length && i < 32; i++)
        {
            var p = lights[i];
            var light = new Vector3(p.X, p.Y, p.Z);
            var nearest = Vector3.Clamp(light, low, high);
            if (Vector3.DistanceSquared(light, nearest) < p.W * p.W) touching |= 1 << i;
        }
        return touching;
    }
}
