using System.Numerics;

namespace CocoaWorks.Game.Production;

/// <summary>The camera's arithmetic: start zoom by screen shape, taps, inertia and the edge push.</summary>
public static class CameraRules
{
    /// <summary>Start zoom for a screen; a wide (tablet) screen also lowers the largest zoom by 5.</summary>
    public static float StartSize(int width, int height, float phoneSize, float tallPhoneSize, float tabletSize, ref float maxSize)
    {
        var ratio = (float)Math.Max(1, height) / Math.Max(1, width);
        if (ratio > 2f) return tallPhoneSize;
        if (ratio < 1.45f)
        {
            maxSize -= 5f;
            return tabletSize;
        }
        return phoneSize;
    }

    /// <summary>A release is a tap when it came soon enough and close enough to the press (viewport units, depth ignored).</summary>
    public static bool IsTap(double pressTime, double releaseTime, Vector3 pressViewport, Vector3 releaseViewport, float threshold, float maxSeconds)
    {
        if (releaseTime - pressTime >= maxSeconds) return false;
        var d = new Vector2(releaseViewport.X - pressViewport.X, releaseViewport.Y - pressViewport.Y);
        return d.Length() <= threshold;
    }

    /// <summary>What is kept of the pan inertia each frame (93 % at a damping of 0.2).</summary>
    public static float Keep(float damp) => 1f - 0.35f * damp;

    public static float ClampSize(float size, float min, float max) => size < min ? min : size > max ? max : size;

    /// <summary>
    /// How far the edge markers push the camera this frame (local x and z) and which pan axes
    /// they stop: a marker inside the view pushes it back, faster the further in it is.
    /// </summary>
    public static Vector2 EdgePush(float leftX, float rightX, float downY, float upY, float dt, float aspectRatio, out bool stopX, out bool stopZ)
    {
        var push = Vector2.Zero;
        stopX = stopZ = false;
        if (leftX > 0f)
        {
            push.X = dt * 200f * MathF.Max(0.02f, MathF.Abs(leftX));
            stopX = true;
        }
        else if (rightX < 1f)
        {
            push.X = dt * -200f * MathF.Max(0.02f, 1f - MathF.Abs(rightX));
            stopX = true;
        }
        if (downY > 0f)
        {
            push.Y = dt * 200f * MathF.Max(0.02f, aspectRatio * MathF.Abs(downY));
            stopZ = true;
        }
        else if (upY < 1f)
        {
            push.Y = dt * -200f * MathF.Max(0.02f, aspectRatio * (1f - MathF.Abs(upY)));
            stopZ = true;
        }
        return push;
    }

    /// <summary>The zoom a focus goes to: never beyond the largest zoom.</summary>
    public static float FocusSize(float size, float maxSize) => MathF.Min(size, maxSize);

    /// <summary>The number written as a focus point's name (its zoom); <paramref name="fallback"/> when it is none.</summary>
    public static float SizeFromName(string? name, float fallback) =>
        float.TryParse(name, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v > 0f
            ? v
            : fallback;
}
