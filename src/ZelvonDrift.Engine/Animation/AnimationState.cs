namespace ZelvonDrift.Engine;

/// <summary>
/// One named timeline an <see cref="Animator"/> plays: a length, events that call code at set times, and tracks
/// that drive a number through keyed values (scale, alpha, a position) with an ease between each pair of keys.
/// Built in code: <c>new AnimationState("Timer", 4f).AddEvent(0f, PlayTone).AddTrack(SetScale, Ease.OutQuad, (0f, 2f), (0.2f, 1f))</c>.
/// </summary>
public sealed class AnimationState
{
    private readonly List<(float time, Action callback)> events = new();
    private readonly List<Track> tracks = new();

    public AnimationState(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a state lasts 0 seconds or more");
        this.name = name;
        this.duration = duration;
    }

    public string name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float duration { get; }

    /// <summary>Starts again from the top at the end instead of stopping there.</summary>
    public bool loop { get; set; }

    public int eventCount => events.Count;

    public int trackCount => tracks.Count;

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="time"/> (clamped into the state); events at one time run in the order added.</summary>
    public AnimationState AddEvent(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var at = Clamp(time);
        var i = events.Count;
        while (i > 0 && events[i - 1].time > at) i--;
        events.Insert(i, (at, callback));
        return this;
    }

    /// <summary>Drives <paramref name="setter"/> linearly through <paramref name="keys"/> (time, value).</summary>
    public AnimationState AddTrack(Action<float> setter, params (float time, float value)[] keys) => AddTrack(setter, Ease.Linear, keys);

    /// <summary>
    /// Drives <paramref name="setter"/> through <paramref name="keys"/> (time, value), eased by <paramref name="ease"/> between
    /// each pair. Before the first key the first value holds, after the last the last.
    /// </summary>
    public AnimationState AddTrack(Action<float> setter, Ease ease, params (float time, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        var sorted = keys.Select((k, i) => (time: Clamp(k.time), k.value, i)).OrderBy(k => k.time).ThenBy(k => k.i).Select(k => (k.time, k.value)).ToArray();
        tracks.Add(new Track(setter, ease, sorted));
        return this;
    }

    internal float EventTime(int index) => events[index].time;

    internal Action EventCallback(int index) => events[index].callback;

    /// <summary>Sets every track to its value at <paramref name="time"/>; a setter that throws is reported once and left out from then on.</summary>
    internal void Apply(float time)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.broken) continue;
            try
            {
                track.setter(track.Sample(time));
            }
            catch (Exception e)
            {
                track.broken = true;
                Debug.LogException(e, $"Animation state \"{name}\", track {i}");
            }
        }
    }

    private float Clamp(float time) => float.IsFinite(time) ? System.Math.Clamp(time, 0f, duration) : 0f;

    private sealed class Track(Action<float> setter, Ease ease, (float time, float value)[] keys)
    {
        public readonly Action<float> setter = setter;
        public bool broken;

        public float Sample(float time)
        {
            if (time <= keys[0].time) return keys[0].value;
            for (var i = 1; i < keys.Length; i++)
            {
                var (t1, v1) = keys[i];
                if (time > t1) continue;
                var (t0, v0) = keys[i - 1];
                var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return v0 + (v1 - v0) * EaseFunctions.Evaluate(ease, f);
            }
            return keys[^1].value;
        }
    }
}
