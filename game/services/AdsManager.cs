using Racer.Game.Core;

namespace Racer.Game.Services;

/// <summary>
/// The rewarded videos: the free loot box of the main menu may be opened early by watching one. Each
/// request is answered once: the first end the service reports (viewed, skipped, failed or an error)
/// settles it, and a report that comes after, or with no request open, grants nothing.
/// </summary>
public sealed class AdsManager : SingletonBehaviour<AdsManager>, IAdsListener, IRewardedAds
{
    public delegate void AnalyticsTrackAds(AdEventType type, AnalyticsAds record);

    public const string PLACEMENT = "rewardedVideo";
    public const string GAME_ID = "3917245";
    public const string PROVIDER = "Velmoor local adverts";
    public const string SDK_VERSION = "1.0";

    public Action? onRewardedAdViewed;
    public Action? onRewardedAdError;
    public long adRequestTimeTicks;
    public LocalAdsService? service;
    private bool _requestOpen;

    public static event AnalyticsTrackAds? analyticsTrackAds
    {
        add => _analyticsTrackAds.Add(value);
        remove => _analyticsTrackAds.Remove(value);
    }

    private static readonly EngineEvent<AnalyticsTrackAds> _analyticsTrackAds = new();

    public long adRequestTimeMS => adRequestTimeTicks / TimeSpan.TicksPerMillisecond;

    /// <summary>True while a video has been asked for and has not ended.</summary>
    public bool IsRequestOpen => _requestOpen;

    protected override void AwakeSingle()
    {
        service ??= GameObject.GetComponent<LocalAdsService>() ?? GameObject.AddComponent<LocalAdsService>();
    }

    protected override void Start()
    {
        if (service == null) return;
        service.listener = this;
        service.Initialize(GAME_ID, false);
    }

    public bool IsAdsReady() => service?.IsReady() == true;

    /// <summary>Shows a rewarded video; <paramref name="viewed"/> runs once if it is watched to the end.</summary>
    public void ShowRewardedVideo(Action? viewed, Action? error)
    {
        onRewardedAdViewed = viewed;
        onRewardedAdError = error;
        adRequestTimeTicks = TimeManager.DeviceNow().TimeOfDay.Ticks;
        _requestOpen = true;
        if (service == null)
        {
            OnAdsError("no ads service");
            return;
        }
        service.listener = this;
        service.Show(PLACEMENT);
    }

    public void TrackAds(int timeLoading, string status, string errrorMsg, AdEventType type)
    {
        if (_analyticsTrackAds.Handlers == null) return;
        _analyticsTrackAds.Handlers?.Invoke(type, new AnalyticsAds
        {
            adClicked = true, adEcpm = 0, adLeftApp = false, adProvider = PROVIDER, adProviderVersion = SDK_VERSION, adSdkVersion = SDK_VERSION,
            adType = "REWARDED_ADS", adWaterfallIndex = 0, adPoint = "FREE_LOOTBOX",
            adStatus = status, adProvidedError = errrorMsg, adRequestTimeMS = timeLoading,
        });
    }

    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsError(string message)
    {
        Settle()?.error?.Invoke();
        TrackAds(0, "FAILED", message, AdEventType.REQUEST);
    }

    public void OnAdsStarted(string placementId) =>
        TrackAds((int)Math.Max(0, (TimeManager.DeviceNow().TimeOfDay.Ticks - adRequestTimeTicks) / TimeSpan.TicksPerMillisecond), "SUCCESS", "", AdEventType.SHOW);

    public void OnAdsFinished(string placementId, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Settle()?.error?.Invoke();
                break;
            case ShowResult.Skipped:
                Settle();
                TrackAds(0, "SKIPPED", "", AdEventType.CLOSED);
                break;
            case ShowResult.Finished:
                Settle()?.viewed?.Invoke();
                TrackAds(0, "VIEWED", "", AdEventType.CLOSED);
                break;
        }
    }

    /// <summary>Closes the open request and hands back its callbacks; null when no request was open.</summary>
    private (Action? viewed, Action? error)? Settle()
    {
        if (!_requestOpen) return null;
        _requestOpen = false;
        var callbacks = (onRewardedAdViewed, onRewardedAdError);
        onRewardedAdViewed = null;
        onRewardedAdError = null;
        return callbacks;
    }
}
