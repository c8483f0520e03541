namespace CocoaWorks.Engine.Tests.Core;

/// <summary>
/// The kept "active in the hierarchy" flag against the rule it keeps (this object's own flag and
/// every ancestor's), after every change a scene makes: switching on and off at any depth,
/// moving under an inactive or active parent or to the root, destroying.
/// </summary>
public sealed class ActiveInHierarchyTests : IDisposable
{
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    private static bool ByRule(GameObject go)
    {
        if (go == null) return false;
        for (var t = go.transform; t != null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private sealed class Counter : MonoBehaviour
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void The_kept_flag_follows_every_switch_and_move(int seed)
    {
        var random = new Random(seed);
        var all = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var parent = i == 0 || random.Next(5) == 0 ? null : all[random.Next(all.Count)].transform;
            var go = new GameObject($"n{i}", parent);
            go.AddComponent<Counter>();
            all.Add(go);
        }
        for (var step = 0; step < 600; step++)
        {
            var go = all[random.Next(all.Count)];
            switch (random.Next(10))
            {
                case < 5:
                    go.SetActive(!go.activeSelf);
                    break;
                case < 8:
                    var to = all[random.Next(all.Count)];
                    go.transform.SetParent(to.transform, random.Next(2) == 0); // refused when it would make a loop
                    break;
                case 8:
                    go.transform.SetParent(null);
                    break;
                default:
                    // A new leaf under any object, switched off now and then before it is placed.
                    var leaf = new GameObject($"leaf{step}");
                    if (random.Next(3) == 0) leaf.SetActive(false);
                    leaf.transform.SetParent(go.transform, false);
                    all.Add(leaf);
                    break;
            }
            foreach (var o in all)
            {
                Assert.True(ByRule(o) == o.activeInHierarchy, $"seed {seed}, step {step}: '{o.name}' kept {o.activeInHierarchy}, the rule says {ByRule(o)}");
                // Enabled callbacks still pair up with what the hierarchy says.
                var c = o.GetComponent<Counter>();
                if (c != null) Assert.Equal(o.activeInHierarchy ? 1 : 0, c.enables - c.disables);
            }
        }
    }

    [Fact]
    public void A_destroyed_subtree_is_not_active_and_its_moved_out_child_is()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var keep = new GameObject("keep", mid.transform);
        root.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        keep.transform.SetParent(null);
        Assert.True(keep.activeInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        Object.DestroyImmediate(mid);
        Assert.False(leaf.activeInHierarchy);
        Assert.False(mid.activeInHierarchy);
        Assert.True(root.activeInHierarchy);
    }

    private class Switched : MonoBehaviour
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    // Overrides its switching callbacks only through its base class.
    private sealed class SwitchedChild : Switched
    {
    }

    private sealed class Plain : MonoBehaviour
    {
    }

    [Fact]
    public void Switching_callbacks_reach_behaviours_that_override_them_in_a_base_class_too()
    {
        var go = new GameObject("pooled");
        var child = go.AddComponent<SwitchedChild>();
        go.AddComponent<Plain>();
        for (var i = 0; i < 3; i++)
        {
            go.SetActive(false);
            go.SetActive(true);
        }
        Assert.Equal((4, 3), (child.enables, child.disables));
    }
}
