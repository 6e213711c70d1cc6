using System.Globalization;
using Racer.Net.Transport;

namespace Racer.Platform.Net;

/// <summary>Where the client finds the room server and how it talks to it. Change before connecting.</summary>
public sealed class NetSettings
{
    public const string DefaultHost = NetDefaults.Host;
    public const int DefaultPort = NetDefaults.Port;
    public const string DefaultRegion = NetDefaults.Region;

    /// <summary>The network version the game connects with.</summary>
    public const string DefaultGameVersion = NetDefaults.GameVersion;

    public const string HostVariable = "RACER_SERVER_HOST";
    public const string PortVariable = "RACER_SERVER_PORT";
    public const string RegionVariable = "RACER_SERVER_REGION";

    public string Host { get; set; } = DefaultHost;

    public int Port { get; set; } = DefaultPort;

    /// <summary>A region to ask for instead of the best one; null or empty for none.</summary>
    public string? FixedRegion { get; set; }

    /// <summary>Simulated delay and loss (tests).</summary>
    public LinkConditions Conditions { get; set; } = LinkConditions.None;

    /// <summary>Seconds between clock pings once the first quick ones are done.</summary>
    public double PingInterval { get; set; } = 1.0;

    /// <summary>Seconds the client waits for the server to accept it before giving up.</summary>
    public double ConnectTimeout { get; set; } = 10.0;

    /// <summary>The defaults, with the host, port and region taken from the environment when set there.</summary>
    public static NetSettings FromEnvironment()
    {
        var s = new NetSettings();
        var host = Environment.GetEnvironmentVariable(HostVariable);
        if (!string.IsNullOrWhiteSpace(host)) s.Host = host.Trim();
        var port = Environment.GetEnvironmentVariable(PortVariable);
        if (int.TryParse(port, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536) s.Port = p;
        else if (!string.IsNullOrWhiteSpace(port)) Log.Warn($"{PortVariable}='{port}' is not a port number; using {s.Port}.");
        var region = Environment.GetEnvironmentVariable(RegionVariable);
        if (!string.IsNullOrWhiteSpace(region)) s.FixedRegion = region.Trim();
        return s;
    }

    public NetSettings Clone() => (NetSettings)MemberwiseClone();
}
