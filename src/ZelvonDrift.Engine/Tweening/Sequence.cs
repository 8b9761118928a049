namespace ZelvonDrift.Engine;

/// <summary>
/// Tweens and callbacks laid on one timeline. Items play in order of their start time; a tween added here
/// stops playing on its own and follows the sequence.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastAppendStart;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var at = duration;
        Add(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended item, to play alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        Add(lastAppendStart, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        Add(MathF.Max(0f, atPosition), tween);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        lastAppendStart = duration;
        duration += MathF.Max(0f, interval);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lastAppendStart = duration;
        Insert(new Item(duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Insert(new Item(MathF.Max(0f, atPosition), null, callback));
        return this;
    }

    private void Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (started) throw new InvalidOperationException("items must be added before the sequence starts playing");
        tween.parent = this;
        if (tween.loops < 0) tween.loops = 1; // an endless item would never let the sequence end
        var start = at + tween.delay;
        tween.elapsed = 0f;
        Insert(new Item(start, tween, null));
        duration = MathF.Max(duration, start + tween.FullDuration());
    }

    // Kept sorted by start time (stable), so a frame that passes several items plays them in time order.
    private void Insert(Item item)
    {
        var i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    internal override void Goto(float position, bool callbacks)
    {
        Begin(callbacks);
        var full = FullDuration();
        float local;
        if (duration <= 0f || position >= full) local = duration;
        else
        {
            var loop = (int)(position / duration);
            if (loop > currentLoop)
            {
                // Finish the loop that ended, then start the next from the top.
                Run(duration, callbacks);
                currentLoop = loop;
                for (var i = 0; i < items.Count; i++)
                {
                    items[i].Done = false;
                    items[i].Tween?.Rewind();
                }
            }
            local = position - loop * duration;
        }
        Run(local, callbacks);
        if (callbacks) onUpdate?.Invoke();
    }

    private int currentLoop;

    private void Run(float local, bool callbacks)
    {
        // At the end every item is finished, whatever rounding left of its last sliver.
        var atEnd = local >= duration;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Done || local < item.Start) continue;
            if (item.Callback is not null)
            {
                item.Done = true;
                if (callbacks) item.Callback();
                continue;
            }
            var t = item.Tween!;
            if (!t.active)
            {
                item.Done = true;
                continue;
            }
            var end = t.FullDuration();
            var at = atEnd ? end : local - item.Start;
            if (!t.TargetGone) t.Goto(MathF.Min(at, end), callbacks);
            if (at >= end)
            {
                item.Done = true;
                t.completed = true;
                if (callbacks && !t.TargetGone) t.onComplete?.Invoke();
            }
        }
    }

    internal override void Rewind()
    {
        base.Rewind();
        currentLoop = 0;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Done = false;
            items[i].Tween?.Rewind();
        }
    }

    internal bool Contains(Tween tween)
    {
        for (var i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i].Tween, tween) || items[i].Tween is Sequence s && s.Contains(tween)) return true;
        return false;
    }
}
