/*
 * Checks how the render registry splits mesh renderers into opaque groups, a transparent list and
 * shadow casters, and how these follow later changes. A test makes objects while the host from the
 * field initialisers is alive, changes them, then reads the groups back through the Registry
 * property. No refresh call comes between a change and the read, so the registry has to give
 * current groups by itself. Two tests also compare allocated bytes on their own thread, which
 * needs the setup and first runs to be over before the first reading.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Mesh _box = MeshBuilder.Box(Vector3.One, Color.white);
    private readonly Mesh _ball = MeshBuilder.Sphere(0.5f, 8, 6, Color.white);
    /// <summary>
    /// Tests change this material's colour and transparency. That stays local because xUnit makes a
    /// new instance of the class, and so new materials and a new host, for each test.
    /// </summary>
    private readonly Material _brown = new(Color.Hex("#6B3E26"));
    private readonly Material _glass = new(Color.white.WithAlpha(0.5f), transparent: true);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fetched again on each read. A test's first read comes after its renderers were made, and
    /// they must be in the groups all the same.
    /// </summary>
    private RenderRegistry Registry => _host.GetOrAddSystem<RenderRegistry>();

    /// <summary>
    /// Mesh and material are assigned after the component is added, so a renderer exists for a
    /// moment without the mesh it will be grouped by.
    /// </summary>
    private static MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    [Fact]
    public void Opaque_renderers_are_grouped_by_mesh_and_material()
    {
        var a = Renderer("a", _box, _brown);
        var b = Renderer("b", _box, _brown, new Vector3(2, 0, 0));
        var c = Renderer("c", _ball, _brown);
        var d = Renderer("d", _box, Material.Default);
        var batches = Registry.opaqueBatches;
        // Four renderers give three groups: a and b share mesh and material, c differs by mesh and
        // d by material.
        Assert.Equal(3, batches.Count);
        var boxes = batches.Single(x => x.mesh == _box && x.material == _brown);
        Assert.Equal(new[] { a, b }, boxes.renderers);
        var m = new Matrix4x4[4];
        // The result is the number of renderers, 2, not the buffer's length of 4. Matrices follow
        // the order of the renderers, so m[1] belongs to b and carries its x of 2.
        Assert.Equal(2, boxes.GetMatrices(m));
        Assert.Equal(new Vector3(2, 0, 0), m[1].Translation);
        Assert.Contains(batches, x => x.renderers.Contains(c));
        Assert.Contains(batches, x => x.renderers.Contains(d));
    }

    [Fact]
    public void Inactive_disabled_destroyed_and_meshless_renderers_are_not_drawn()
    {
        var a = Renderer("a", _box, _brown);
        var b = Renderer("b", _box, _brown);
        var c = Renderer("c", _box, _brown);
        var d = Renderer("d", _box, _brown);
        // The helper has already given this renderer a mesh, so it has to drop out when the mesh
        // is taken away.
        Renderer("e", _box, _brown).mesh = null;
        a.gameObject.SetActive(false);
        b.enabled = false;
        Object.Destroy(c.gameObject);
        // One step of the host runs before the groups are read, so the test does not demand that a
        // destroyed object vanishes at once.
        _host.Advance(0.01f);
        Assert.Equal(new[] { d }, Registry.opaqueBatches.Single().renderers);
        a.gameObject.SetActive(true);
        // Back to two with a and d: b is still disabled, c is destroyed and the last one has no
        // mesh.
        Assert.Equal(2, Registry.opaqueBatches.Single().count);
    }

    [Fact]
    public void Transparent_renderers_sort_by_order_then_far_to_near()
    {
        var cam = new GameObject("cam").AddComponent<Camera>(); // looks along +Z from the origin
        var near = Renderer("near", _ball, _glass, new Vector3(0, 0, 5));
        var far = Renderer("far", _ball, _glass, new Vector3(0, 0, 20));
        var onTop = Renderer("top", _ball, _glass, new Vector3(0, 0, 50));
        // The sorting order outranks depth. At z 50 this one is the farthest and would come first
        // by distance, but order 1 puts it after both renderers of order 0, which go from z 20 to
        // z 5.
        onTop.sortingOrder = 1;
        Registry.SortTransparent(cam);
        Assert.Equal(new[] { far, near, onTop }, Registry.transparentRenderers);
        Assert.Empty(Registry.opaqueBatches);
    }

    [Fact]
    public void Changing_a_material_to_transparent_moves_its_renderers()
    {
        var r = Renderer("r", _box, _brown);
        // This read makes sure the renderer was grouped as opaque before the flag changes, so the
        // change has to move it.
        Assert.Single(Registry.opaqueBatches);
        _brown.transparent = true;
        Assert.Empty(Registry.opaqueBatches);
        Assert.Equal(new[] { r }, Registry.transparentRenderers);
    }

    [Fact]
    public void Swapping_a_mesh_regroups_and_shadow_casters_are_listed()
    {
        var r = Renderer("r", _box, _brown);
        r.castsBlobShadow = true;
        r.blobShadowSize = new Vector2(1.5f, 1f);
        r.transform.position = new Vector3(4, 2, -1);
        r.mesh = _ball;
        Assert.Same(_ball, Registry.opaqueBatches.Single().mesh);
        Assert.Equal(new[] { r }, Registry.shadowCasters);
        var m = Registry.GetBlobShadowMatrix(r);
        // The unit point on the x axis lands on the shadow's edge: 4 + 1 * 1.5 = 5.5. The height
        // comes from the registry, not from the object's y of 2, and z stays at -1.
        var rim = Vector3.Transform(new Vector3(1, 0, 0), m);
        Assert.Equal(new Vector3(5.5f, Registry.shadowHeight, -1f), rim);
    }

    [Fact]
    public void Tinting_a_renderers_own_material_leaves_the_shared_one_alone()
    {
        var a = Renderer("a", _box, _brown);
        var b = Renderer("b", _box, _brown);
        // Reading instanceMaterial gives the renderer its own copy and makes that its material.
        // The mesh is still shared, but the two materials now need two groups, until assigning
        // _brown again joins them.
        a.instanceMaterial.color = Color.white; // a paler copy for this one only
        Assert.Equal(Color.Hex("#6B3E26"), _brown.color);
        Assert.Same(_brown, b.material);
        Assert.NotSame(_brown, a.material);
        Assert.Same(a.instanceMaterial, a.material);
        Assert.Equal(2, Registry.opaqueBatches.Count);
        a.material = _brown;
        Assert.Single(Registry.opaqueBatches);
        _brown.color = Color.red; // shared: both follow
        Assert.Equal(Color.red, a.material.color);
    }

    [Fact]
    public void A_frame_of_animated_models_and_registry_reads_allocates_nothing()
    {
        var c = new AnimatorController().AddBool("IsMove");
        c.AddState("idle", AnimatorMotions.Sway("Body"));
        c.AddState("walk", AnimatorMotions.Combine(AnimatorMotions.Bob("Body", 0.2f, 2f), AnimatorMotions.Swing("Arm", Vector3.UnitX, 30f, 1f)));
        c.AddTransition("idle", "walk").When("IsMove");
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var w = Renderer("w" + i, _box, _brown, new Vector3(i, 0, 0));
            // The child names match those given to the motions above, and the arm hangs below the
            // body, not directly below the animated object.
            var body = new GameObject("Body", w.transform);
            new GameObject("Arm", body.transform).AddComponent<MeshRenderer>().mesh = _ball;
            var a = w.gameObject.AddComponent<Animator>();
            a.controller = c;
            animators.Add(a);
        }
        var cam = new GameObject("cam").AddComponent<Camera>();
        var matrices = new Matrix4x4[64];
        // Whatever runs in here counts towards the measurement, including the enumerator of the
        // foreach. Each mesh is used by 20 renderers, so 64 matrices are enough for a group.
        void Frame()
        {
            _host.Advance(1f / 60f);
            foreach (var b in Registry.opaqueBatches) b.GetMatrices(matrices);
            Registry.SortTransparent(cam);
            _ = cam.viewProjectionMatrix;
        }
        foreach (var a in animators) a.SetBool("IsMove", true);
        // Half a second of frames lets one-time allocations and the change from idle to walk
        // happen before measuring starts.
        for (var i = 0; i < 30; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animators[0].IsInState("walk"));
    }

    [Fact]
    public void A_group_that_empties_and_fills_again_is_reused_until_the_scene_goes()
    {
        var keep = Renderer("keep", _box, _brown);
        var coin = Renderer("coin", _ball, _brown);
        var first = Registry.opaqueBatches.Single(b => b.mesh == _ball);
        coin.gameObject.SetActive(false);
        Assert.DoesNotContain(Registry.opaqueBatches, b => b.mesh == _ball);
        coin.gameObject.SetActive(true);
        Assert.Same(first, Registry.opaqueBatches.Single(b => b.mesh == _ball));
        Assert.Equal(new[] { coin }, first.renderers);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Reading Count after each switch keeps the regrouping inside the measured span. The
            // last pass has i = 49, which leaves the coin inactive and its group empty.
            coin.gameObject.SetActive(i % 2 == 0);
            _ = Registry.opaqueBatches.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Called directly, so the objects live on and the coin can return. The emptied group must
        // be forgotten here, which is why a different object is expected below.
        Registry.OnSceneUnloaded(keep.gameObject.scene!);
        coin.gameObject.SetActive(false);
        _ = Registry.opaqueBatches.Count;
        coin.gameObject.SetActive(true);
        Assert.NotSame(first, Registry.opaqueBatches.Single(b => b.mesh == _ball));
    }
}
