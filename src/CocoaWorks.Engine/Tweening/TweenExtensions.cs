namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Fluent settings, callbacks and control for every kind of tween handle. On a stale handle
/// they do nothing. Settings that shape the start (delay, speed, relative) should be set on the
/// frame the tween is created, before it starts.
/// </summary>
public static class TweenExtensions
{
    // ---- settings ------------------------------------------------------------------------------

    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c)
        {
            c.ease = ease;
            c.overshoot = float.IsFinite(overshoot) ? overshoot : Easing.DefaultOvershoot;
        }
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c && float.IsFinite(seconds)) c.delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: forever) with the given loop type.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c)
        {
            c.loops = loops < 0 ? -1 : System.Math.Max(1, loops);
            c.loopType = loopType;
        }
        return tween;
    }

    /// <summary>Reads the duration given at creation as a speed (units, or degrees, per second).</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c && c is not SequenceCore && !c.startedUp && !c.isSequenced)
        {
            c.speedBased = speedBased;
            if (!speedBased) c.duration = c.durationArg;
        }
        return tween;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c && !c.startedUp) c.relative = relative;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.SetId(id);
        return tween;
    }

    /// <summary>What the tween belongs to (kill and find by it). An engine object also stops the tween when destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.SetTarget(target, target as Object);
        return tween;
    }

    /// <summary>True: runs on unscaled time (keeps moving while the game's time scale is 0).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.unscaled = unscaledTime;
        return tween;
    }

    /// <summary>False keeps the tween after it completed (restart it later; kill it yourself).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.autoKill = autoKill;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c && float.IsFinite(timeScale) && timeScale >= 0f) c.timeScale = timeScale;
        return tween;
    }

    // ---- callbacks -----------------------------------------------------------------------------

    /// <summary>Once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.onStart = callback;
        return tween;
    }

    /// <summary>Every frame the tween moved.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.onStepComplete = callback;
        return tween;
    }

    /// <summary>Once, when the last loop ends (or on <c>Complete()</c> / <c>Kill(true)</c>); never after a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.onComplete = callback;
        return tween;
    }

    /// <summary>When the tween is killed, by hand or after completing (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is { } c) c.onKill = callback;
        return tween;
    }

    // ---- control -------------------------------------------------------------------------------

    private static TweenCore? Controllable<T>(T tween) where T : struct, ITweenHandle
    {
        var c = tween.AsTween.Core;
        if (c == null) return null;
        if (c.isSequenced)
        {
            Debug.LogWarning("[Tweens] a tween inside a sequence is controlled through its sequence");
            return null;
        }
        return c;
    }

    public static T Pause<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is { } c)
        {
            c.playing = false;
            if (c is PathCore p) p.Flush();
        }
        return tween;
    }

    public static T Play<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is { } c) c.playing = true;
        return tween;
    }

    public static T TogglePause<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is { } c) c.playing = !c.playing;
        return tween;
    }

    /// <summary>Back to the start (its delay included) and playing.</summary>
    public static T Restart<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is { } c) c.system.Guard(c, static x => x.Restart());
        return tween;
    }

    /// <summary>Jumps to the end value and completes (OnComplete fires; auto-kill applies).</summary>
    public static void Complete<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is { } c) c.system.Guard(c, static x => x.Complete());
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it jumps to the end first and OnComplete fires.</summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITweenHandle
    {
        if (Controllable(tween) is not { } c) return;
        if (complete) c.system.Guard(c, static x => x.Complete());
        if (c.alive) c.system.Kill(c, fireOnKill: true);
    }

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>False once the tween was killed (also after an auto-kill at completion).</summary>
    public static bool IsActive<T>(this T tween) where T : struct, ITweenHandle => tween.AsTween.Core != null;

    /// <summary>Alive, not paused and not complete.</summary>
    public static bool IsPlaying<T>(this T tween) where T : struct, ITweenHandle =>
        tween.AsTween.Core is { } c && c.playing && !c.complete;

    public static bool IsComplete<T>(this T tween) where T : struct, ITweenHandle =>
        tween.AsTween.Core is { } c && c.complete;

    /// <summary>Seconds played, delay excluded; the current loop only unless <paramref name="includeLoops"/>.</summary>
    public static float Elapsed<T>(this T tween, bool includeLoops = true) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is not { } c) return 0f;
        if (includeLoops || c.duration <= 0f) return (float)c.fullPos;
        var inLoop = c.fullPos - System.Math.Floor(c.fullPos / c.duration) * c.duration;
        return c.complete ? c.duration : (float)inLoop;
    }

    /// <summary>Seconds of one loop, or of all loops (infinity for endless ones). Speed-based tweens know it once started.</summary>
    public static float Duration<T>(this T tween, bool includeLoops = true) where T : struct, ITweenHandle
    {
        if (tween.AsTween.Core is not { } c) return 0f;
        if (c.speedBased && !c.startedUp) return 0f;
        return includeLoops ? (float)c.TotalDuration : c.duration;
    }

    public static int CompletedLoops<T>(this T tween) where T : struct, ITweenHandle =>
        tween.AsTween.Core is { } c ? c.CompletedLoops : 0;
}
