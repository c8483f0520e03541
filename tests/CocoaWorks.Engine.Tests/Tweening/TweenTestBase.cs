/*
 * Common ground for the tween tests: it owns the engine host, creates objects, steps time and
 * compares vectors and rotations with a tolerance. xUnit makes a new instance of the test class
 * for each test case and disposes it afterwards, so no host is carried from one case to the next.
 */
using System.Numerics;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Engine.Tests.Tweening;

/// <summary>A fresh host per test, advanced by hand.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected readonly EngineHost host = new();

    public virtual void Dispose() => host.Dispose();

    /// <summary>
    /// Position is set in world space. No host is passed, so one must exist before this is called.
    /// </summary>
    protected static Transform NewObject(string name = "thing", Vector3 position = default)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        return t;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    protected void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++) host.Advance(dt);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        var d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"expected {expected}, got {actual} (off by {d})");
    }

    protected static void Near(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f)
    {
        // Compares by the angle between the rotations, in degrees, and not component by component.
        var a = VectorMath.Angle(expected, actual);
        Assert.True(a <= toleranceDegrees, $"expected {expected}, got {actual} ({a} degrees apart)");
    }

    protected static float Value(float from, float to, float t) => from + (to - from) * t;

    /// <summary>
    /// Inside derived classes this property hides the System namespace, so System.PooledCount there
    /// refers to the tween system.
    /// </summary>
    protected TweenSystem System => TweenSystem.Current;
}
