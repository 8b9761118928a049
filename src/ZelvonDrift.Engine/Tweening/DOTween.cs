namespace ZelvonDrift.Engine;

/// <summary>
/// Entry point of the tween library: value tweens, sequences, defaults, and control of every tween by target.
/// The tween service plays them each frame after Update, on scaled or real time.
/// </summary>
public static class DOTween
{
    internal static readonly List<Tween> playing = new(64);

    /// <summary>Ease of tweens made from now on that set none.</summary>
    public static Ease defaultEaseType { get; set; } = Ease.OutQuad;

    /// <summary>Whether tweens made from now on run on real time (unaffected by <see cref="Time.timeScale"/>).</summary>
    public static bool defaultTimeScaleIndependent { get; set; }

    /// <summary>Speed of every tween.</summary>
    public static float timeScale { get; set; } = 1f;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tweener<float>(getter, setter, endValue, duration, Blends.Float));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Add(new Tweener<int>(getter, setter, endValue, duration, Blends.Int));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, endValue, duration, Blends.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, endValue, duration, Blends.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(getter, setter, endValue, duration, Blends.Color));

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return To(() => from, onValue, to, duration).From(from);
    }

    public static Tweener<int> Int(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return To(() => from, onValue, to, duration).From(from);
    }

    /// <summary>A delayed call as a tween (so it can be killed or completed by target).</summary>
    public static Sequence DelayedCall(float delay, Action callback) => Sequence().AppendInterval(delay).AppendCallback(callback);

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Completes every tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target, bool withCallbacks = false)
    {
        var n = 0;
        // Index loop over a live list: completion callbacks may start new tweens.
        for (var i = 0; i < playing.Count; i++)
        {
            var t = playing[i];
            if (!t.active || t.completed || !Equals(t.target, target)) continue;
            t.Complete(withCallbacks);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween and sequence whose target is <paramref name="target"/> (no callbacks; with <paramref name="complete"/> they end first).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            var t = playing[i];
            if (!t.active || !Equals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            if (!playing[i].active) continue;
            playing[i].Kill(complete);
            n++;
        }
        return n;
    }

    public static int Pause(object target) => ForTarget(target, static t => t.Pause());

    public static int Play(object target) => ForTarget(target, static t => t.Play());

    public static bool IsTweening(object target)
    {
        for (var i = 0; i < playing.Count; i++)
            if (playing[i].active && playing[i].playing && Equals(playing[i].target, target)) return true;
        return false;
    }

    /// <summary>Tweens alive and not in a sequence.</summary>
    public static int TotalActiveTweens()
    {
        var n = 0;
        for (var i = 0; i < playing.Count; i++)
            if (playing[i].active && playing[i].parent is null) n++;
        return n;
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        playing.Add(tween);
        return tween;
    }

    [ResetOnHostStart]
    internal static void Reset()
    {
        // Tweens kept by scripts of the last host (not killed on completion) must not play on in the next one.
        foreach (var t in playing)
        {
            t.active = false;
            t.playing = false;
        }
        playing.Clear();
        passes = 0;
        CurrentPass = -1;
        defaultEaseType = Ease.OutQuad;
        defaultTimeScaleIndependent = false;
        timeScale = 1f;
    }

    /// <summary>One frame of every root tween; killed ones and ones taken into sequences drop out.</summary>
    internal static void Update(float scaledDelta, float unscaledDelta)
    {
        var count = playing.Count; // tweens made during this pass start next frame
        CurrentPass = ++passes;
        try
        {
            Play(count, scaledDelta, unscaledDelta);
        }
        finally
        {
            CurrentPass = -1;
        }
        Compact();
    }

    // Counts update passes, so a tween restarted during one is told apart from the rest (see Tween.Restart).
    private static int passes;

    /// <summary>The update pass running now, or -1 between passes.</summary>
    internal static int CurrentPass { get; private set; } = -1;

    private static void Play(int count, float scaledDelta, float unscaledDelta)
    {
        for (var i = 0; i < count; i++)
        {
            var t = playing[i];
            if (!t.active || t.parent is not null || t.heldInPass == CurrentPass) continue;
            if (t.TargetGone)
            {
                t.MarkKilled();
                continue;
            }
            if (!t.playing) continue;
            var dt = (t.realTime ? unscaledDelta : scaledDelta) * timeScale * t.timeScale;
            t.elapsed += dt;
            if (t.elapsed < t.delay) continue;
            var position = t.elapsed - t.delay;
            try
            {
                t.Goto(position, true);
                if (position >= t.FullDuration())
                {
                    t.completed = true;
                    t.onComplete?.Invoke();
                    // A callback may have restarted a kept tween: it plays on.
                    if (t.completed) t.Finish();
                }
            }
            catch (Exception e)
            {
                // One report, then the tween is dropped: a broken setter must not log every frame.
                Debug.LogException(e, "Tween");
                t.MarkKilled();
            }
        }
    }

    private static void Compact()
    {
        var w = 0;
        for (var r = 0; r < playing.Count; r++)
        {
            var t = playing[r];
            if (!t.active || t.parent is not null) continue;
            playing[w++] = t;
        }
        if (w < playing.Count) playing.RemoveRange(w, playing.Count - w);
    }

    private static int ForTarget(object target, Action<Tween> action)
    {
        var n = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            if (!playing[i].active || !Equals(playing[i].target, target)) continue;
            action(playing[i]);
            n++;
        }
        return n;
    }
}
