using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// A ribbon left behind by a moving object while <see cref="emitting"/>: skid marks laid flat on the ground (or, with
/// <see cref="alignToGround"/> off, a ribbon facing the camera). Each point keeps the colour and width it was laid
/// with, so marks change with the surface; points older than <see cref="time"/> go, fading from
/// <see cref="startColor"/> to <see cref="endColor"/> on the way. Points sit in a fixed ring, so a long run costs
/// no allocation.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal static readonly List<TrailRenderer> enabledTrails = new();

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledTrails.Clear();

    // Room for a skid mark of several seconds from the start, so a run does not grow it while it is played.
    private TrailPoint[] points = new TrailPoint[1024];
    private int head;
    private int count;
    private bool wasEmitting;
    private int capacity = 4096;

    /// <summary>Seconds a point stays.</summary>
    public float time { get; set; } = 5f;

    /// <summary>A new point is laid after moving this far.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    public float widthMultiplier { get; set; } = 1f;

    public float startWidth { get; set; } = 0.25f;

    public float endWidth { get; set; } = 0.25f;

    /// <summary>Colour of a newly laid point (tinted by the material colour).</summary>
    public Color startColor { get; set; } = new(0.05f, 0.05f, 0.05f, 0.7f);

    /// <summary>Colour a point reaches as it expires.</summary>
    public Color endColor { get; set; } = new(0.05f, 0.05f, 0.05f, 0f);

    public bool emitting { get; set; } = true;

    /// <summary>Lies flat with its face up (skid marks), lifted a little to stay above the ground.</summary>
    public bool alignToGround { get; set; } = true;

    public float groundOffset { get; set; } = 0.02f;

    /// <summary>Most points kept; the oldest give way beyond it.</summary>
    public int maxPoints
    {
        get => capacity;
        set => capacity = Math.Max(2, value);
    }

    public int positionCount => count;

    internal override Mesh? DrawnMesh => null;

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds(transform.position, default);
            var b = new Bounds(At(0).Position, default);
            for (var i = 1; i < count; i++) b.Encapsulate(At(i).Position);
            return b;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return At(index).Position;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
        wasEmitting = false;
    }

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    internal ref TrailPoint At(int index) => ref points[(head + index) % points.Length];

    internal static void SimulateAll()
    {
        for (var i = enabledTrails.Count - 1; i >= 0; i--)
        {
            var t = enabledTrails[i];
            if (t.destroyed)
            {
                enabledTrails.RemoveAt(i);
                continue;
            }
            if (t.isActiveAndEnabled) t.Simulate(Time.time);
        }
    }

    internal void Simulate(float now)
    {
        var expired = false;
        while (count > 0 && now - At(0).Born > time)
        {
            head = (head + 1) % points.Length;
            count--;
            expired = true;
        }
        // The oldest left now begins its mark, and a mark's first point stays put.
        if (expired && count > 0)
        {
            At(0).Starts = true;
            At(0).Moving = false;
        }
        if (!emitting)
        {
            wasEmitting = false;
            return;
        }
        var position = transform.position;
        if (alignToGround) position.Y += groundOffset;
        var c = startColor;
        var w = widthMultiplier;
        if (wasEmitting && count > 0)
        {
            ref var last = ref At(count - 1);
            // The newest point follows the emitter until it is far enough from the one before to stay.
            if (last.Moving && !last.Starts && count >= 2 && Vector3.Distance(At(count - 2).Position, position) < minVertexDistance)
            {
                last.Position = position;
                last.Born = now;
                last.Color = c;
                last.Width = w;
                return;
            }
            last.Moving = false;
            Add(new TrailPoint { Position = position, Born = now, Color = c, Width = w, Moving = true });
            return;
        }
        // A fresh start: no segment joins it to the last mark.
        Add(new TrailPoint { Position = position, Born = now, Color = c, Width = w, Starts = true });
        wasEmitting = true;
    }

    private void Add(TrailPoint p)
    {
        if (count >= capacity)
        {
            head = (head + 1) % points.Length;
            count--;
            // What is now the oldest starts a mark; it has nothing behind it.
            At(0).Starts = true;
        }
        else if (count == points.Length) Grow();
        points[(head + count) % points.Length] = p;
        count++;
    }

    private void Grow()
    {
        var bigger = new TrailPoint[Math.Max(count + 1, Math.Min(capacity, points.Length * 2))];
        for (var i = 0; i < count; i++) bigger[i] = At(i);
        points = bigger;
        head = 0;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        if (!enabledTrails.Contains(this)) enabledTrails.Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        enabledTrails.Remove(this);
        wasEmitting = false;
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        enabledTrails.Remove(this);
    }

    internal struct TrailPoint
    {
        public Vector3 Position;
        public float Born;
        public Color Color;
        public float Width;
        // The first point of a mark (not joined to the point before it).
        public bool Starts;
        // Still following the emitter.
        public bool Moving;
    }
}
