using Ludo.Platform.Services;

namespace Ludo.Client.Core.Platform;

/// <summary>
/// Wraps the rewarded-video service: at most one video loaded, shown when a screen asks, and the
/// service's callbacks raised as "rewarded-ad-…" events. A video has an owner, the screen that asked
/// for it: only that screen acts on the video's events, so one video pays once. The reward itself is
/// asked of the server by the owner after a watched video.
/// </summary>
public class AdsManager : Singleton<AdsManager>
{
    /// <summary>The application's advertisement id; a setting of the build.</summary>
    public const string AppId = "ca-app-pub-0000000000000000~0000000000";

    /// <summary>The rewarded-video unit id; a setting of the build.</summary>
    public const string RewardedUnitId = "ca-app-pub-0000000000000000/0000000000";

    public bool loadingAd;
    public bool adAvailable;
    public bool initialized;
    public IRewardedAds? rewardBasedVideo;

    Action? closedAction;
    bool registered;

    /// <summary>
    /// The screen whose video is on its way or showing, set by <see cref="ShowRewardedAd(object)"/>;
    /// none once the video has closed or could not be had.
    /// </summary>
    public object? Owner { get; set; }

    /// <summary>The video on its way or showing is <paramref name="screen"/>'s.</summary>
    public bool Owns(object screen) => Owner is not null && ReferenceEquals(Owner, screen);

    /// <summary>Shows a video for <paramref name="owner"/>, loading one first when none is ready.</summary>
    public void ShowRewardedAd(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
        ShowRewardedAd();
    }

    public void Initialize()
    {
        loadingAd = false;
        if (initialized) return;
        initialized = true;
        rewardBasedVideo = PlatformServices.Ads;
        try
        {
            rewardBasedVideo.Initialize(AppId);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Advertisements unavailable: " + e.Message);
        }
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo()
    {
        if (!initialized || rewardBasedVideo is null)
        {
            Initialize();
            return;
        }
        if (loadingAd || adAvailable || rewardBasedVideo.IsLoaded) return;
        loadingAd = true;
        Register();
        try
        {
            rewardBasedVideo.Load(RewardedUnitId);
        }
        catch (Exception e)
        {
            HandleRewardBasedVideoFailedToLoad(e.Message);
        }
    }

    public void ShowRewardedAd()
    {
        if (rewardBasedVideo is { } ads && (ads.IsLoaded || adAvailable))
        {
            try
            {
                ads.Show();
            }
            catch (Exception e)
            {
                Debug.LogWarning("The advertisement couldn't be shown: " + e.Message);
            }
            return;
        }
        if (!loadingAd) RequestRewardBasedVideo();
    }

    // Registered before the load starts, so that a service answering at once is heard.
    void Register()
    {
        if (registered || rewardBasedVideo is not { } ads) return;
        registered = true;
        ads.Loaded += HandleRewardBasedVideoLoaded;
        ads.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        ads.Opening += HandleRewardBasedVideoOpening;
        ads.Rewarded += HandleUserEarnedReward;
        ads.Closed += HandleRewardBasedVideoClosed;
        ads.FailedToShow += HandleRewardBasedVideoFailedToShow;
    }

    void Unregister()
    {
        if (!registered || rewardBasedVideo is not { } ads) return;
        registered = false;
        ads.Loaded -= HandleRewardBasedVideoLoaded;
        ads.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        ads.Opening -= HandleRewardBasedVideoOpening;
        ads.Rewarded -= HandleUserEarnedReward;
        ads.Closed -= HandleRewardBasedVideoClosed;
        ads.FailedToShow -= HandleRewardBasedVideoFailedToShow;
    }

    static void Raise(string name) => EventManager.Instance?.TriggerEvent(name);

    public void HandleRewardBasedVideoLoaded()
    {
        loadingAd = false;
        adAvailable = true;
        Raise(EventNames.RewardedAdLoaded);
    }

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
        loadingAd = false;
        Unregister();
        Raise(EventNames.RewardedAdLoadFailed);
        Owner = null;
    }

    public void HandleRewardBasedVideoOpening()
    {
        loadingAd = false;
        adAvailable = false;
        Raise(EventNames.RewardedAdOpening);
    }

    public void HandleUserEarnedReward(AdReward reward) => Raise(EventNames.RewardedAdRewardEarned);

    /// <summary>
    /// A video that could not be shown is gone: the next request loads a fresh one, and the waiting
    /// screen hears the same failure as for a load.
    /// </summary>
    public void HandleRewardBasedVideoFailedToShow(string message)
    {
        adAvailable = false;
        HandleRewardBasedVideoFailedToLoad(message);
    }

    public void HandleRewardBasedVideoClosed()
    {
        Unregister();
        RequestRewardBasedVideo();
        MainThreadDispatcher.Dispatch(closedAction ??= () =>
        {
            Raise(EventNames.RewardedAdClosed);
            Owner = null;
        });
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }
}
