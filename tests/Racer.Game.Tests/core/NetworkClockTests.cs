/*
 * Checks how TimeManager asks a time server for the date and how the game clock runs on from the
 * answer. A DaytimeServer on the local machine plays a fixed answer or stays silent, and UseServer
 * points TimeManager's static settings at its port. A good answer is turned into local time; a
 * failed query gives the device clock. The last two tests drive engine frames, so the clock's
 * progress is exact.
 */
using Racer.Game.Core;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class NetworkClockTests
{
    // A loopback server answers at once; the time-outs are long so that a busy machine never reaches them, except
    // where a test is about the time-out itself.
    private static void UseServer(int port, double readSeconds = 30)
    {
        Engine.StartFresh();
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = port;
        TimeManager.connectTimeout = TimeSpan.FromSeconds(30);
        TimeManager.readTimeout = TimeSpan.FromSeconds(readSeconds);
    }

    /// <summary>
    /// Thirty seconds either way leaves room for a slow run, yet is far too narrow for a date taken
    /// from one of the fixed answers.
    /// </summary>
    private static void AssertDeviceTime(DateTime t) =>
        Assert.InRange((t - DateTime.Now).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(30));

    /// <summary>
    /// The year has two digits: 24 is read as 2024, but 30 as 1930 and 87 as 1987. The last row
    /// ends right after the seconds, so nothing behind them is required.
    /// </summary>
    [Theory]
    [InlineData("\n60369 24-02-22 23:59:58 00 0 0  12.3 UTC(NIST) * \n", 2024, 2, 22, 23, 59, 58)]
    [InlineData("\n47161 87-12-31 08:00:00 00 0 0 50.0 UTC(NIST) * \n", 1987, 12, 31, 8, 0, 0)]
    [InlineData("\n12345 30-01-01 00:00:01", 1930, 1, 1, 0, 0, 1)]
    public void A_well_formed_answer_gives_the_server_time_in_local_time(string answer, int y, int mo, int d, int h, int mi, int s)
    {
        using var server = new DaytimeServer(answer);
        UseServer(server.Port);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).ToLocalTime(), TimeManager.GetNetworkTime());
    }

    /// <summary>
    /// The first answer stops before the seconds, the second has a T where a space must stand, and
    /// the third is empty.
    /// </summary>
    [Theory]
    [InlineData("\n60369 24-02-22 23:59")]
    [InlineData("\n60369 24-02-22T23:59:58 00 0 0 UTC \n")]
    [InlineData("")]
    public void A_short_or_foreign_answer_falls_back_to_the_device_clock(string answer)
    {
        using var server = new DaytimeServer(answer);
        UseServer(server.Port);
        AssertDeviceTime(TimeManager.GetNetworkTime());
    }

    [Fact]
    public void A_silent_server_is_left_by_the_read_time_out_for_the_device_clock()
    {
        using var server = new DaytimeServer(null);
        UseServer(server.Port, readSeconds: 0.3);
        AssertDeviceTime(TimeManager.GetNetworkTime());
        // Shows that the client closed the connection itself, which the returned time alone would
        // not prove.
        Assert.True(server.WaitForHangUp(), "the clock's query waited for the server to give up instead of timing out itself");
    }

    [Fact]
    public void A_refused_connection_falls_back_to_the_device_clock()
    {
        UseServer(DaytimeServer.RefusingPort());
        AssertDeviceTime(TimeManager.GetNetworkTime());
    }

    [Fact]
    public void The_game_clock_runs_on_from_the_network_time_by_real_time()
    {
        using var server = new DaytimeServer("\n60369 24-02-22 23:59:58 00 0 0  12.3 UTC(NIST) * \n");
        UseServer(server.Port);
        var engine = Engine.Current;
        engine.RunFrames(5, 0.5);
        TimeManager.SaveAppStartTime();
        var start = new DateTime(2024, 2, 22, 23, 59, 58, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(start, TimeManager.getAppStartTime());

        engine.RunFrames(600, 0.1);
        // The clock adds the engine's whole running time to the network time: 5 × 0.5 s before the
        // query and 600 × 0.1 s after it make 62.5 s.
        Assert.Equal(start.AddSeconds(62.5), TimeManager.GetCurrentTime());
    }

    [Fact]
    public void Without_a_query_the_clock_counts_from_the_zero_date()
    {
        Engine.StartFresh();
        Engine.Current.RunFrames(4, 0.25);
        Assert.Equal(DateTime.MinValue.AddSeconds(1), TimeManager.GetCurrentTime());
    }
}
