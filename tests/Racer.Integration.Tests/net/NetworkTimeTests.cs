/*
 * Checks that a client's Time stays close to the server's clock and never runs backwards, on a
 * plain link and on a delayed one that loses packets. The server lives in the same process, so its
 * clock can be read directly before and after the client's.
 */
using Racer.Platform.Net;
using Racer.Net.Transport;

namespace Racer.Integration.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class NetworkTimeTests
{
    [Fact]
    public void ClientsAgreeWithTheServerClockAndNeverRunBackwards()
    {
        using var h = new NetHarness();
        var near = h.NewClient("near");
        var far = h.NewClient("far", new LinkConditions(DelayMs: 40, JitterMs: 8, LossPercent: 5, Seed: 3));
        // With 40 ms of delay each way a round trip takes at least 80 ms, so the far client must
        // have measured its real link first.
        h.Pump(() => near.RoundTripTime > 0 && far.RoundTripTime >= 80, "both clocks have samples");

        var last = new Dictionary<NetClient, double> { [near] = double.MinValue, [far] = double.MinValue };
        var worst = new Dictionary<NetClient, double> { [near] = 0, [far] = 0 };
        var samples = 0;
        // The sampling is done inside the condition, which Pump evaluates once before each step.
        h.Pump(() =>
        {
            foreach (var c in new[] { near, far })
            {
                var before = h.Server.Time;
                var t = c.Time;
                var after = h.Server.Time;
                // The error is zero if t lies between the two server readings. With before 10.000,
                // after 10.001 and t 9.990 it is 0.010.
                var error = Math.Max(0, Math.Max(before - t, t - after));
                Assert.True(t >= last[c], $"{c.NickName}'s time ran backwards from {last[c]} to {t}");
                last[c] = t;
                // The first 401 passes are checked for order only, which leaves the clock
                // estimates time to settle before their error counts.
                if (samples > 400) worst[c] = Math.Max(worst[c], error);
            }
            return ++samples > 1500;
        }, "the clocks have been watched for a while");

        Assert.True(worst[near] < 0.01, $"near client off by {worst[near]:0.0000} s");
        Assert.True(worst[far] < 0.03, $"delayed client off by {worst[far]:0.0000} s");
        Assert.True(Math.Abs(near.Time - far.Time) < 0.0625);
    }
}
