using Jitter2.Collision;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>
/// The part of the broad-phase tree around one place, copied for rays that start and end inside it: a wheel casts
/// its ground ray from nearly the same spot in every substep of a step, and the tree does not change inside the step.
/// Kept are the nodes whose boxes reach into the region, and only where they lead to a shape the filter takes;
/// everything left out is a box wholly outside the region (which a ray inside the region never enters) or a subtree
/// with no shape the ray would test, so walking the copy makes the very box tests and shape tests, in the very order,
/// of <see cref="TreeRayCast.Cast"/> and finds the same hit to the bit.
/// </summary>
internal sealed class TreeRayNear
{
    private struct Entry
    {
        public TreeBox Box;
        public int Left;
        public int Right;
        public IDynamicTreeProxy? Proxy;
        public IRayCastable? Castable;
    }

    private Entry[] entries = new Entry[32];
    private int count;
    private int root = -1;
    private JVector lo;
    private JVector hi;

    private bool ready;

    /// <summary>What the copy was made for: the physics step it belongs to and the query's filter settings.</summary>
    public long Step { get; private set; } = -1;

    public int Mask { get; private set; }

    public bool Triggers { get; private set; }

    public object? Ignore { get; private set; }

    /// <summary>Whether this copy answers for a query of the given step and filter.</summary>
    public bool Fits(long step, int mask, bool triggers, object? ignore) =>
        ready && Step == step && Mask == mask && Triggers == triggers && ReferenceEquals(Ignore, ignore);

    /// <summary>Nodes kept (for tests and probes).</summary>
    public int Count => count;

    public void Clear()
    {
        ready = false;
        Step = -1;
        Ignore = null;
        // Drop the shape references so a removed body is not kept alive.
        Array.Clear(entries, 0, count);
        count = 0;
        root = -1;
    }

    /// <summary>
    /// Copies the nodes of <paramref name="tree"/> reaching into the region, with the shapes <paramref name="accept"/>
    /// takes now; the copy holds while the tree and the filter stay as they are (within one step, for the same query).
    /// </summary>
    public void Build<TFilter>(DynamicTree tree, in JVector regionLo, in JVector regionHi, ref TFilter accept, long step, int mask, bool triggers, object? ignore)
        where TFilter : struct, IProxyFilter
    {
        Clear();
        lo = regionLo;
        hi = regionHi;
        // The walk takes the root without a box test.
        root = tree.Root == -1 ? -1 : Copy(tree.Nodes, tree.Root, isRoot: true, ref accept);
        (Step, Mask, Triggers, Ignore) = (step, mask, triggers, ignore);
        ready = true;
    }

    /// <summary>Whether a ray of this length from <paramref name="origin"/> stays inside the region (then <see cref="Cast"/> answers for it).</summary>
    public bool Covers(in JVector origin, in JVector direction, float maxLambda)
    {
        if (!ready || !(maxLambda <= TreeRayCast.Bounded)) return false;
        TreeRayCast.SegmentBox(in origin, in direction, maxLambda, out var rayLo, out var rayHi);
        return rayLo.X >= lo.X && rayLo.Y >= lo.Y && rayLo.Z >= lo.Z && rayHi.X <= hi.X && rayHi.Y <= hi.Y && rayHi.Z <= hi.Z;
    }

    private int Copy<TFilter>(ReadOnlySpan<DynamicTree.Node> nodes, int index, bool isRoot, ref TFilter accept) where TFilter : struct, IProxyFilter
    {
        ref readonly var node = ref nodes[index];
        if (!isRoot && TreeRayCast.Clear(in node.ExpandedBox, in lo, in hi)) return -1;
        if (node.IsLeaf)
        {
            var proxy = node.Proxy;
            if (proxy is not IRayCastable castable || !accept.Accept(proxy)) return -1;
            var at = Add();
            entries[at] = new Entry { Box = node.ExpandedBox, Left = -1, Right = -1, Proxy = proxy, Castable = castable };
            return at;
        }
        var left = Copy(nodes, node.Left, false, ref accept);
        var right = Copy(nodes, node.Right, false, ref accept);
        if (left == -1 && right == -1) return -1;
        var inner = Add();
        entries[inner] = new Entry { Box = node.ExpandedBox, Left = left, Right = right };
        return inner;
    }

    private int Add()
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return count++;
    }

    /// <summary>
    /// <see cref="TreeRayCast.Cast"/> over the copy, with the filter the copy was built with; only for a ray the
    /// region <see cref="Covers"/>.
    /// </summary>
    public bool Cast(in JVector origin, in JVector direction, float maxLambda, bool outsideOnly, ref int[] stack,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        lambda = maxLambda;
        if (root == -1) return false;
        TreeRayCast.SegmentBox(in origin, in direction, maxLambda, out var rayLo, out var rayHi);
        var all = entries;
        var work = stack;
        var found = false;
        var top = 0;
        work[top++] = root;
        while (top > 0)
        {
            ref readonly var entry = ref all[work[--top]];
            if (entry.Castable is { } castable)
            {
                var hit = castable.RayCast(in origin, in direction, out var n, out var l);
                if (hit && l < lambda && (!outsideOnly || l > 0f || n.LengthSquared() > 0f))
                {
                    proxy = entry.Proxy;
                    normal = n;
                    lambda = l;
                    found = true;
                }
                continue;
            }
            var left = entry.Left;
            var right = entry.Right;
            var enterLeft = 0f;
            var enterRight = 0f;
            var goLeft = left != -1 && TreeRayCast.Enters(in all[left].Box, in origin, in direction, true, in rayLo, in rayHi, out enterLeft);
            var goRight = right != -1 && TreeRayCast.Enters(in all[right].Box, in origin, in direction, true, in rayLo, in rayHi, out enterRight);
            if (enterLeft > lambda) goLeft = false;
            if (enterRight > lambda) goRight = false;
            if (top + 2 > work.Length) Array.Resize(ref stack, work.Length * 2);
            work = stack;
            if (goLeft && goRight)
            {
                if (enterLeft < enterRight)
                {
                    work[top++] = right;
                    work[top++] = left;
                }
                else
                {
                    work[top++] = left;
                    work[top++] = right;
                }
            }
            else if (goLeft) work[top++] = left;
            else if (goRight) work[top++] = right;
        }
        return found;
    }
}
