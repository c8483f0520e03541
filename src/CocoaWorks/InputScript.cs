using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.Raylib;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;

namespace CocoaWorks;

/// <summary>
/// Replays input from a file for end-to-end tests, on top of the real window input, the way a
/// person would play: steps run in order, each once its wait is over. A line is a wait then a
/// verb: "at SECONDS" (since start), "after SECONDS" (since the previous step) or
/// "until coins>N SECONDS" (give up after that long); verbs: "click X Y", "down X Y", "up X Y",
/// "move X Y", "tap-world NAME" (where the named object is drawn), "tap-ui NAME" (a widget's
/// centre), "tap-guide" (where the tutorial points, once it asks for a tap), "key NAME", "wheel DY",
/// "screenshot FILE", "dump FILE" (coins, levels, managers, actor counts, "pages": the open pages
/// bottom first, "keys": every save key with its value, the running tap boosts and the trucks on
/// the move, the tutorial's step and what it hides, as JSON),
/// "quit". Coordinates are window pixels, origin top-left. '#' starts a comment.
/// A wait that gives up writes a line to standard error and quits with exit code 4.
/// </summary>
internal sealed class InputScript : IInputSource
{
    internal enum WaitKind { At, After, Until }

    internal sealed record Step(WaitKind Wait, double Seconds, double Coins, string Verb, string[] Args, int Line);

    private readonly IInputSource _real;
    private readonly RaylibWindow _window;
    private readonly List<Step> _steps;
    private int _next;
    private double _stepStarted;
    private Vector2 _pointer;
    private bool _down;
    private bool _scripted;
    private Vector2 _wheel;
    private KeyCode _key;
    private int _releaseFrame = -1;
    private double _releaseAt;

    public static int ExitCode { get; private set; }

    private InputScript(IInputSource real, RaylibWindow window, List<Step> steps)
    {
        _real = real;
        _window = window;
        _steps = steps;
    }

