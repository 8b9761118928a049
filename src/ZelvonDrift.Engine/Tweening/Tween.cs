namespace ZelvonDrift.Engine;

/// <summary>
/// A running animation: a <see cref="Tweener{T}"/> of one value or a <see cref="Sequence"/> of several.
/// Tweens start playing when made and are killed when they complete, unless told not to (<see cref="TweenSettingsExtensions.SetAutoKill{T}"/>):
/// such a tween stays at its end, alive, and <see cref="Restart"/> plays it again without making a new one. A tween inside a sequence is driven by it.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = DOTween.defaultEaseType;
    internal bool realTime = DOTween.defaultTimeScaleIndependent;
    internal bool playing = true;
    internal bool active = true;
    internal bool completed;
    internal bool started;
    internal bool autoKill = true;
    internal float elapsed;
    internal Sequence? parent;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onStart;
    internal Action? onKill;

    /// <summary>The object this tween animates; killing or completing by target finds it through this.</summary>
    public object? target { get; internal set; }

    /// <summary>Speed multiplier of this tween alone.</summary>
    public float timeScale { get; set; } = 1f;

    public bool IsActive() => active;

    public bool IsPlaying() => active && playing;

    public bool IsComplete() => completed;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration() => duration;

    /// <summary>Seconds played, delay excluded.</summary>
    public float Elapsed() => MathF.Max(0f, elapsed - delay);

    /// <summary>All loops, or infinity when looping forever.</summary>
    public float FullDuration() => loops < 0 ? float.PositiveInfinity : duration * loops;

    public void Pause() => playing = false;

    public void Play() => playing = true;

    public void TogglePause() => playing = !playing;

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to the end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete)
        {
            Complete(true);
            return;
        }
        MarkKilled();
    }

    public void Complete() => Complete(false);

    /// <summary>Jumps to the end values now and kills the tween; callbacks still pending run once when asked for.</summary>
    public void Complete(bool withCallbacks)
    {
        if (!active || parent is not null) return;
        if (loops < 0) loops = 1;
        var end = FullDuration();
        if (completed && !autoKill) return; // a kept tween already at its end
        try
        {
            Goto(end, withCallbacks);
            completed = true;
            if (withCallbacks) onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Completing a tween");
        }
        Finish();
    }

    /// <summary>
    /// Plays a tween that is kept after it completes (or one still running) again from its start: the start values it read
    /// when it first played are kept (change them with <see cref="Tweener{T}.ChangeStartValue"/>), a sequence's callbacks fire
    /// again. With <paramref name="includeDelay"/> the delay is waited again. Nothing happens to a killed tween or one inside a sequence.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parent is not null) return;
        Rewind();
        elapsed = includeDelay ? 0f : delay;
        playing = true;
        // Restarted from a tween callback it waits for the next frame, as a tween made there would.
        heldInPass = DOTween.CurrentPass;
    }

    internal int heldInPass = -1;

    /// <summary>At its end: killed, or kept paused there when it is not to be killed.</summary>
    internal void Finish()
    {
        if (autoKill)
        {
            MarkKilled();
            return;
        }
        playing = false;
    }

    /// <summary>A yield instruction for routines that waits until the tween completes or is killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(() => active && !completed);

    /// <summary>Places the tween at <paramref name="position"/> seconds after its delay.</summary>
    internal abstract void Goto(float position, bool callbacks);

    /// <summary>Readies the tween to play again in a looping sequence; the start values it read are kept.</summary>
    internal virtual void Rewind() => completed = false;

    internal bool TargetGone => target is Object o && o.IsDestroyed;

    internal void MarkKilled()
    {
        if (!active) return;
        active = false;
        playing = false;
        var kill = onKill;
        onKill = null;
        kill?.Invoke();
    }

    internal void Begin(bool callbacks)
    {
        if (started) return;
        started = true;
        Startup();
        if (callbacks) onStart?.Invoke();
    }

    /// <summary>Called once when the tween first plays: tweeners read their start value here.</summary>
    protected virtual void Startup() { }
}
