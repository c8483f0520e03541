using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Production;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Presentation.Feedback;

/// <summary>
/// Over every forklift and truck whose tap speed-up runs: a small chip with the vehicle's boost
/// icon and the seconds left, following the vehicle on the screen. The chips sit on a canvas
/// of their own under the pages and take no taps, so a second tap still reaches the vehicle.
/// </summary>
public sealed class SpeedUpBadges : MonoBehaviour
{
    public const string CanvasName = "SpeedUpCanvas";
    public const int CanvasOrder = 5;

    /// <summary>How far above the vehicle's origin the chip floats (world units).</summary>
    public const float Height = 4.2f;

    /// <summary>One chip of the pool: its root, its seconds and the whole second it last wrote.</summary>
    public sealed class Chip
    {
        public RectTransform root = null!;
        public Image icon = null!;
        public Text time = null!;
        public int shownSeconds = -1;
        public Transform? vehicle;
    }

    private readonly List<Chip> _chips = new();
    private readonly List<ForkliftScript> _forklifts = new();
    private readonly List<TruckScript> _trucks = new();
    private readonly string?[] _secondsText = new string?[121];
    private RectTransform? _canvas;
    private string? _format;

    /// <summary>The chips showing now (for tests and the review tools).</summary>
    public IEnumerable<Chip> Showing
    {
        get
        {
            foreach (var c in _chips)
                if (c.root.gameObject.activeSelf) yield return c;
        }
    }

    public static SpeedUpBadges Create() => new GameObject("SpeedUpBadges").AddComponent<SpeedUpBadges>();

    protected override void LateUpdate()
    {
        // With no window there is no screen to place the chips on.
        if (EngineHost.Current.Unseen) return;
        var used = 0;
        var cam = Camera.main;
        if (cam != null)
        {
            _forklifts.Clear();
            _trucks.Clear();
            if (ForkliftParents.Instance is { } fp && fp != null) fp.GetActors(_forklifts);
            if (TruckParents.Instance is { } tp && tp != null) tp.GetActors(_trucks);
            foreach (var f in _forklifts)
                if (f != null && f.addSpeedTime > 0f) Show(used++, cam, f.transform, f.addSpeedTime, "ForkliftSpeedAdd");
            foreach (var t in _trucks)
                if (t != null && t.addSpeedTime > 0f) Show(used++, cam, t.transform, t.addSpeedTime, "TruckSpeedAdd");
        }
        for (var i = used; i < _chips.Count; i++)
        {
            if (_chips[i].root.gameObject.activeSelf) _chips[i].root.gameObject.SetActive(false);
            _chips[i].vehicle = null;
        }
    }

    private void Show(int index, Camera cam, Transform vehicle, float secondsLeft, string icon)
    {
        var chip = index < _chips.Count ? _chips[index] : Make();
        if (chip == null) return;
        chip.vehicle = vehicle;
        var screen = cam.WorldToScreenPoint(vehicle.position + new Vector3(0f, Height, 0f));
        var go = chip.root.gameObject;
        // Behind the camera or off the screen: nothing to follow.
        if (screen.Z < 0f || _canvas == null || !Ui.ScreenPointToLocalPointInRectangle(_canvas, new Vector2(screen.X, screen.Y), out var local))
        {
            if (go.activeSelf) go.SetActive(false);
            return;
        }
        if (!go.activeSelf) go.SetActive(true);
        chip.root.localPosition = new Vector3(local, 0f);
        var sprite = GameIcons.Get(icon);
        if (!ReferenceEquals(chip.icon.sprite, sprite)) chip.icon.sprite = sprite;
        var whole = (int)MathF.Ceiling(secondsLeft);
        if (whole != chip.shownSeconds)
        {
            chip.shownSeconds = whole;
            chip.time.text = SecondsText(whole);
        }
    }

    private string SecondsText(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, _secondsText.Length - 1);
        if (_secondsText[seconds] is { } cached) return cached;
        _format ??= LocalizationControl.Instance.GetString("ui_upgrade_seconds");
        var format = string.IsNullOrEmpty(_format) || !_format.Contains("{0}", StringComparison.Ordinal) ? "{0} s" : _format;
        return _secondsText[seconds] = format.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private Chip? Make()
    {
        _canvas ??= (GameObject.Find(CanvasName) ?? Ui.CreateCanvas(CanvasName, CanvasOrder).gameObject).transform as RectTransform;
        if (_canvas == null) return null;
        var back = Ui.CreateImage("SpeedUp", _canvas, new Color(0.16f, 0.09f, 0.04f, 0.78f), new Vector2(150f, 64f), 32f);
        back.raycastTarget = false;
        back.outlineWidth = 3f;
        back.outlineColor = PageStyle.Go;
        var pic = PageStyle.Icon("Icon", back.transform, "TruckSpeedAdd", 56f);
        PageStyle.At(pic.rectTransform, 0f, 0.5f, 34f, 0f, 56f, 56f);
        var time = PageStyle.Label("Time", back.transform, "", PageStyle.Small, Color.white, new Vector2(86f, 56f), TextAnchor.MiddleCenter, bold: true);
        time.raycastTarget = false;
        PageStyle.OnColour(time);
        PageStyle.At(time.rectTransform, 1f, 0.5f, -48f, 0f, 86f, 56f);
        var chip = new Chip { root = back.rectTransform, icon = pic, time = time };
        _chips.Add(chip);
        return chip;
    }
}
