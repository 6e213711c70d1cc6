using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>Where the race reads network time (a test may give it a manual clock).</summary>
public static class RaceServices
{
    static RaceServices()
    {
        StaticState.Register(() => NetworkTimeSource = null);
    }

    /// <summary>The clock of network time; the networking client's when null.</summary>
    public static Func<double>? NetworkTimeSource { get; set; }

    /// <summary>Network time in seconds as <paramref name="client"/> sees it.</summary>
    public static double NetworkTime(NetClient client) => NetworkTimeSource?.Invoke() ?? client.Time;
}
