using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>
/// The nearest ray hit in Jitter's broad-phase tree, visiting nodes in exactly the order Jitter's own ray cast does
/// (so a tie between two shapes goes the same way) and deciding every box the same, but mostly without its six
/// divisions a box: a box the ray starts in is entered at 0, and a box clear of the whole segment by a margin cannot
/// be entered before its end (Jitter would drop it too). Only the boxes near the segment get Jitter's exact test.
/// Wheels cast dozens of these a frame; the tree walk was most of their cost.
/// </summary>
internal static class TreeRayCast
{
    /// <summary>Rays no longer than this get the segment test (a longer one counts as unbounded).</summary>
    private const float Bounded = 1e5f;

    /// <summary>
    /// Like <see cref="DynamicTree.RayCast(JVector, JVector, float, DynamicTree.RayCastFilterPre?, DynamicTree.RayCastFilterPost?, out IDynamicTreeProxy?, out JVector, out float)"/>:
    /// hits at or beyond <paramref name="maxLambda"/> are left out (<see cref="float.MaxValue"/>: no bound). The shapes
    /// <paramref name="accept"/> turns down are not tested; with <paramref name="outsideOnly"/> a hit at 0 with no
    /// normal (the ray starting inside the shape) is passed over. <paramref name="stack"/> is the walk's scratch, grown as needed.
    /// </summary>
    public static bool Cast<TFilter>(DynamicTree tree, in JVector origin, in JVector direction, float maxLambda, ref TFilter accept, bool outsideOnly,
        ref int[] stack, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) where TFilter : struct, IProxyFilter
    {
        proxy = null;
        normal = default;
        lambda = maxLambda;
        var root = tree.Root;
        if (root == -1) return false;
        var nodes = tree.Nodes;
        var work = stack;

        // The segment's box, widened well past float rounding of the coordinates involved.
        var bounded = maxLambda <= Bounded;
        JVector lo = default, hi = default;
        if (bounded)
        {
            var end = origin + direction * maxLambda;
            var scale = MathF.Max(MathF.Max(MathF.Abs(origin.X), MathF.Abs(origin.Y)), MathF.Max(MathF.Abs(origin.Z), maxLambda));
            var margin = 1e-2f + scale * 1e-4f;
            lo = new JVector(MathF.Min(origin.X, end.X) - margin, MathF.Min(origin.Y, end.Y) - margin, MathF.Min(origin.Z, end.Z) - margin);
            hi = new JVector(MathF.Max(origin.X, end.X) + margin, MathF.Max(origin.Y, end.Y) + margin, MathF.Max(origin.Z, end.Z) + margin);
        }

        var found = false;
        var count = 0;
        work[count++] = root;
        while (count > 0)
        {
            ref readonly var node = ref nodes[work[--count]];
            if (node.IsLeaf)
            {
                var candidate = node.Proxy;
                if (candidate is IRayCastable castable && accept.Accept(candidate))
                {
                    var hit = castable.RayCast(in origin, in direction, out var n, out var l);
                    if (hit && l < lambda && (!outsideOnly || l > 0f || n.LengthSquared() > 0f))
                    {
                        proxy = candidate;
                        normal = n;
                        lambda = l;
                        found = true;
                    }
                }
                continue;
            }
            var left = node.Left;
            var right = node.Right;
            var goLeft = Enters(in nodes[left].ExpandedBox, in origin, in direction, bounded, in lo, in hi, out var enterLeft);
            var goRight = Enters(in nodes[right].ExpandedBox, in origin, in direction, bounded, in lo, in hi, out var enterRight);
            if (enterLeft > lambda) goLeft = false;
            if (enterRight > lambda) goRight = false;
            if (count + 2 > work.Length) Array.Resize(ref stack, work.Length * 2);
            work = stack;
            if (goLeft && goRight)
            {
                if (enterLeft < enterRight)
                {
                    work[count++] = right;
                    work[count++] = left;
                }
                else
                {
                    work[count++] = left;
                    work[count++] = right;
                }
            }
            else if (goLeft) work[count++] = left;
            else if (goRight) work[count++] = right;
        }
        return found;
    }

    // Jitter's box test, with its answer found early where it is certain: from inside the box the ray enters at 0;
    // a box clear of the widened segment is entered (if ever) beyond its end, so it counts as missed, as Jitter's
    // enter-beyond-the-best check would have it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(in TreeBox box, in JVector origin, in JVector direction, bool bounded, in JVector lo, in JVector hi, out float enter)
    {
        if (origin.X >= box.Min.X && origin.X <= box.Max.X && origin.Y >= box.Min.Y && origin.Y <= box.Max.Y && origin.Z >= box.Min.Z && origin.Z <= box.Max.Z)
        {
            enter = 0f;
            return true;
        }
        if (bounded && (box.Min.X > hi.X || box.Max.X < lo.X || box.Min.Y > hi.Y || box.Max.Y < lo.Y || box.Min.Z > hi.Z || box.Max.Z < lo.Z))
        {
            enter = float.PositiveInfinity;
            return false;
        }
        return box.RayIntersect(in origin, in direction, out enter);
    }
}

/// <summary>Which shapes a tree query tests (a struct, so the walk calls it directly).</summary>
internal interface IProxyFilter
{
    bool Accept(IDynamicTreeProxy proxy);
}
