using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Features.Launch;

// The trusted clock's namespace is a sibling; the engine's frame time is meant here.
using Time = CocoaWorks.Engine.Time;

/// <summary>
/// The launch screen: the game's title, a progress bar that follows the launch's stages and a
/// status line ("Loading…", or "Connecting…" while the login is retried). It only reads
/// <see cref="LaunchCtr.progress"/>; texts are set when their id changes, so a frame allocates nothing.
/// </summary>
public sealed class LaunchView : MonoBehaviour
{
    /// <summary>How fast the bar catches up with the launch (fraction per second).</summary>
    public const float FillSpeed = 1.5f;

    private static readonly Color Background = Color.Hex("#4E2A12");
    private static readonly Color Title = Color.Hex("#FFF8EC");
    private static readonly Color Track = Color.Hex("#6B3E1E");
    private static readonly Color Fill = Color.Hex("#FFC83D");
    private static readonly Color Muted = Color.Hex("#E8DCC8");

    public LaunchCtr? launch;
    public Text? title;
    public Image? bar;
    public Text? status;

    /// <summary>Text by id; the text table when null.</summary>
    public Func<string, string>? textSource;

    private string? _statusId;

    protected override void Start()
    {
        if (title != null) title.text = Lookup(LaunchProgress.TitleTextId);
        Refresh(0f);
    }

    protected override void Update() => Refresh(Time.unscaledDeltaTime);

    private void Refresh(float dt)
    {
        if (launch == null) return;
        var p = launch.progress;
        if (bar != null) bar.fillAmount = Mathf.MoveTowards(bar.fillAmount, p.Fraction, FillSpeed * dt);
        var id = p.StatusTextId;
        if (status != null && !ReferenceEquals(id, _statusId))
        {
            _statusId = id;
            status.text = Lookup(id);
        }
    }

    private string Lookup(string id) => textSource != null ? textSource(id) : LocalizationControl.Instance.GetString(id);

    /// <summary>Builds the screen under <paramref name="canvas"/>, reading <paramref name="launch"/>.</summary>
    public static LaunchView Build(Canvas canvas, LaunchCtr launch)
    {
        var root = canvas.transform;
        var back = UI.CreateImage("Background", root, Background, new Vector2(1080, 1920));
        UI.Stretch(back.rectTransform);

        // A chocolate bar with its coin, painted by code like every icon of the game.
        var glow = UI.CreateImage("Glow", root, new Color(1f, 0.78f, 0.24f, 0.18f), new Vector2(440, 440), 220f);
        UI.Place(glow.rectTransform, new Vector2(0, 620), new Vector2(440, 440));
        var icon = UI.CreateImage("Icon", root, Color.white, new Vector2(340, 340), 0f, CocoaWorks.Game.Art.Sprites.GameIcons.Get("ChocolateUnitPrice"));
        UI.Place(icon.rectTransform, new Vector2(0, 620), new Vector2(340, 340));
        icon.raycastTarget = false;
        glow.raycastTarget = false;

        var title = UI.CreateText("Title", root, "", 110f, Title, new Vector2(1000, 200));
        UI.Place(title.rectTransform, new Vector2(0, 260), new Vector2(1000, 200));
        title.bold = true;
        title.outlineSize = 4f;
        title.outlineColor = new Color(0f, 0f, 0f, 0.5f);

        var track = UI.CreateImage("BarTrack", root, Track, new Vector2(760, 44), 22f);
        UI.Place(track.rectTransform, new Vector2(0, -420), new Vector2(760, 44));
        var fill = UI.CreateImage("BarFill", track.transform, Fill, new Vector2(760, 44), 22f);
        UI.Stretch(fill.rectTransform);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;

        var status = UI.CreateText("Status", root, "", 44f, Muted, new Vector2(900, 80));
        UI.Place(status.rectTransform, new Vector2(0, -500), new Vector2(900, 80));

        var view = canvas.gameObject.AddComponent<LaunchView>();
        view.launch = launch;
        view.title = title;
        view.bar = fill;
        view.status = status;
        return view;
    }
}

/// <summary>A canvas group seen as the launch's fade group.</summary>
public sealed class CanvasGroupFade(CanvasGroup group) : IFadeGroup
{
    public float alpha
    {
        get => group.alpha;
        set => group.alpha = value;
    }
}
