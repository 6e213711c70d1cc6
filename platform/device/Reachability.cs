using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>
/// Whether the internet counts as reachable. A setting, not a probe: on by default; off when the
/// environment variable VELMOOR_OFFLINE is 1 or true, or after <see cref="SetReachable"/>(false).
/// </summary>
public static class Reachability
{
    public const string OfflineVariable = "VELMOOR_OFFLINE";

    private static readonly EngineLocal<bool?> _override = new();

    public static NetworkReachability Current =>
        IsReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public static bool IsReachable => _override.Value ?? !OfflineByEnvironment();

    /// <summary>Overrides the setting for this run; null goes back to the environment.</summary>
    public static void SetReachable(bool? reachable) => _override.Value = reachable;

    private static bool OfflineByEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(OfflineVariable);
        return value != null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
    }
}
