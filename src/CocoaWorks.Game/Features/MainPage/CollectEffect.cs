using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Pages;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Features.MainPage;

/// <summary>
/// Coins, diamonds, contracts and order tokens flying to their counter: a burst of pieces
/// that spread, then swoop along an arc to the target one after another, pop, and go; the
/// target pulses as each one lands. Runs on unscaled time, so it plays while the game is paused.
/// </summary>
public static class CollectEffect
{
    public const string ParentPath = "/PopCanvas";

    /// <summary>The UI layer the pieces fly on when "PopCanvas" is not a UI rectangle (the world's floating displays use that name).</summary>
    public const string EffectCanvasName = "EffectCanvas";
    public const string Gold = "Effect/gold", Diam = "Effect/diam", Contract = "Effect/contract", Order = "Effect/order";
    public const int MaxPieces = 20;

    /// <summary>Canvas units one unit of spread stands for (the burst reaches half of it each way).</summary>
    public const float SpreadUnits = 170f;

    /// <summary>The random source of the spread (tests seed it).</summary>
    public static Random random = new();

    public static void CollectCoin(Vector3 startPos, int num) =>
        Preset(startPos, num, Gold, GameSounds.CashClaim, Target(static m => m.coinBox));

    public static void CollectDiam(Vector3 startPos, int num) =>
        Preset(startPos, num, Diam, GameSounds.CashClaim, Target(static m => m.diamBox));

    public static void CollectContract(Vector3 startPos, int num) =>
        Preset(startPos, num, Contract, null, Target(static m => m.contractBox));

    /// <summary>Order tokens fly to the map button (while a map is being worked towards) and to the battle-pass button (while a season runs).</summary>
    public static void CollectOrder(Vector3 startPos, int num)
    {
        var main = UIManager.Instance.mainPage as MainPage;
        if (main == null) return;
        if (MapModel.Instance.CurrProgressMapVO() != null && main.btnMap != null)
            Fly(startPos, num, Order, main.btnMap.transform as RectTransform, 0.5f, main.btnMap.transform as RectTransform);
        if (PageHooks.Ask(PageHooks.BattlePassRunning, false, "reading the battle-pass season") && main.btnBattleAction != null)
        {
            var button = (RectTransform)main.btnBattleAction.transform;
            Fly(startPos, num, Order, button.childCount > 0 ? button.GetChild(0) as RectTransform : button, 0.5f, button);
        }
    }

    private static RectTransform? Target(Func<MainPage, RectTransform?> box)
    {
        var main = UIManager.Instance.mainPage as MainPage;
        if (main == null) return null;
        var b = box(main);
        if (b == null) return null;
        return b.childCount > 0 ? b.GetChild(0) as RectTransform : b;
    }

    private static void Preset(Vector3 startPos, int num, string template, string? sound, RectTransform? target)
    {
        if (num < 1) return;
        if (target == null)
        {
            Debug.LogWarning("[CollectEffect] the main page's counter is not there; nothing flies");
            return;
        }
        if (sound != null) AudioManager.Instance.PlaySoundEffect(sound);
        Fly(startPos, num, template, target, 0f, null);
    }

    private static void Fly(Vector3 startPos, int num, string templatePath, RectTransform? target, float flyDelay, RectTransform? pulseAfter)
    {
        if (target == null) return;
        var parent = Layer();
        var template = Resources.Load<Prefab>(templatePath);
        var pieces = FlyToTop(startPos, target.position, num, template, parent, flyDelay, target);
        if (pieces > 0 && pulseAfter != null) DelayedPulse(pulseAfter);
    }

