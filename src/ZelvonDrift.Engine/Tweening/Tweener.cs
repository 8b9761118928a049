namespace ZelvonDrift.Engine;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> from where it is when the tween starts to an end value,
/// through a getter and a setter. The value type's blend is a shared static, so playing allocates nothing.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> blend;
    private T startValue;
    private T endValue;
    private bool hasFrom;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> blend)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = MathF.Max(0f, duration);
        this.blend = blend;
    }

    /// <summary>Optional shaping of the offset (punch and shake); the value is start + offset(progress).</summary>
    internal Func<T, float, T>? offset;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, applying it at once.</summary>
    public Tweener<T> From(T value)
    {
        startValue = value;
        hasFrom = true;
        if (!TargetGone) setter(value);
        return this;
    }

    /// <summary>Changes the end value; a running tween heads for it from its start.</summary>
    public Tweener<T> ChangeEndValue(T value)
    {
        endValue = value;
        return this;
    }

    /// <summary>Changes the end value and the length of one loop (not for a tween inside a sequence, whose timeline is laid out).</summary>
    public Tweener<T> ChangeEndValue(T value, float duration)
    {
        if (parent is not null) throw new InvalidOperationException("a tween inside a sequence keeps its duration");
        endValue = value;
        this.duration = MathF.Max(0f, duration);
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> from now on, also after a <see cref="Tween.Restart"/>; unlike <see cref="From"/> nothing is applied yet.</summary>
    public Tweener<T> ChangeStartValue(T value)
    {
        startValue = value;
        hasFrom = true;
        return this;
    }

    /// <summary>
    /// Reads the start value from the getter again when the tween next plays, as a new tween would (a kept tween restarted
    /// from wherever the value is by then).
    /// </summary>
    public Tweener<T> ReadStartValueAgain()
    {
        hasFrom = false;
        readStart = started;
        return this;
    }

    private bool readStart;

    protected override void Startup()
    {
        if (!hasFrom) startValue = getter();
    }

    internal override void Goto(float position, bool callbacks)
    {
        Begin(callbacks);
        if (readStart)
        {
            readStart = false;
            if (!hasFrom && !TargetGone) startValue = getter();
        }
        var full = loops < 0 ? float.PositiveInfinity : duration * loops;
        float progress;
        var done = position >= full;
        if (duration <= 0f || done)
        {
            progress = 1f;
            if (loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0) progress = 0f;
        }
        else
        {
            var loop = (int)(position / duration);
            progress = (position - loop * duration) / duration;
            if (loopType == LoopType.Yoyo && loop % 2 == 1) progress = 1f - progress;
        }
        if (!TargetGone)
        {
            if (offset is not null)
                setter(done ? startValue : offset(startValue, EaseFunctions.Evaluate(ease, progress)));
            else
                setter(blend(startValue, endValue, EaseFunctions.Evaluate(ease, progress)));
        }
        if (callbacks) onUpdate?.Invoke();
    }
}
