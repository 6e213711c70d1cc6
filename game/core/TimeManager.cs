namespace Racer.Game.Core;

/// <summary>
/// The game clock: the time read from a public daytime server (TCP port 13) once per start, plus the
/// real time since the application started. Any failure of the query falls back to the device's
/// local time; the query is bounded by connect and read time-outs and a byte cap, so a silent server
/// cannot hold the start-up for long. The server is a setting (default time.nist.gov; the environment
/// variable VELMOOR_TIME_SERVER gives "host" or "host:port").
/// </summary>
public static class TimeManager
{
    public const string DefaultTimeServerHost = "time.nist.gov";
    public const int DaytimePort = 13;
    public const string ServerVariable = "VELMOOR_TIME_SERVER";

    /// <summary>A daytime answer is one short line; anything longer is not one.</summary>
    public const int MaxAnswerBytes = 256;

    /// <summary>The answer's date starts here and runs for <see cref="DateLength"/> characters.</summary>
    public const int DateStart = 7;
    public const int DateLength = 17;

    // The clock's settings and start time, per engine: each starts from the environment's server.
    private static readonly EngineLocal<Clock> _clock = new(static () => new Clock());

    public static string timeServerHost { get => _clock.Value!.Host; set => _clock.Value!.Host = value; }

    public static int timeServerPort { get => _clock.Value!.Port; set => _clock.Value!.Port = value; }

    public static TimeSpan connectTimeout { get => _clock.Value!.ConnectTimeout; set => _clock.Value!.ConnectTimeout = value; }

    public static TimeSpan readTimeout { get => _clock.Value!.ReadTimeout; set => _clock.Value!.ReadTimeout = value; }

    /// <summary>When the application started, as read from the network; the zero date until <see cref="SaveAppStartTime"/>.</summary>
    public static DateTime getAppStartTime() => _clock.Value!.AppStartTime;

    public static void SaveAppStartTime() => _clock.Value!.AppStartTime = GetNetworkTime();

    /// <summary>The start time plus the real seconds since start-up (to the millisecond).</summary>
    public static DateTime GetCurrentTime()
    {
        var seconds = GameTime.RealtimeSinceStartup;
        return getAppStartTime().AddMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
    }

    /// <summary>The server's time in the device's time zone, or the device's local time when anything fails.</summary>
    public static DateTime GetNetworkTime()
    {
        var host = timeServerHost;
        try
        {
            if (string.IsNullOrWhiteSpace(host)) return Fallback("no time server is set");
            var answer = TcpQuery.ReadAll(host, timeServerPort, connectTimeout, readTimeout, MaxAnswerBytes);
            if (!answer.Succeeded) return Fallback(answer.Error ?? "the query failed");
            if (answer.Truncated) return Fallback($"{host} answered more than {MaxAnswerBytes} bytes");
            var text = answer.Text;
            if (text.Length < DateStart + DateLength) return Fallback($"{host} answered only {text.Length} characters");
            var date = text.Substring(DateStart, DateLength);
            if (!DateText.TryReadNetworkClock(date, out var utc)) return Fallback($"{host} answered '{date}', not a date");
            return utc.ToLocalTime();
        }
        catch (Exception e)
        {
            return Fallback(e.Message);
        }
    }

    private static DateTime Fallback(string why)
    {
        Log.Info($"Network clock unavailable ({why}); the device's clock is used.");
        return DeviceNow();
    }

    /// <summary>The device's own local clock: the network clock's fallback, and the time the device's notification centre keeps.</summary>
#pragma warning disable RS0030 // the one read of the device's clock
    public static DateTime DeviceNow() => DateTime.Now;
#pragma warning restore RS0030

    private sealed class Clock
    {
        public DateTime AppStartTime = DateTime.MinValue;
        public TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);
        public TimeSpan ReadTimeout = TimeSpan.FromSeconds(3);
        public string Host;
        public int Port;

        public Clock() => (Host, Port) = ServerFromEnvironment();
    }

    private static (string Host, int Port) ServerFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(ServerVariable)?.Trim();
        if (string.IsNullOrEmpty(value)) return (DefaultTimeServerHost, DaytimePort);
        var colon = value.LastIndexOf(':');
        if (colon > 0 && int.TryParse(value.AsSpan(colon + 1), out var port) && port is > 0 and <= 65535) return (value[..colon], port);
        return (value, DaytimePort);
    }
}
