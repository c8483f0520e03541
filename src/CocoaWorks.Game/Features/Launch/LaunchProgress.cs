namespace CocoaWorks.Game.Features.Launch;

/// <summary>The launch's stages in their order; the launch screen's bar follows them.</summary>
public enum LaunchStage
{
    Starting,
    WaitingForUserId,
    StartingAds,
    LoggingIn,
    Downloading,
    Preparing,
    LoadingGame,
    Done,
}

/// <summary>
/// How far the launch has come, as plain state the launch screen reads each frame: the stage,
/// its index and fraction for the bar, and the text id of the status line ("Connecting…" while
/// the login is being retried).
/// </summary>
public sealed class LaunchProgress
{
    public const string TitleTextId = "launch_title";
    public const string LoadingTextId = "launch_loading";
    public const string ConnectingTextId = "launch_connecting";

    public LaunchStage Stage { get; private set; } = LaunchStage.Starting;

    public int StepIndex => (int)Stage;

    public int StepCount => (int)LaunchStage.Done;

    /// <summary>0 at the start, 1 once the game scene is loading.</summary>
    public float Fraction => Math.Clamp(StepIndex / (float)(StepCount - 1), 0f, 1f);

    /// <summary>True while the login has failed and is being retried.</summary>
    public bool Connecting { get; internal set; }

    public string StatusTextId => Connecting ? ConnectingTextId : LoadingTextId;

    /// <summary>One-second waits made for the user id.</summary>
    public int UserIdWaits { get; internal set; }

    /// <summary>Seconds from the start of the sequence to the game scene's request; negative until then.</summary>
    public float SceneRequestedAfter { get; internal set; } = -1f;

    internal void Enter(LaunchStage stage)
    {
        if (stage > Stage) Stage = stage;
        if (stage != LaunchStage.LoggingIn) Connecting = false;
    }
}
