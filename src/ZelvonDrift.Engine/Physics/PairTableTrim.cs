using System.Linq.Expressions;
using System.Reflection;
using Jitter2.Collision;

namespace ZelvonDrift.Engine;

/// <summary>
/// Keeps the broad phase's table of candidate pairs small. Jitter keeps them in an open-addressing table of at least
/// 16,384 slots and walks every slot each step: about 20 µs a step for the handful of pairs a level really has, a
/// third of a headless match. When the table holds few pairs it
/// is rehashed into a small one with Jitter's own resize; it grows back by itself when it fills past half.
/// Only the order in which pairs are visited changes (already seeded per process through <see cref="HashCode"/>), and
/// the deterministic solve sorts contacts by key, so the simulation is the same. Jitter 2.13's private members are
/// used; with another version they may be gone, and then nothing is trimmed.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Slots of the small table: a power of two, at least the 128 that the pruning walks a step through.</summary>
    internal const int SmallSize = 256;

    /// <summary>The table is trimmed when it holds this many pairs or fewer (it grows back at <see cref="SmallSize"/> / 2).</summary>
    internal const int TrimAt = 32;

    private readonly Func<int> count;
    private readonly Func<int> slots;
    private readonly Action<int> resize;

    private PairTableTrim(Func<int> count, Func<int> slots, Action<int> resize)
    {
        this.count = count;
        this.slots = slots;
        this.resize = resize;
    }

    /// <summary>Slots in the tree's table now.</summary>
    internal int Slots => slots();

    /// <summary>The trimmer of <paramref name="tree"/>'s table, or null when this Jitter has no such table.</summary>
    internal static PairTableTrim? For(DynamicTree tree)
    {
        try
        {
            const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            if (typeof(DynamicTree).GetField("potentialPairs", any)?.GetValue(tree) is not { } table) return null;
            var type = table.GetType();
            var slotsField = type.GetField("Slots", any);
            var countProperty = type.GetProperty("Count", any);
            var resizeMethod = type.GetMethod("Resize", any, [typeof(int)]);
            if (slotsField?.FieldType.IsArray != true || countProperty?.PropertyType != typeof(int) || resizeMethod is null) return null;
            var self = Expression.Constant(table, type);
            var slots = Expression.Lambda<Func<int>>(Expression.ArrayLength(Expression.Field(self, slotsField))).Compile();
            var count = (Func<int>)Delegate.CreateDelegate(typeof(Func<int>), table, countProperty.GetMethod!);
            var resize = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), table, resizeMethod);
            return new PairTableTrim(count, slots, resize);
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Before a step: a big table holding few pairs becomes a small one.</summary>
    internal void Trim()
    {
        if (count() > TrimAt || slots() <= SmallSize) return;
        resize(SmallSize);
    }
}
