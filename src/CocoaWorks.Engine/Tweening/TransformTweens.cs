/*
 * Animates one property of a transform, chosen by the channel. OnStartup reads the live value once
 * and resolves the requested end against it. TweenCore.Evaluate then hands eased progress to
 * Apply, which blends between the two captured ends and writes the transform. Position, scale and
 * Euler channels use the vector fields, while the other rotations and LookAt use the quaternion
 * fields. Distance measures the captured ends, so it is only meaningful after OnStartup, the order
 * TweenCore.Startup follows.
 */
using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    /// <summary>Euler angles interpolated directly (full turns possible), world space.</summary>
    EulerRotation,
    LocalEulerRotation,
    /// <summary>Turn to face a world point (direction read at start).</summary>
    LookAt,
}

/// <summary>Moves, scales or turns a transform without any delegate (no allocation per tween once pooled).</summary>
internal sealed class TransformCore : TweenCore
{
    internal Transform transform = null!;
    /// <summary>
    /// Set this on every reuse before startup, because ResetForPool leaves the previous channel in
    /// place.
    /// </summary>
    internal TransformChannel channel;
    /// <summary>Axes that move (bit 0 = x, 1 = y, 2 = z); the others follow the live value.</summary>
    internal int axisMask = 7;
    /// <summary>
    /// endArgV holds the request as given: an end value, an offset when relative, or the world
    /// point for LookAt. OnStartup derives endV from it.
    /// </summary>
    internal Vector3 startV, endV, endArgV;
    internal Quaternion startQ, endQ, endArgQ;
    internal Vector3 up = Vector3.UnitY;

    internal override void OnStartup()
    {
        switch (channel)
        {
            case TransformChannel.Position:
            case TransformChannel.LocalPosition:
            case TransformChannel.LocalScale:
                startV = ReadVector();
                endV = relative ? startV + endArgV : endArgV;
                // Pinning also keeps masked axes out of Distance: with mask 1, a move from (0,0,0)
                // to (3,4,0) measures 3, not 5.
                if (axisMask != 7)
                {
                    // Axes outside the mask keep the start value (they are not written anyway).
                    if ((axisMask & 1) == 0) endV.X = startV.X;
                    if ((axisMask & 2) == 0) endV.Y = startV.Y;
                    if ((axisMask & 4) == 0) endV.Z = startV.Z;
                }
                break;
            case TransformChannel.EulerRotation:
            case TransformChannel.LocalEulerRotation:
                startV = channel == TransformChannel.EulerRotation ? transform.eulerAngles : transform.localEulerAngles;
                // Angles are not wrapped, so a relative 360 from 30 ends at 390 and makes a full
                // turn.
                endV = relative ? startV + endArgV : endArgV;
                break;
            case TransformChannel.Rotation:
                startQ = transform.rotation;
                // The offset multiplies from the left, so it turns after the start rotation, about
                // world axes. Normalizing removes rounding drift in length.
                endQ = relative ? Quaternion.Normalize(endArgQ * startQ) : endArgQ;
                break;
            case TransformChannel.LocalRotation:
                startQ = transform.localRotation;
                endQ = relative ? Quaternion.Normalize(endArgQ * startQ) : endArgQ;
                break;
            case TransformChannel.LookAt:
                startQ = transform.rotation;
                var dir = endArgV - transform.position;
                // A point within about 1e-6 units gives no usable direction, so the current
                // rotation is kept.
                endQ = dir.LengthSquared() > 1e-12f ? VectorMath.LookRotation(dir, up) : startQ;
                break;
        }
        // Take the short way round.
        if (Quaternion.Dot(startQ, endQ) < 0f) endQ = Quaternion.Negate(endQ);
    }

    /// <summary>
    /// The fallback arm reads localScale, so call this only for the three vector channels.
    /// </summary>
    private Vector3 ReadVector() => channel switch
    {
        TransformChannel.Position => transform.position,
        TransformChannel.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    /// <summary>
    /// Euler channels count the axis that turns furthest: a change of (90, 360, 0) measures 360,
    /// lasting 4 seconds at speed 90.
    /// </summary>
    internal override float Distance() => channel switch
    {
        TransformChannel.Position or TransformChannel.LocalPosition or TransformChannel.LocalScale => Vector3.Distance(startV, endV),
        TransformChannel.EulerRotation or TransformChannel.LocalEulerRotation => MathF.Max(MathF.Abs(endV.X - startV.X),
            MathF.Max(MathF.Abs(endV.Y - startV.Y), MathF.Abs(endV.Z - startV.Z))),
        _ => VectorMath.Angle(startQ, endQ),
    };

    internal override void Apply(float e, int increments, bool travellingBack)
    {
        switch (channel)
        {
            case TransformChannel.Position:
            case TransformChannel.LocalPosition:
            case TransformChannel.LocalScale:
                var v = ValueMath.Lerp(startV, endV, e, increments);
                if (axisMask != 7)
                {
                    // Re-read on each call so that other code can move the masked-out axes
                    // meanwhile; writing the blended vector whole would drag them back to their
                    // start.
                    var live = ReadVector();
                    if ((axisMask & 1) == 0) v.X = live.X;
                    if ((axisMask & 2) == 0) v.Y = live.Y;
                    if ((axisMask & 4) == 0) v.Z = live.Z;
                }
                if (channel == TransformChannel.Position) transform.position = v;
                else if (channel == TransformChannel.LocalPosition) transform.localPosition = v;
                else transform.localScale = v;
                break;
            case TransformChannel.EulerRotation:
                transform.rotation = VectorMath.Euler(ValueMath.Lerp(startV, endV, e, increments));
                break;
            case TransformChannel.LocalEulerRotation:
                transform.localRotation = VectorMath.Euler(ValueMath.Lerp(startV, endV, e, increments));
                break;
            case TransformChannel.Rotation:
            case TransformChannel.LookAt:
                transform.rotation = ValueMath.Lerp(startQ, endQ, e, increments);
                break;
            case TransformChannel.LocalRotation:
                transform.localRotation = ValueMath.Lerp(startQ, endQ, e, increments);
                break;
        }
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        transform = null!;
        axisMask = 7;
        startV = endV = endArgV = default;
        // Identity rather than default, since a default quaternion is all zeros and no valid
        // rotation.
        startQ = endQ = endArgQ = Quaternion.Identity;
        up = Vector3.UnitY;
    }
}
