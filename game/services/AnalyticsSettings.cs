namespace Racer.Game.Services;

/// <summary>
/// The analytics and attribution service's keys, endpoints and token. They are settings of the
/// installation (the environment), never built in, and never written to a log or an event line.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string DEV_KEY_VARIABLE = "VELMOOR_ANALYTICS_DEV_KEY";
    public const string LIVE_KEY_VARIABLE = "VELMOOR_ANALYTICS_LIVE_KEY";
    public const string COLLECT_URL_VARIABLE = "VELMOOR_ANALYTICS_COLLECT_URL";
    public const string ENGAGE_URL_VARIABLE = "VELMOOR_ANALYTICS_ENGAGE_URL";
    public const string ATTRIBUTION_TOKEN_VARIABLE = "VELMOOR_ATTRIBUTION_TUTORIAL_TOKEN";

    public string developmentKey = "";
    public string liveKey = "";
    public bool useLiveKey = true;
    public string collectUrl = "";
    public string engageUrl = "";
    public bool reportApplicationVersion = true;
    public string tutorialCompletedToken = "";

    public static AnalyticsSettings FromEnvironment() => new()
    {
        developmentKey = Read(DEV_KEY_VARIABLE),
        liveKey = Read(LIVE_KEY_VARIABLE),
        collectUrl = Read(COLLECT_URL_VARIABLE),
        engageUrl = Read(ENGAGE_URL_VARIABLE),
        tutorialCompletedToken = Read(ATTRIBUTION_TOKEN_VARIABLE),
    };

    /// <summary>The key in use is set (a 32-digit key).</summary>
    public bool HasKey => IsKey(useLiveKey ? liveKey : developmentKey);

    public static bool IsKey(string key) => key.Length == 32 && key.All(char.IsAsciiDigit);

    private static string Read(string name) => Environment.GetEnvironmentVariable(name)?.Trim() ?? "";

    /// <summary>Says which settings are present, never their values.</summary>
    public override string ToString() =>
        $"analytics key {(HasKey ? "set" : "not set")}, collect endpoint {(collectUrl.Length > 0 ? "set" : "not set")}, attribution token {(tutorialCompletedToken.Length > 0 ? "set" : "not set")}";
}
