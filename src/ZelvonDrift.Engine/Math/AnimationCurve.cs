namespace ZelvonDrift.Engine;

/// <summary>
/// A curve through keys, cubic Hermite between neighbours from their value and tangents. Before the first key it
/// holds the first value and after the last the last one. An infinite tangent on either side of a span makes the
/// span a step (it holds the left key's value). No keys give 0.
/// </summary>
[Serializable]
public class AnimationCurve
{
    [SerializeField] private Keyframe[] m_Keys;

    public AnimationCurve() => m_Keys = [];

    public AnimationCurve(params Keyframe[] keys) => m_Keys = Sorted(keys);

    /// <summary>A copy of the keys in time order; setting takes a sorted copy.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])Keys().Clone();
        set => m_Keys = Sorted(value);
    }

    public int length => m_Keys?.Length ?? 0;

    public Keyframe this[int index] => Keys()[index];

    /// <summary>From (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to the end key with flat tangents: 3t² − 2t³ over 0..1.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A straight line between the two keys.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Adds a key with flat tangents in time order; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(Keys());
        var at = list.FindIndex(k => k.time > key.time);
        if (at < 0) at = list.Count;
        list.Insert(at, key);
        m_Keys = [.. list];
        return at;
    }

    public float Evaluate(float time)
    {
        var k = Keys();
        if (k.Length == 0) return 0f;
        // NaN falls to the first key like any time before it.
        if (!(time > k[0].time)) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        var i = 1;
        while (k[i].time <= time) i++;
        return Hermite(k[i - 1], k[i], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.time - a.time;
        if (!float.IsFinite(a.outTangent) || !float.IsFinite(b.inTangent)) return a.value;
        var s = (time - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value
            + (s3 - 2f * s2 + s) * span * a.outTangent
            + (-2f * s3 + 3f * s2) * b.value
            + (s3 - s2) * span * b.inTangent;
    }

    // Keys read from a file may come in any order or not at all.
    private Keyframe[] Keys()
    {
        m_Keys ??= [];
        for (var i = 1; i < m_Keys.Length; i++)
        {
            if (m_Keys[i].time < m_Keys[i - 1].time)
            {
                m_Keys = Sorted(m_Keys);
                break;
            }
        }
        return m_Keys;
    }

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null) return [];
        var copy = (Keyframe[])keys.Clone();
        // Stable, so keys at one time keep their order.
        return [.. copy.OrderBy(k => k.time)];
    }
}
