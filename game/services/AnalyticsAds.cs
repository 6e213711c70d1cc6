/*
 * Carries the details of one advert moment from AdsManager, which fills it, to AnalyticsManager,
 * which picks the fields each event needs; texts start empty, not null.
 */
namespace Racer.Game.Services;

/// <summary>The report of one advert moment.</summary>
public sealed class AnalyticsAds
{
    public bool adClicked;
    public int adEcpm;
    public bool adLeftApp;
    public string adProvider = "";
    public string adProviderVersion = "";
    public string adSdkVersion = "";
    public string adType = "";
    public int adWaterfallIndex;
    public string adPoint = "";
    public string adStatus = "";
    public string adProvidedError = "";
    public int adRequestTimeMS;
}
