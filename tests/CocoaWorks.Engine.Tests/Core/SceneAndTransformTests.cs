/*
 * Checks scene loading and the transform hierarchy: positions, rotations, sibling order, path
 * lookup and parenting. The scene tests register builders with the static SceneManager and let the
 * host carry out the load, while the transform tests set values on small trees and read back the
 * derived world or local ones. Results that pass through matrices or quaternions are compared with
 * a tolerance. The second class covers how rotations combine under a turned parent.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Core;

public sealed class SceneAndTransformTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Marker : MonoBehaviour
    {
        /// <summary>
        /// Static so the count survives the objects it counts. The test sets it to 0 first.
        /// </summary>
        public static int destroyedCount;
        protected override void OnDestroy() => destroyedCount++;
    }

    /// <summary>
    /// Build indices follow the order of registration, so Launch is 0 and Game is 1. LoadSceneNow
    /// switches at once, while LoadScene only asks for the switch and needs a frame to complete it.
    /// </summary>
    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_persistent_ones()
    {
        Marker.destroyedCount = 0;
        SceneManager.RegisterScene("Launch", _ => new GameObject("LaunchRoot").AddComponent<Marker>());
        SceneManager.RegisterScene("Game", _ => new GameObject("GameRoot"));
        _host.LoadSceneNow("Launch");
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        Assert.NotNull(GameObject.Find("LaunchRoot"));

        SceneManager.LoadScene(1);
        Assert.Equal("Launch", SceneManager.GetActiveScene().name); // loads at the end of the frame
        _host.Advance(0.016f);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("LaunchRoot"));
        Assert.NotNull(GameObject.Find("GameRoot"));
        Assert.True(keeper != null);
        // Exactly one: the old root must get its OnDestroy, and get it once.
        Assert.Equal(1, Marker.destroyedCount);
    }

    /// <summary>
    /// Asks once by an unregistered name and once by an index past the only scene. The frame is
    /// needed because a wrong load would show only at its end.
    /// </summary>
    [Fact]
    public void Unknown_scenes_log_and_change_nothing()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            SceneManager.RegisterScene("Only", _ => { });
            _host.LoadSceneNow("Only");
            SceneManager.LoadScene("Nope");
            SceneManager.LoadScene(7);
            _host.Advance(0.016f);
            Assert.Equal("Only", SceneManager.GetActiveScene().name);
            Assert.True(sink.Contains("Nope"));
        }
        finally { Debug.RemoveSink(sink); }
    }

    [Fact]
    public void World_transforms_compose_parent_and_child()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = VectorMath.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to right (+X); scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // The way back undoes translation, rotation and scale: (12, 0, 0) becomes (2, 0, 0), then
        // (0, 0, 2), then the local (0, 0, 1).
        AssertNear(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position) / 1f);

        // Without a parent the local values are the world values, so keeping the child in place
        // means taking over the parent's scale of 2.
        child.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(new Vector3(2, 2, 2), child.transform.localScale);
    }

    /// <summary>
    /// Angles pass through a quaternion, hence the tolerance of 0.01 degrees. LookAt along (1, 0,
    /// 1) gives a yaw of 45 and must also clear the earlier pitch and roll.
    /// </summary>
    [Fact]
    public void Euler_angles_round_trip()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(30, 45, 10);
        AssertNear(new Vector3(30, 45, 10), t.eulerAngles, 0.01f);
        t.LookAt(t.position + new Vector3(1, 0, 1));
        AssertNear(new Vector3(0, 45, 0), t.eulerAngles, 0.01f);
    }

    /// <summary>
    /// Moving B to the front pushes A to index 1. GameObject.Find takes a bare name at any depth or
    /// a path from a root, and skips inactive objects: switching B off hides Deep, whose own flag
    /// is still on.
    /// </summary>
    [Fact]
    public void Children_keep_order_and_are_found_by_path()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", root.transform);
        new GameObject("Deep", b.transform);
        Assert.Equal(new[] { "A", "B" }, new[] { root.transform.GetChild(0).name, root.transform.GetChild(1).name });
        b.transform.SetAsFirstSibling();
        Assert.Same(b.transform, root.transform.GetChild(0));
        Assert.Equal(1, a.transform.GetSiblingIndex());
        Assert.NotNull(root.transform.Find("B/Deep"));
        Assert.NotNull(GameObject.Find("Root/B/Deep"));
        Assert.NotNull(GameObject.Find("Deep"));
        b.SetActive(false);
        Assert.Null(GameObject.Find("Deep"));
        Assert.Null(root.transform.Find("B/Nope"));
    }

    /// <summary>
    /// A part must match the full name of a direct child. Body/Hand fails because Hand is a
    /// grandchild, Bod because it is only a prefix, and a leading or trailing slash because it adds
    /// an empty part.
    /// </summary>
    [Theory]
    [InlineData("Body/Arm/Hand", "Hand")]
    [InlineData("Body/Arm", "Arm")]
    [InlineData("Body", "Body")]
    [InlineData("Body/Hand", null)]
    [InlineData("Body/Arm/", null)]
    [InlineData("/Body", null)]
    [InlineData("Bod", null)]
    [InlineData("Body/Arm/Hand/Finger", null)]
    public void A_path_is_followed_part_by_part_and_finding_allocates_nothing(string path, string? found)
    {
        var root = new GameObject("Root");
        var body = new GameObject("Body", root.transform);
        new GameObject("Bodyguard", root.transform);
        var arm = new GameObject("Arm", body.transform);
        new GameObject("Hand", arm.transform);
        // A first call outside the measurement, so one-time costs are not counted.
        root.transform.Find(path);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = root.transform.Find(path);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(found, t?.name);
    }

    /// <summary>
    /// The loop is refused without an exception and both links stay as they were. A loop would make
    /// walks up the parents endless.
    /// </summary>
    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_child()
    {
        var a = new GameObject("A");
        var b = new GameObject("B", a.transform);
        a.transform.SetParent(b.transform);
        Assert.Null(a.transform.parent);
        Assert.Same(a.transform, b.transform.parent);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}

public sealed class RotationCompositionTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns about different axes give different results when swapped, so a wrong order of parent
    /// and child would show as a different up. TransformNormal leaves out the translation, so only
    /// direction is compared.
    /// </summary>
    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_under_a_turned_parent()
    {
        var parent = new GameObject("p");
        parent.transform.rotation = VectorMath.Euler(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localRotation = VectorMath.Euler(90, 0, 0);
        var m = child.transform.localToWorldMatrix;
        var upByMatrix = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        Assert.True(Vector3.Distance(upByMatrix, child.transform.up) < 1e-4f, $"{upByMatrix} vs {child.transform.up}");

        // Setting a world rotation has to take out the parent's turn to get the local one. Reading
        // it back puts that turn in again.
        var target = VectorMath.Euler(10, 20, 30);
        child.transform.rotation = target;
        Assert.True(VectorMath.Angle(target, child.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// Forward is +X after the yaw. A roll about the object's own forward leaves it there, while 90
    /// degrees about the world's Z carries it to +Y.
    /// </summary>
    [Fact]
    public void Rotate_turns_about_local_or_world_axes()
    {
        var t = new GameObject("t").transform;
        t.rotation = VectorMath.Euler(0, 90, 0);      // facing +X
        t.Rotate(new Vector3(0, 0, 90));              // roll about its own forward (+X in the world)
        Assert.True(Vector3.Distance(Vector3.UnitX, t.forward) < 1e-4f);
        var u = new GameObject("u").transform;
        u.rotation = VectorMath.Euler(0, 90, 0);
        u.Rotate(new Vector3(0, 0, 90), worldSpace: true); // about the world's Z axis
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), u.forward) < 1e-4f, $"{u.forward}");
    }
}