    public static bool Attach(RaylibWindow window, string path)
    {
        List<Step> steps;
        try { steps = ParseFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"CocoaWorks: input script '{path}': {e.Message}");
            return false;
        }
        Input.source = new InputScript(window.InputSource, window, steps);
        return true;
    }

    public static List<Step> ParseFile(string path)
    {
        var steps = new List<Step>();
        var n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            n++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) throw new FormatException($"line {n}: expected a wait and a verb");
            WaitKind kind;
            double seconds, coins = 0;
            int verbAt;
            switch (parts[0])
            {
                case "at" or "after" when Num(parts[1], out seconds):
                    kind = parts[0] == "at" ? WaitKind.At : WaitKind.After;
                    verbAt = 2;
                    break;
                case "until" when parts.Length >= 4 && parts[1].StartsWith("coins>", StringComparison.Ordinal)
                                  && Num(parts[1]["coins>".Length..], out coins) && Num(parts[2], out seconds):
                    kind = WaitKind.Until;
                    verbAt = 3;
                    break;
                default:
                    throw new FormatException($"line {n}: expected 'at SECONDS', 'after SECONDS' or 'until coins>N SECONDS'");
            }
            var verb = parts[verbAt];
            var args = parts[(verbAt + 1)..];
            var wantXY = verb is "click" or "down" or "up" or "move";
            if (wantXY && (args.Length != 2 || !Num(args[0], out _) || !Num(args[1], out _)))
                throw new FormatException($"line {n}: {verb} needs X Y");
            if (!wantXY && verb is not ("key" or "wheel" or "screenshot" or "quit" or "tap-world" or "tap-ui" or "dump" or "tap-guide"))
                throw new FormatException($"line {n}: unknown verb '{verb}'");
            if (verb is "tap-world" or "tap-ui" or "screenshot" or "dump" or "key" or "wheel" && args.Length == 0)
                throw new FormatException($"line {n}: {verb} needs an argument");
            steps.Add(new Step(kind, seconds, coins, verb, args, n));
        }
        return steps;
    }

    private static bool Num(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    public void Poll()
    {
        _real.Poll();
        _wheel = Vector2.Zero;
        _key = KeyCode.None;
        // Three frames, or fewer when frames are slow, so that the hold stays a tap (never the press frame itself).
        if (_releaseFrame >= 0 && (Time.frameCount >= _releaseFrame || (Time.frameCount > _releaseFrame - 3 && Time.realtimeSinceStartupAsDouble >= _releaseAt)))
        {
            _down = false;
            _releaseFrame = -1;
        }
        if (_releaseFrame >= 0) return; // a click is still being held
        var now = Time.realtimeSinceStartupAsDouble;
        while (_next < _steps.Count)
        {
            var step = _steps[_next];
            if (!Ready(step, now)) return;
            if (step.Verb == "tap-guide" && !GuideReady(step, now)) return;
            _guideWait = -1;
            _next++;
            _stepStarted = now;
            _scripted = true;
            if (Do(step)) return; // a click takes the next few frames
        }
    }

    private double _guideWait = -1, _guideStill;
    private Vector2? _guidePoint;

    /// <summary>
    /// "tap-guide": waits (up to 15 s) until the tutorial asks for a tap, i.e. shows a dialog or a
    /// hole (not while the camera moves); a wait that runs out fails the script.
    /// </summary>
    private bool GuideReady(Step step, double now)
    {
        if (_guideWait < 0) _guideWait = now;
        // Tap once the target has held still a moment (pages pop in, the camera glides).
        if (GuideTap() is { } p)
        {
            if (_guidePoint is not { } last || Vector2.Distance(last, p) > 1f) { _guidePoint = p; _guideStill = now; }
            else if (now - _guideStill >= 0.4) { _guidePoint = null; return true; }
        }
        else _guidePoint = null;
        if (now - _guideWait < 15) return false;
        Fail(step, "the tutorial asks for no tap");
        EngineHost.Current.RequestQuit();
        _next = _steps.Count;
        return false;
    }

    /// <summary>Where the tutorial wants a tap: its hole's centre, or anywhere on a dialog step (the screen's middle).</summary>
    private static Vector2? GuideTap()
    {
        var guide = CocoaWorks.Game.Features.Tutorial.GuideController.Instance;
        if (guide == null) return null;
        if (guide.TargetScreenPoint is { } p) return p;
        return guide.DialogShowing ? new Vector2(Screen.width * 0.5f, Screen.height * 0.4f) : null;
    }

    private bool Ready(Step step, double now)
    {
        switch (step.Wait)
        {
            case WaitKind.At: return now >= step.Seconds;
            case WaitKind.After: return now - _stepStarted >= step.Seconds;
            default:
                if (GameData.GameCoin > step.Coins) return true;
                if (now - _stepStarted < step.Seconds) return false;
                Console.Error.WriteLine($"CocoaWorks: input script line {step.Line}: coins stayed at {GameData.GameCoin} (waited {step.Seconds} s for more than {step.Coins})");
                ExitCode = 4;
                EngineHost.Current.RequestQuit();
                _next = _steps.Count;
                return false;
        }
    }

    /// <summary>Carries out a step; true when it holds the pointer down for the next frames.</summary>
    private bool Do(Step step)
    {
        var args = step.Args;
        switch (step.Verb)
        {
            case "move": _pointer = XY(args); break;
            case "down": _pointer = XY(args); _down = true; break;
            case "up": _pointer = XY(args); _down = false; break;
            case "click": return Click(XY(args));
            case "tap-world":
                if (WorldPoint(string.Join(' ', args)) is { } w) return Click(w);
                Fail(step, $"no object '{string.Join(' ', args)}' on screen");
                break;
            case "tap-ui":
                if (UiPoint(string.Join(' ', args)) is { } u) return Click(u);
                Fail(step, $"no widget '{string.Join(' ', args)}'");
                break;
            case "tap-guide":
                if (GuideTap() is { } g) return Click(g);
                Fail(step, "the tutorial asks for no tap");
                break;
            case "wheel": _wheel = new Vector2(0, float.Parse(args[0], CultureInfo.InvariantCulture)); break;
            case "key": _key = Enum.TryParse<KeyCode>(args[0], true, out var k) ? k : KeyCode.None; break;
            case "screenshot": _window.RequestScreenshot(args[0]); break;
            case "dump": Dump(args[0]); break;
            case "quit": EngineHost.Current.RequestQuit(); break;
        }
        return false;
    }

    private bool Click(Vector2 at)
    {
        // Held for a few frames: one-frame presses are easy to miss.
        _pointer = at;
        _down = true;
        _releaseFrame = Time.frameCount + 3;
        _releaseAt = Time.realtimeSinceStartupAsDouble + 0.12;
        return true;
    }

    private static void Fail(Step step, string why)
    {
        Console.Error.WriteLine($"CocoaWorks: input script line {step.Line}: {why}");
        ExitCode = 4;
    }

    private static Vector2 XY(string[] a) =>
        new(float.Parse(a[0], CultureInfo.InvariantCulture), float.Parse(a[1], CultureInfo.InvariantCulture));

    /// <summary>
    /// Where a person would tap an object: a point of its collider that is on screen, clear of
    /// the top and bottom bars, nearest the middle of the screen, and that a ray from the camera
    /// really hits (the object's own transform when it has no collider).
    /// </summary>
    private static Vector2? WorldPoint(string name)
    {
        var go = GameObject.Find(name);
        var cam = Camera.main;
        if (go == null || cam == null) return null;
        var collider = go.GetComponent<Collider>();
        if (collider == null) return OnScreen(cam.WorldToScreenPoint(go.transform.position));
        var b = collider.bounds;
        var middle = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        Vector2? best = null;
        const int n = 12;
        for (var i = 0; i <= n; i++)
            for (var j = 0; j <= n; j++)
            {
                var p = new Vector3(b.min.X + b.size.X * i / n, b.max.Y, b.min.Z + b.size.Z * j / n);
                if (OnScreen(cam.WorldToScreenPoint(p)) is not { } s) continue;
                if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(s, 0f)), out var hit, 1000f) || hit.collider != collider) continue;
                if (best == null || Vector2.Distance(s, middle) < Vector2.Distance(best.Value, middle)) best = s;
            }
        return best;
    }

    private static Vector2? OnScreen(Vector3 s)
    {
        // Keep clear of the top bar and the bottom buttons (about a fifth of the screen together).
        var top = Screen.height * 0.12f;
        var bottom = Screen.height * 0.88f;
        if (s.Z < 0 || s.X < 8 || s.X > Screen.width - 8 || s.Y < top || s.Y > bottom) return null;
        return new Vector2(s.X, s.Y);
    }

    private static Vector2? UiPoint(string name)
    {
        var go = GameObject.Find(name);
        // "Item_NumberOfTrucks/UpgradeBtn": the first part anywhere on the page canvas, the rest below it.
        var slash = name.IndexOf('/');
        if (go == null && slash > 0 && GameObject.Find("Canvas") is { } canvas)
            go = canvas.transform.FindDeep(name[..slash])?.Find(name[(slash + 1)..])?.gameObject;
        return go?.transform is RectTransform rt ? UI.ScreenPointOf(rt) : null;
    }

    private static void Dump(string path)
    {
        var workers = new List<FarmerScript>();
        FarmerParents.Instance?.GetActors(workers);
        var state = new Dictionary<string, object?>
        {
            ["coins"] = GameData.GameCoin,
            ["NumberOfWorkers"] = GameData.GetLevelValue("NumberOfWorkers"),
            ["Plantation"] = GameData.GetLevelValue("Plantation"),
            ["workers"] = workers.Count,
            ["scene"] = SceneManager.GetActiveScene().name,
            ["map"] = CocoaWorks.Game.Data.GameData.Map,
            ["pages"] = CocoaWorks.Game.Pages.UIManager.Instance.OpenPageTypes(),
            ["cameraSize"] = CameraController.Instance is { } rig && rig != null && rig.cam != null ? Math.Round(rig.cam.orthographicSize, 3) : 0,
            ["cameraMax"] = CameraController.Instance is { } rig2 && rig2 != null ? rig2.maxSize : 0,
            ["keys"] = SaveKeyCatalogue.Current(),
            ["tapBoosts"] = TapBoosts(),
            ["movingTrucks"] = MovingTrucks(),
            ["diamonds"] = GameData.GameDiam,
            ["contracts"] = GameData.GameContract,
            ["rewards"] = CocoaWorks.Game.Features.Shop.RewardsReport.Summary(),
            ["lastBooked"] = CocoaWorks.Game.Features.Rewards.RewardBooking.LastBooked
                .Select(b => new Dictionary<string, object> { ["type"] = b.type.ToString(), ["id"] = b.id, ["amount"] = b.amount }).ToArray(),
            ["rewardsWaiting"] = CocoaWorks.Game.Pages.UIManager.Instance.TopPanel is CocoaWorks.Game.Features.Rewards.RewardPanel rp ? rp.Pending.Count : 0,
            ["managers"] = Game.Features.Managers.ManagerReport.Saved(),
            ["upgradePageArea"] = OpenUpgradeArea(),
            ["NumberOfTrucks"] = GameData.GetLevelValue("NumberOfTrucks"),
            ["Office"] = GameData.GetLevelValue("Office"),
            ["GameOnlineTime"] = SaveKeys.GameOnlineTime.Get(),
            ["guide"] = CocoaWorks.Game.Features.Tutorial.GuideData.GuideCount,
            ["guideShown"] = CocoaWorks.Game.Features.Tutorial.GuideController.Instance != null,
            ["cameraLocked"] = CameraController.Instance?.LockMoveAndScale ?? false,
            ["mainPageShown"] = CocoaWorks.Game.Pages.UIManager.Instance.mainPage is CocoaWorks.Game.Features.MainPage.MainPage mp && mp.canvasBox != null && mp.canvasBox.activeSelf,
            ["orderButton"] = GameObject.Find("OrderBtn") is { } ob && ob.activeInHierarchy,
            ["orderState"] = CocoaWorks.Game.Data.SaveKeys.OrderCurrentState.Get(),
        };
        try { File.WriteAllText(path, JsonSerializer.Serialize(state)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"CocoaWorks: dump: {e.Message}"); }
    }

    /// <summary>Every forklift and truck whose tap speed-up runs, with its seconds left.</summary>
    private static SortedDictionary<string, double> TapBoosts()
    {
        var boosts = new SortedDictionary<string, double>(StringComparer.Ordinal);
        var forklifts = new List<ForkliftScript>();
        ForkliftParents.Instance?.GetActors(forklifts);
        foreach (var f in forklifts)
            if (f != null && f.addSpeedTime > 0f) boosts[f.gameObject.name] = Math.Round(f.addSpeedTime, 2);
        var trucks = new List<TruckScript>();
        TruckParents.Instance?.GetActors(trucks);
        foreach (var t in trucks)
            if (t != null && t.addSpeedTime > 0f) boosts[t.gameObject.name] = Math.Round(t.addSpeedTime, 2);
        return boosts;
    }

    private static List<string> MovingTrucks()
    {
        var trucks = new List<TruckScript>();
        TruckParents.Instance?.GetActors(trucks);
        return trucks.Where(t => t != null && !t.stopMove).Select(t => t.gameObject.name).ToList();
    }

    /// <summary>The area of the open upgrades page ("Office"), or null when none is open.</summary>
    private static string? OpenUpgradeArea()
    {
        foreach (var p in CocoaWorks.Game.Pages.UIManager.Instance.panelStack)
            if (p is CocoaWorks.Game.Features.Upgrades.UpgradePage u) return u.type;
        return null;
    }

    public Vector2 pointerPosition => _scripted ? _pointer : _real.pointerPosition;
    public bool primaryDown => _scripted ? _down : _real.primaryDown;
    public bool secondaryDown => _real.secondaryDown;
    public Vector2 wheelDelta => _wheel + _real.wheelDelta;
    public bool IsKeyDown(KeyCode key) => key == _key || _real.IsKeyDown(key);
    public string typedText => _real.typedText;
    public Vector2 windowSize => _real.windowSize;
}
