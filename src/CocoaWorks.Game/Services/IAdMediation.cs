namespace CocoaWorks.Game.Services;

/// <summary>What the ad-mediation SDK reports once it is initialised.</summary>
/// <param name="ConsentDialogApplies">Whether this user must be shown the consent dialog.</param>
public sealed record AdSdkConfiguration(bool ConsentDialogApplies);

/// <summary>The ad-mediation SDK: start-up with its key and the user id, the consent dialog, rewarded-video loading.</summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once it is ready (possibly at once).</summary>
    void Initialize(string sdkKey, string userId, Action<AdSdkConfiguration> onInitialized);

    void ShowConsentDialog();

    /// <summary>A rewarded video of the ad unit has loaded.</summary>
    event Action<string>? RewardedAdLoaded;

    /// <summary>Loading a rewarded video of the ad unit failed (unit, error text).</summary>
    event Action<string, string>? RewardedAdLoadFailed;

    void LoadRewardedAd(string adUnitId);
}

/// <summary>The ad-mediation layer in use; the desktop one unless another is installed.</summary>
public static class AdMediation
{
    public static IAdMediation Current { get; set; } = new DesktopAdMediation();
}

/// <summary>
/// The desktop ad layer: there are no ads and no consent to ask for, so it is ready at once and
/// every rewarded video "loads" at once. Rewards are granted by <see cref="VideoGate"/>.
/// </summary>
public sealed class DesktopAdMediation : IAdMediation
{
    public bool IsInitialized { get; private set; }

    /// <summary>Rewarded videos requested so far.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>The user id the SDK was started with.</summary>
    public string? LastUserId { get; private set; }

    public event Action<string>? RewardedAdLoaded;

    // The desktop layer never fails a load.
    public event Action<string, string>? RewardedAdLoadFailed { add { } remove { } }

    public void Initialize(string sdkKey, string userId, Action<AdSdkConfiguration> onInitialized)
    {
        IsInitialized = true;
        LastUserId = userId;
        onInitialized?.Invoke(new AdSdkConfiguration(ConsentDialogApplies: false));
    }

    public void ShowConsentDialog() { }

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequests++;
        RewardedAdLoaded?.Invoke(adUnitId);
    }
}

/// <summary>
/// Rewards that pages offer on a button with a video or ticket icon: confirmed means granted, at
/// once. No video plays and no ticket is spent.
/// </summary>
public static class VideoGate
{
    /// <summary>Grants the reward now. A failing reward step is logged and the game goes on.</summary>
    public static void Confirm(Action grant)
    {
        if (grant == null) return;
        try { grant(); }
        catch (Exception e) { CocoaWorks.Engine.Debug.LogError($"[VideoGate] granting the reward failed: {e}"); }
    }
}
