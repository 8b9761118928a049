namespace ZelvonDrift.Engine;

/// <summary>Chained settings of tweens and sequences; each returns the tween it was given.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (tween.parent is not null) throw new InvalidOperationException("set a tween's delay before adding it to a sequence");
        tween.delay = MathF.Max(0f, delay);
        return tween;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/> the tween runs on real time, also while the game is slowed or paused.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.realTime = isIndependentUpdate;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.loops = loops == 0 ? 1 : Math.Max(-1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>With <c>false</c> the tween is not killed when it completes: it waits at its end for <see cref="Tween.Restart"/>.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Sets a kept tween (<see cref="SetAutoKill{T}"/> false) waiting as if it had completed, without playing it or
    /// touching its target; completing by target passes it by. Made with its scene, its first <see cref="Tween.Restart"/>
    /// starts it as a new tween would (its start values read then), so that first play makes nothing new.
    /// </summary>
    public static T SetParked<T>(this T tween) where T : Tween
    {
        if (tween.autoKill) throw new InvalidOperationException("only a tween kept after completing can wait parked");
        tween.completed = true;
        tween.playing = false;
        return tween;
    }

    public static T SetAutoPlay<T>(this T tween, bool autoPlay) where T : Tween
    {
        tween.playing = autoPlay;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called once when the tween is killed or completes.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
