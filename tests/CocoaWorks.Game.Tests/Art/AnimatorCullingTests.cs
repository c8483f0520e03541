using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;

namespace CocoaWorks.Game.Tests.Art;

/// <summary>A figure animates while the camera sees it; with no window (an unseen host) it never does.</summary>
public sealed class AnimatorCullingTests : IDisposable
{
    private readonly EngineHost _host = new();

    public AnimatorCullingTests()
    {
        Screen.Reset();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 20f;
        go.transform.rotation = VectorMath.Euler(50, 45, 0);
        go.transform.position = -go.transform.forward * 60f;
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.Reset();
    }

    [Theory]
    [InlineData(false, 0f, true)]     // seen, in view
    [InlineData(false, 500f, false)]  // seen, far off screen
    [InlineData(true, 0f, false)]     // unseen: nothing is in view
    public void The_animator_runs_only_in_view_of_a_window(bool unseen, float x, bool animates)
    {
        _host.Unseen = unseen;
        var figure = new GameObject("figure");
        figure.transform.position = new Vector3(x, 0f, 0f);
        var animator = figure.AddComponent<Animator>();
        var culling = figure.AddComponent<AnimatorCulling>();
        for (var i = 0; i < 8; i++) _host.Advance(1f / 30f); // the check runs every fourth frame
        Assert.Equal(animates, animator.enabled);
        // Unseen, the check itself stops too.
        Assert.Equal(!unseen, culling.enabled);
    }
}
