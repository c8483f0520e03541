using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Creating, finding and killing tweens on the current host. Value tweens reach their value
/// through a getter and a setter, so any property can be animated (camera size, alpha, colour):
/// <c>Tweens.To(() => cam.size, v => cam.size = v, 12f, 0.3f)</c>.
/// </summary>
public static class Tweens
{
    internal static TweenSystem System => TweenSystem.Current;

    /// <summary>Ease of new tweens that do not set one (paths and sequences are linear).</summary>
    public static Ease DefaultEase
    {
        get => System.defaultEase;
        set => System.defaultEase = value;
    }

    /// <summary>Reseeds the generator that shakes draw from (shakes are repeatable for a seed).</summary>
    public static void SetRandomSeed(int seed) => System.SetRandomSeed(seed);

    // ---- value tweens --------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    /// <summary>Turns the shortest way (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    /// <summary>Colour tween, for wrappers such as an image's DOColor.</summary>
    public static Tween DOColor(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value(getter, setter, endValue, duration);

    /// <summary>Alpha of a colour only (the colour's other channels stay live), for a graphic's DOFade.</summary>
    public static Tween DOFade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var t = Value(getter, setter, default, duration);
        if (t.Core is ValueCore<Color> c)
        {
            c.alphaOnly = true;
            c.alphaEnd = endAlpha;
        }
        return t;
    }

    /// <summary>A plain alpha value (a canvas group's alpha), for DOFade wrappers.</summary>
    public static Tween DOFade(Func<float> getter, Action<float> setter, float endAlpha, float duration) =>
        Value(getter, setter, endAlpha, duration);

    private static Tween Value<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        if (getter == null || setter == null)
        {
            Debug.LogWarning("[Tweens] a value tween needs a getter and a setter");
            return default;
        }
        var sys = System;
        var c = sys.Spawn(sys.ValuePool<T>());
        c.getter = getter;
        c.setter = setter;
        c.endArg = endValue;
        SetDuration(c, duration);
        return new Tween(c);
    }

    internal static void SetDuration(TweenCore c, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Debug.LogWarning($"[Tweens] bad tween duration {duration}; using 0");
            duration = 0f;
        }
        c.duration = c.durationArg = duration;
    }

    /// <summary>A new empty sequence; add tweens with Append, Join, Insert and friends on the same frame.</summary>
    public static Sequence Sequence()
    {
        var sys = System;
        return new Sequence(sys.Spawn(sys.sequencePool));
    }

    // ---- finding and killing ------------------------------------------------------------------

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        targetOrId == null ? 0 : System.KillMatching(targetOrId, complete);

    public static int KillAll(bool complete = false) => System.KillMatching(null, complete);

    /// <summary>True while a live tween has this target or id.</summary>
    public static bool IsTweening(object targetOrId) => targetOrId != null && System.Collect(targetOrId, null) > 0;

    /// <summary>Adds the handles of the live tweens with this target or id to <paramref name="results"/>; returns how many.</summary>
    public static int TweensOf(object targetOrId, List<Tween> results) =>
        targetOrId == null ? 0 : System.Collect(targetOrId, results);

    /// <summary>Tweens that are alive, not paused and not complete (nested ones not counted).</summary>
    public static int PlayingCount => System.Playing();

    /// <summary>
    /// Makes tweens ahead of time for a scene that runs many at once (hundreds of items sent
    /// along paths): <paramref name="paths"/> path tweens, <paramref name="transforms"/> moves,
    /// turns and scalings, <paramref name="shakes"/> shakes, and room for <paramref name="longPaths"/>
    /// of the paths to be curved drives of up to 16 points. Reaching that many in play then
    /// creates none; beyond it the pools grow as usual.
    /// </summary>
    public static void Reserve(int paths, int transforms = 0, int shakes = 0, int longPaths = 0) =>
        System.Reserve(paths, transforms, shakes, longPaths);

    /// <summary>
    /// Makes sure that many more sequences, transform and float tweens can start now, on top of those
    /// running, without creating any: a burst of effects started by a tap reserves what it and its
    /// callbacks will use, so its frames allocate nothing.
    /// </summary>
    public static void ReserveFree(int sequences, int transforms = 0, int floats = 0) =>
        System.ReserveFree(sequences, transforms, floats);
}
