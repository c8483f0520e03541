/*
 * Finds the game's static delegate hooks by reflection and compares their values before and after
 * wiring. Hooks lists them with a reader for each, Snapshot reads the values, and Changed names
 * those whose delegate is no longer the same object. The theory does this around a fixture's whole
 * life, and the fact around an install and reset of the root. Because hooks are found and not
 * listed by hand, a new public one is covered without a change here, but a new fixture has to be
 * added to both Fixtures and Make.
 */
using System.Reflection;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Data;
using CocoaWorks.Game.Tests.Localization;
using CocoaWorks.Game.Tests.Pages;
using CocoaWorks.Game.Tests.Production;
using CocoaWorks.Game.Tests.Services;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Composition;

/// <summary>
/// Every hook of the game (any settable static delegate in the game assembly) is back at its
/// neutral default once a fixture has ended, so no test runs with another test's wiring.
/// </summary>
public sealed class HookNeutralityTests
{
    /// <summary>Every static delegate field, and every static delegate property with a setter, of the game.</summary>
    private static List<(string Name, Func<object?> Read)> Hooks()
    {
        var list = new List<(string, Func<object?>)>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameRoot).Assembly.GetTypes())
        {
            // Static fields of an open generic type have no single value to read.
            // Compiler-generated classes hold cached lambdas, which change as code runs and are
            // not hooks.
            if (type.IsGenericTypeDefinition || type.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() != null) continue;
            // Readonly and constant fields are left out because no test can rewire them. The
            // reader is a lambda, so the value is fetched when a snapshot is taken, not when the
            // list is built.
            foreach (var f in type.GetFields(flags))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral)
                    list.Add(($"{type.Name}.{f.Name}", () => f.GetValue(null)));
            foreach (var p in type.GetProperties(flags))
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.SetMethod is { IsPublic: true } && p.GetMethod != null)
                    list.Add(($"{type.Name}.{p.Name}", () => p.GetValue(null)));
        }
        return list;
    }

    /// <summary>
    /// Names carry the type without its namespace, so two types of the same name with a hook of the
    /// same name would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, object?> Snapshot() => Hooks().ToDictionary(h => h.Name, h => h.Read());

    /// <summary>
    /// The comparison is by reference, so a reset has to put back the same delegate object; a new
    /// lambda that does the same thing still counts as changed.
    /// </summary>
    private static List<string> Changed(Dictionary<string, object?> from, Dictionary<string, object?> to) =>
        from.Where(kv => !ReferenceEquals(kv.Value, to[kv.Key])).Select(kv => kv.Key).OrderBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>The game's whole wiring, torn down the way fixtures do it.</summary>
    private sealed class WiredGame : IDisposable
    {
        private readonly SaveFixture _save = new();

        public WiredGame()
        {
            InternalSDK.Install(new TestNativeBridge());
            GameRoot.Install();
        }

        public void Dispose()
        {
            GameRoot.ResetHooks();
            _save.Dispose();
        }
    }

    public static TheoryData<string> Fixtures => new() { "game root", "line", "pages", "services", "save", "tables", "localization", "production" };

    private static IDisposable Make(string name) => name switch
    {
        "game root" => new WiredGame(),
        "line" => new LineFixture(),
        "pages" => new PageFixture(),
        "services" => new ServicesFixture(),
        "save" => new SaveFixture(),
        "tables" => new TableFixture(),
        "localization" => new LocalizationFixture("de-DE"),
        "production" => new ProductionFixture(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void After_a_fixture_ends_every_hook_is_neutral(string fixture)
    {
        // Resetting first keeps wiring left by an earlier test out of the baseline.
        GameRoot.ResetHooks();
        var neutral = Snapshot();
        Assert.NotEmpty(neutral);

        var f = Make(fixture);
        f.Dispose();

        Assert.Empty(Changed(neutral, Snapshot()));
    }

    [Fact]
    public void The_root_connects_the_hooks_the_game_needs_and_the_reset_returns_each()
    {
        using var save = new SaveFixture();
        GameRoot.ResetHooks();
        var neutral = Snapshot();
        InternalSDK.Install(new TestNativeBridge());
        GameRoot.Install();
        var wired = Changed(neutral, Snapshot());
        // The finally block resets the hooks even when an assert fails, so the wiring does not
        // leak into other tests.
        try
        {
            // The one "pointer over UI" rule, the building taps, the income and the clock are connected.
            foreach (var hook in new[] { "InputUtil.PointerOverUI", "ProductionHooks.OpenUpgradePage", "PageHooks.LoadAllValues", "PageHooks.IncomePerSecond", "TimeHooks.Now", "GameDataHooks.VirtualCurrency" })
                Assert.Contains(hook, wired);
            Assert.Equal(typeof(GameRoot).GetMethod(nameof(GameRoot.PointerOverUI)), InputUtil.PointerOverUI!.Method);
        }
        finally { GameRoot.ResetHooks(); }
        Assert.Empty(Changed(neutral, Snapshot()));
        Assert.Null(InputUtil.PointerOverUI);
    }
}