    /// <summary>
    /// Flies up to 20 copies of <paramref name="template"/>, made under <paramref name="parent"/>,
    /// from <paramref name="startPos"/> to <paramref name="endPos"/> (world positions; z is ignored).
    /// <paramref name="pulse"/>, when given, pulses as each piece lands. Returns the pieces made.
    /// </summary>
    public static int FlyToTop(Vector3 startPos, Vector3 endPos, int num, Prefab? template, RectTransform? parent, float flyDelay, RectTransform? pulse = null)
    {
        if (num < 1) return 0;
        if (template == null || parent == null)
        {
            Debug.LogWarning("[CollectEffect] no piece template or no parent; nothing flies");
            return 0;
        }
        num = Math.Min(num, MaxPieces);
        var a = MathF.Max(0.5f, 0.022f * num);
        if (!float.IsFinite(flyDelay) || flyDelay < 0f) flyDelay = 0f;
        // Fly in the parent's own units, so the burst looks the same on any screen.
        startPos.Z = 0f;
        endPos.Z = 0f;
        var from = Local(parent, startPos);
        var to = Local(parent, endPos);
        // Each piece: a sequence, a move, a flight and two scales; each landing: a pulse of two scales,
        // all landing in one frame at worst. Made now, in the tap, rather than in the frames they fly.
        Tweens.ReserveFree(sequences: 2 * num, transforms: 5 * num, floats: num);
        var made = 0;
        for (var i = 0; i < num; i++)
        {
            var go = Object.Instantiate(template, parent);
            if (go == null) break;
            made++;
            var piece = go.transform;
            piece.localPosition = from;
            var rx = (float)(random.NextDouble() * 2.0 - 1.0) * a;
            var ry = (float)(random.NextDouble() * 2.0 - 1.0) * a;
            var burst = from + new Vector3(rx, ry, 0f) * SpreadUnits;
            var delay = 0.3f * MathF.Pow(2f, MathF.Sqrt(rx * rx + ry * ry)) + flyDelay;
            var seconds = FlightSeconds(i);
            // The arc bends to the side the piece burst out to.
            var mid = (burst + to) * 0.5f;
            var dir = to - burst;
            var side = new Vector3(-dir.Y, dir.X, 0f) * (rx >= 0f ? -0.25f : 0.25f);
            var control = mid + side;
            var progress = 0f;
            Tweens.Sequence()
                .Append(piece.DOLocalMove(burst, 0.2f).SetEase(Ease.OutQuad))
                .AppendInterval(delay)
                .Append(Tweens.To(() => progress, p =>
                {
                    progress = p;
                    var u = 1f - p;
                    piece.localPosition = u * u * burst + 2f * u * p * control + p * p * to;
                }, 1f, seconds).SetEase(Ease.InCubic))
                .AppendCallback(() => Land(pulse))
                .AppendInterval(0.1f)
                .Append(piece.DOScale(1.2f, 0.1f))
                .Append(piece.DOScale(1f, 0.1f))
                .SetTarget(piece)
                .SetUpdate(true)
                .OnComplete(() => Object.Destroy(go));
        }
        return made;
    }

    /// <summary>The UI rectangle the pieces are made under: "PopCanvas" when it is one, else the effect canvas.</summary>
    public static RectTransform? Layer() =>
        GameObject.Find(ParentPath.TrimStart('/'))?.transform as RectTransform
        ?? GameObject.Find(EffectCanvasName)?.transform as RectTransform;

    /// <summary>How long piece <paramref name="index"/> takes from the burst to the target.</summary>
    public static float FlightSeconds(int index) => MathF.Min(0.5f + 0.03f * index, 1f);

    private static Vector3 Local(RectTransform parent, Vector3 world) =>
        Matrix4x4.Invert(parent.localToWorldMatrix, out var inv) ? Vector3.Transform(world, inv) with { Z = 0f } : Vector3.Zero;

    private static void Land(RectTransform? pulse)
    {
        if (pulse == null) return;
        pulse.DOKill();
        pulse.localScale = Vector3.One;
        Tweens.Sequence()
            .Append(pulse.DOScale(1.18f, 0.07f).SetEase(Ease.OutQuad))
            .Append(pulse.DOScale(1f, 0.12f).SetEase(Ease.OutBack))
            .SetTarget(pulse)
            .SetUpdate(true);
    }

    private static void DelayedPulse(RectTransform button)
    {
        Tweens.Sequence()
            .AppendInterval(1.5f)
            .Append(button.DOScale(1.2f, 0.14f).SetEase(Ease.InSine))
            .Append(button.DOScale(1f, 0.1f).SetEase(Ease.OutSine))
            .SetUpdate(true);
    }
}
