/*
 * Checks how ServerClock turns timed answers into server time. Times are passed in as numbers, so
 * nothing waits, and each offset is the server time less the midpoint of sent and received.
 */
using Racer.Platform.Net;

namespace Racer.Platform.Tests.Net;

public sealed class ServerClockTests
{
    [Fact]
    public void TheQuickestRoundTripSetsTheOffset()
    {
        var clock = new ServerClock();
        clock.Seed(serverTime: 50.3, localNow: 0);
        Assert.Equal(55.3, clock.Now(5), 6);

        // The server is 50 s ahead. A slow answer (0.4 s, asymmetric) misleads; the quick one does not.
        clock.AddSample(sent: 10, serverTime: 60.35, received: 10.4);
        clock.AddSample(sent: 11, serverTime: 61.005, received: 11.01);
        clock.AddSample(sent: 12, serverTime: 62.3, received: 12.5);
        Assert.Equal(70.0, clock.Now(20), 3);
        Assert.True(clock.RoundTrip > 0.01);
    }

    [Fact]
    public void TimeHoldsStillRatherThanRunBackwards()
    {
        var clock = new ServerClock();
        clock.AddSample(sent: 0, serverTime: 10.2, received: 0.2);
        var before = clock.Now(1);
        Assert.Equal(11.1, before, 6);
        // Lowers the offset from 10.1 to 9.5. At 1.5 that gives 11.0, still below the 11.1 already
        // shown, so the clock holds; at 2 it gives 11.5 and moves on.
        clock.AddSample(sent: 1, serverTime: 10.505, received: 1.01);
        Assert.Equal(before, clock.Now(1.02));
        Assert.Equal(before, clock.Now(1.5));
        Assert.True(clock.Now(2) > before);
    }

    [Fact]
    public void NegativeRoundTripsAreIgnored()
    {
        var clock = new ServerClock();
        clock.AddSample(sent: 5, serverTime: 1000, received: 4);
        Assert.False(clock.HasSample);
    }
}
