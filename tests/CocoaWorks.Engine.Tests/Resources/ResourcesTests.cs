/*
 * Checks loading by path: text files below a content root, assets made by registered builders, and
 * prefabs that build object trees. The root, the cache and the registrations are static, so the
 * constructor points the root at a temporary folder and clears the cache, and Dispose puts the
 * root back and clears again. Failed loads return null instead of throwing, so the tests look for
 * the reason in a log sink.
 */
using CocoaWorks.Engine;

namespace CocoaWorks.Engine.Tests.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("cocoaworks-res-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the root from before
    /// the test.
    /// </summary>
    private readonly string _oldRoot = Engine.Resources.ContentRoot;
    private readonly MemoryLogSink _log = new();

    public ResourcesTests()
    {
        Engine.Resources.ContentRoot = _root;
        Engine.Resources.ClearCache();
        Directory.CreateDirectory(Path.Combine(_root, "Doc", "2"));
        File.WriteAllText(Path.Combine(_root, "Doc", "Global.json"), "[1]");
        File.WriteAllText(Path.Combine(_root, "Doc", "2", "Global.json"), "[2]");
        Debug.AddSink(_log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        Engine.Resources.ContentRoot = _oldRoot;
        Engine.Resources.ClearCache();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Doc_paths_read_the_json_files_without_extension()
    {
        Assert.Equal("[1]", Engine.Resources.LoadText("Doc/Global"));
        Assert.Equal("[2]", Engine.Resources.Load<TextAsset>("Doc/2/Global")!.text);
    }

    /// <summary>
    /// The cases are an absent file, a path that climbs above the root, a rooted path and an empty
    /// one. They share one outcome: null and a tagged log line.
    /// </summary>
    [Theory]
    [InlineData("Doc/Missing")]
    [InlineData("Doc/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_or_escaping_path_logs_and_returns_null(string path)
    {
        Assert.Null(Engine.Resources.LoadText(path));
        Assert.True(_log.Contains("[Resources]"));
    }

    [Fact]
    public void Registered_builders_run_once_and_their_asset_is_shared()
    {
        var built = 0;
        Engine.Resources.Register("FBX/Test/box", () => { built++; return new Prefab("FBX/Test/box", _ => new GameObject("box")); });
        // Registrations outlive the test instance, so the finally block removes this one even when
        // an assertion fails.
        try
        {
            var a = Engine.Resources.Load<Prefab>("FBX/Test/box");
            var b = Engine.Resources.Load<Prefab>("FBX/Test/box");
            Assert.Same(a, b);
            Assert.Equal(1, built);
            Assert.Null(Engine.Resources.Load<TextAsset>("FBX/Test/box")); // wrong type: logged, null
            Assert.True(_log.Contains("not a TextAsset"));
        }
        finally { Engine.Resources.Unregister("FBX/Test/box"); }
    }

    [Fact]
    public void A_failing_builder_is_logged_and_gives_null()
    {
        Engine.Resources.Register("UI/Broken", () => throw new InvalidOperationException("no template"));
        try
        {
            // The builder's exception must not leave Load; its message has to reach the log.
            Assert.Null(Engine.Resources.Load<Prefab>("UI/Broken"));
            Assert.True(_log.Contains("no template"));
        }
        finally { Engine.Resources.Unregister("UI/Broken"); }
    }

    [Fact]
    public void A_prefab_builds_a_fresh_tree_under_its_parent_each_time()
    {
        using var host = new EngineHost();
        var prefab = new Prefab("FBX/Test/tree", parent => new GameObject("tree", parent));
        var root = new GameObject("root");
        // Unlike a registered builder, the prefab's delegate has to run again for each
        // Instantiate, so the root ends up with two children.
        var one = Object.Instantiate(prefab, root.transform);
        var two = Object.Instantiate(prefab, root.transform);
        Assert.NotSame(one, two);
        Assert.Equal(2, root.transform.childCount);
        Assert.Null(Object.Instantiate(null));
    }
}
