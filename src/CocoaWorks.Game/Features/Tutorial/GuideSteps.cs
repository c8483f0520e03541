namespace CocoaWorks.Game.Features.Tutorial;

/// <summary>What a step puts on screen.</summary>
public enum GuideKind
{
    /// <summary>No step with this number: showing it does nothing.</summary>
    None,
    /// <summary>A dialog that moves on after a few seconds or a fresh press.</summary>
    Dialog,
    /// <summary>A hole over the building the camera looks at (the step's focus names it; the camera stays).</summary>
    TapCentre,
    /// <summary>A page's button highlighted; the page itself moves the step on.</summary>
    Button,
    /// <summary>A hole over the free-coin car.</summary>
    TapCar,
    /// <summary>The collect at the last step: the tutorial ends.</summary>
    End,
}

/// <summary>Where the camera goes before a step shows.</summary>
public enum GuideFocus { None, Plantation, Factory, Office, Car }

public readonly record struct GuideStep(GuideKind Kind, string? Text, GuideFocus Focus, int EventId);

/// <summary>How a start of the game scene treats the saved step.</summary>
public enum GuideEntry
{
    /// <summary>A fresh save: run the tutorial.</summary>
    Start,
    /// <summary>Already over: nothing to do (and nothing to report again).</summary>
    Over,
    /// <summary>Begun and left (a quit mid-way) or a save from before the tutorial: end it quietly, hand over the game.</summary>
    EndQuietly,
}

/// <summary>
/// The first-run tutorial as numbers: which step shows what, and which step each player action
/// leads to. Null means "not at this step: nothing happens".
/// </summary>
public static class GuideSteps
{
    public const int Last = 18;
    public const float DialogSeconds = 4f;

    public static readonly string PlantationItem = "EfficiencyOfWorkers";
    public static readonly string FactoryItem = "GoodsCapacity1";
    public static readonly string OfficeItem = "ChocolateUnitPrice";

    private static readonly GuideStep[] Table =
    {
        new(GuideKind.Dialog, "tutorial_des_1", GuideFocus.None, 11101),
        new(GuideKind.Dialog, "tutorial_des_2", GuideFocus.Plantation, 11102),
        new(GuideKind.TapCentre, null, GuideFocus.Plantation, 11103),
        new(GuideKind.Button, null, GuideFocus.None, 11104),
        new(GuideKind.Button, null, GuideFocus.None, 11105),
        new(GuideKind.Dialog, "tutorial_des_3", GuideFocus.None, 11201),
        new(GuideKind.Dialog, "tutorial_des_4", GuideFocus.Factory, 11202),
        new(GuideKind.TapCentre, null, GuideFocus.Factory, 11203),
        new(GuideKind.Button, null, GuideFocus.None, 11204),
        new(GuideKind.Button, null, GuideFocus.None, 11205),
        new(GuideKind.Dialog, "tutorial_des_5", GuideFocus.None, 11301),
        new(GuideKind.Dialog, "tutorial_des_6", GuideFocus.Office, 11302),
        new(GuideKind.TapCentre, null, GuideFocus.Office, 11303),
        new(GuideKind.Button, null, GuideFocus.None, 11304),
        new(GuideKind.Button, null, GuideFocus.None, 11305),
        new(GuideKind.Dialog, "tutorial_des_7", GuideFocus.None, 11401),
        new(GuideKind.Dialog, "tutorial_des_8", GuideFocus.None, 11402),
        new(GuideKind.TapCar, null, GuideFocus.Car, 11403),
        // Shown by the free-coin page; showing it afterwards (the collect) ends the tutorial.
        new(GuideKind.End, null, GuideFocus.None, 11999),
    };

    /// <summary>What showing a step does; an unknown number is a step of kind None.</summary>
    public static GuideStep At(int step) => step >= 0 && step < Table.Length ? Table[step] : new GuideStep(GuideKind.None, null, GuideFocus.None, 0);

    /// <summary>The start of the game scene: a fresh save starts the tutorial, any save with progress has it done.</summary>
    public static GuideEntry Entry(int saved, bool hasProgress) => saved switch
    {
        GuideData.Over => GuideEntry.Over,
        0 when !hasProgress => GuideEntry.Start,
        _ => GuideEntry.EndQuietly,
    };

    /// <summary>An upgrades page row was built: the prompt step that waits for that row moves on to its button.</summary>
    public static int? RowBuilt(int step, string sheet) => (step, sheet) switch
    {
        (2, _) when sheet == PlantationItem => 3,
        (7, _) when sheet == FactoryItem => 8,
        (12, _) when sheet == OfficeItem => 13,
        _ => null,
    };

    /// <summary>The highlighted upgrade was bought: point at the close button.</summary>
    public static int? Upgraded(int step) => step is 3 or 8 or 13 ? step + 1 : null;

    /// <summary>
    /// The upgrades page closed. After the upgrade the next dialog follows; closed before it (Back),
    /// the tap prompt comes again rather than leaving a step nothing on screen can finish.
    /// </summary>
    public static int? PageClosed(int step) => step switch
    {
        4 or 9 or 14 => step + 1,
        3 or 8 or 13 => step - 1,
        _ => null,
    };

    /// <summary>The event of a page closed before its upgrade (11106, 11206, 11306), 0 for none.</summary>
    public static int ClosedEarlyEvent(int step) => step is 3 or 8 or 13 ? 11106 + (step - 3) / 5 * 100 : 0;

    /// <summary>The free-coin page opened: at the car prompt, its collect button is next.</summary>
    public static int? FreeCoinOpened(int step) => step == 17 ? 18 : null;

    /// <summary>Whether the car may be tapped now (tutorial over, or its prompt).</summary>
    public static bool CarTappable(int step) => step is GuideData.Over or 17;
}

/// <summary>
/// The auto-advance of a dialog step: on after <see cref="GuideSteps.DialogSeconds"/>, or on a
/// press that began after the dialog was shown (a finger still down from the last step does not count).
/// </summary>
public sealed class DialogTimer
{
    private bool _running;
    private float _elapsed;
    private long _startFrame;

    public bool Running => _running;

    public void Start(long frame)
    {
        _running = true;
        _elapsed = 0f;
        _startFrame = frame;
    }

    public void Stop()
    {
        _running = false;
        _elapsed = 0f;
    }

    /// <summary>One frame; <paramref name="pressBegan"/> is a press that went down this frame. True: move on (once).</summary>
    public bool Tick(long frame, float deltaTime, bool pressBegan)
    {
        if (!_running) return false;
        if (float.IsFinite(deltaTime) && deltaTime > 0f) _elapsed += deltaTime;
        var fresh = pressBegan && frame > _startFrame;
        if (_elapsed <= GuideSteps.DialogSeconds && !fresh) return false;
        Stop();
        return true;
    }
}
