using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Tweens of a transform. They target the transform (find and kill them by it; they stop by
/// themselves when it is destroyed). Start values are read when the tween starts.
/// </summary>
public static class TransformTweenExtensions
{
    private static Tween Make(Transform? t, TransformChannel channel, float duration, Vector3 v = default, Quaternion q = default, int mask = 7)
    {
        if (!Object.IsAlive(t))
        {
            Debug.LogWarning("[Tweens] a transform tween needs a live transform");
            return default;
        }
        var sys = Tweens.System;
        var c = sys.Spawn(sys.transformPool);
        c.transform = t!;
        c.SetTarget(t, t);
        c.channel = channel;
        c.endArgV = v;
        c.endArgQ = q;
        c.axisMask = mask;
        Tweens.SetDuration(c, duration);
        return new Tween(c);
    }

    // ---- moving --------------------------------------------------------------------------------

    public static Tween DOMove(this Transform t, Vector3 endValue, float duration) => Make(t, TransformChannel.Position, duration, endValue);
    public static Tween DOMoveX(this Transform t, float x, float duration) => Make(t, TransformChannel.Position, duration, new Vector3(x, 0, 0), mask: 1);
    public static Tween DOMoveY(this Transform t, float y, float duration) => Make(t, TransformChannel.Position, duration, new Vector3(0, y, 0), mask: 2);
    public static Tween DOMoveZ(this Transform t, float z, float duration) => Make(t, TransformChannel.Position, duration, new Vector3(0, 0, z), mask: 4);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) => Make(t, TransformChannel.LocalPosition, duration, endValue);
    public static Tween DOLocalMoveX(this Transform t, float x, float duration) => Make(t, TransformChannel.LocalPosition, duration, new Vector3(x, 0, 0), mask: 1);
    public static Tween DOLocalMoveY(this Transform t, float y, float duration) => Make(t, TransformChannel.LocalPosition, duration, new Vector3(0, y, 0), mask: 2);
    public static Tween DOLocalMoveZ(this Transform t, float z, float duration) => Make(t, TransformChannel.LocalPosition, duration, new Vector3(0, 0, z), mask: 4);

    // ---- scaling -------------------------------------------------------------------------------

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) => Make(t, TransformChannel.LocalScale, duration, endValue);
    public static Tween DOScale(this Transform t, float endValue, float duration) => Make(t, TransformChannel.LocalScale, duration, new Vector3(endValue));
    public static Tween DOScaleX(this Transform t, float x, float duration) => Make(t, TransformChannel.LocalScale, duration, new Vector3(x, 0, 0), mask: 1);
    public static Tween DOScaleY(this Transform t, float y, float duration) => Make(t, TransformChannel.LocalScale, duration, new Vector3(0, y, 0), mask: 2);
    public static Tween DOScaleZ(this Transform t, float z, float duration) => Make(t, TransformChannel.LocalScale, duration, new Vector3(0, 0, z), mask: 4);

    // ---- turning -------------------------------------------------------------------------------

    /// <summary>World rotation to the euler angles (degrees).</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, TransformChannel.Rotation, duration, q: VectorMath.Euler(endEuler))
            : Make(t, TransformChannel.EulerRotation, duration, endEuler);

    /// <summary>Local rotation to the euler angles (degrees).</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Make(t, TransformChannel.LocalRotation, duration, q: VectorMath.Euler(endEuler))
            : Make(t, TransformChannel.LocalEulerRotation, duration, endEuler);

    public static Tween DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Make(t, TransformChannel.Rotation, duration, q: Quaternion.Normalize(endValue));

    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Make(t, TransformChannel.LocalRotation, duration, q: Quaternion.Normalize(endValue));

    /// <summary>Turns to face a world point (forward = +Z), with world +Y up unless told.</summary>
    public static Tween DOLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var tween = Make(t, TransformChannel.LookAt, duration, worldPoint);
        if (tween.Core is TransformCore c && up is { } u && u.LengthSquared() > 1e-12f) c.up = Vector3.Normalize(u);
        return tween;
    }

    // ---- punches and shakes ----------------------------------------------------------------------

    private static Tween Shake(Transform? t, ShakeChannel channel, bool punch, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, float elasticity)
    {
        if (!Object.IsAlive(t))
        {
            Debug.LogWarning("[Tweens] a shake needs a live transform");
            return default;
        }
        var sys = Tweens.System;
        var c = sys.Spawn(sys.shakePool);
        c.transform = t!;
        c.SetTarget(t, t);
        c.channel = channel;
        c.punch = punch;
        c.strength = strength;
        c.vibrato = System.Math.Max(1, vibrato);
        c.randomness = float.IsFinite(randomness) ? randomness : 90f;
        c.fadeOut = fadeOut;
        c.elasticity = float.IsFinite(elasticity) ? Mathf.Clamp01(elasticity) : 1f;
        c.ease = Ease.Linear;
        Tweens.SetDuration(c, duration);
        return new Tween(c);
    }

    /// <summary>Swings the local scale towards start + punch and back, decaying; ends at the start scale.</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Shake(t, ShakeChannel.Scale, true, duration, punch, vibrato, 0f, true, elasticity);

    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Shake(t, ShakeChannel.Position, true, duration, punch, vibrato, 0f, true, elasticity);

    public static Tween DOPunchRotation(this Transform t, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f) =>
        Shake(t, ShakeChannel.Rotation, true, duration, punchEuler, vibrato, 0f, true, elasticity);

    /// <summary>
    /// Random swings of the local position: <paramref name="vibrato"/> swings per second of up to
    /// <paramref name="strength"/>, each turned at most <paramref name="randomness"/> degrees from
    /// straight back; fading out unless told. Ends at the start position.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Position, false, duration, new Vector3(strength), vibrato, randomness, fadeOut, 1f);

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Position, false, duration, strength, vibrato, randomness, fadeOut, 1f);

    /// <summary>Random swings of the local rotation (strength in degrees); ends at the start rotation.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Rotation, false, duration, new Vector3(strength), vibrato, randomness, fadeOut, 1f);

    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Rotation, false, duration, strength, vibrato, randomness, fadeOut, 1f);

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Scale, false, duration, new Vector3(strength), vibrato, randomness, fadeOut, 1f);

    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, ShakeChannel.Scale, false, duration, strength, vibrato, randomness, fadeOut, 1f);

    // ---- paths ---------------------------------------------------------------------------------

    /// <summary>
    /// Drives through world points, from wherever the transform is when the tween starts.
    /// <paramref name="duration"/> is seconds, or units per second after <c>SetSpeedBased()</c>;
    /// <paramref name="resolution"/> is the arc-length samples per segment. Linear ease by default.
    /// </summary>
    public static PathTween DOPath(this Transform t, ReadOnlySpan<Vector3> path, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Path(t, path, duration, type, resolution, local: false);

    /// <summary>As <see cref="DOPath"/>, with points in the parent's space.</summary>
    public static PathTween DOLocalPath(this Transform t, ReadOnlySpan<Vector3> path, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Path(t, path, duration, type, resolution, local: true);

    private static PathTween Path(Transform? t, ReadOnlySpan<Vector3> path, float duration, PathType type, int resolution, bool local)
    {
        if (!Object.IsAlive(t))
        {
            Debug.LogWarning("[Tweens] a path tween needs a live transform");
            return default;
        }
        var sys = Tweens.System;
        var c = sys.Spawn(sys.pathPool);
        c.transform = t!;
        c.SetTarget(t, t);
        c.local = local;
        c.type = type;
        c.resolution = resolution > 0 ? resolution : 10;
        c.SetPoints(path);
        Tweens.SetDuration(c, duration);
        return new PathTween(c);
    }

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Kills the tweens of this transform (optionally completing them first); returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => t is null ? 0 : Tweens.Kill(t, complete);
}
