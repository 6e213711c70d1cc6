/*
 * Runs the race of RaceScenario with several numbers of players and links, and once offline, and
 * holds all runs to the same result in Check. Online, the clients start one after another while
 * the harness pumps server, clients and engine; offline, a single unconnected client goes through
 * the same callbacks.
 */
using Racer.Platform.Net;
using Racer.Net.Transport;

namespace Racer.Integration.Tests.Net;

[Collection(NetCollection.Name)]
public sealed class RaceScenarioTests
{
    /// <summary>
    /// The rows give humans, runners and bad links. Bots fill the difference: 1 and 2 give one bot,
    /// 2 and 4 give two, and the last row has none but runs with delay and loss.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 4, false)]
    [InlineData(4, 4, true)]
    public void TheRaceRunsOnline(int humans, int runners, bool troubledLinks)
    {
        using var h = new NetHarness();
        RaceScenario.AddTemplates(h.Templates);
        // Delay grows with the index, from 0 ms for p1 to 30 ms for p4, and each client has its
        // own seed from 11 to 14.
        var clients = Enumerable.Range(0, humans)
            .Select(i => h.NewClient($"p{i + 1}", troubledLinks ? new LinkConditions(DelayMs: 10 * i, JitterMs: 6, LossPercent: 8, Seed: 11 + i) : null))
            .ToList();
        var referees = new List<RaceScenario.Referee>();
        foreach (var c in clients)
        {
            referees.Add(RaceScenario.Start(c, runners, humans));
            // The next client starts only when this one is in, so that it finds the room instead
            // of creating a second one.
            h.Pump(() => c.InRoom, $"{c.NickName} finds the room");
        }
        h.Pump(() => referees.All(r => r.Results != null), "every client has the results", 30);
        Check(clients, referees, runners);
        Assert.False(clients[0].CurrentRoom!.IsOpen);
    }

    [Fact]
    public void TheSameRaceRunsOffline()
    {
        using var h = new NetHarness();
        RaceScenario.AddTemplates(h.Templates);
        var client = h.NewClient("solo", connect: false);
        // Attached before offline mode is switched on, because that switch already gives the
        // "connected" notice.
        var log = CallbackRecorder.On(client);
        client.OfflineMode = true;
        var referee = RaceScenario.Start(client, 2, 1);
        // No pumping comes before this: offline, the room is joined inside Start. The log has no
        // failed random join, so the referee never creates a room of its own and the room has no
        // custom properties.
        Assert.True(client.InRoom);
        Assert.Equal(["connected", "joined", "player props solo {PlayerPosition=1}"], log.Lines);
        Assert.Empty(client.CurrentRoom!.CustomProperties);
        h.Pump(() => referee.Results != null, "the offline race ends");
        Check([client], [referee], 2);
        Assert.Equal(1, client.LocalPlayer.CustomProperties["PlayerPosition"]);
    }

    private static void Check(IReadOnlyList<NetClient> clients, IReadOnlyList<RaceScenario.Referee> referees, int runners)
    {
        Assert.All(referees, r => Assert.Equal([4, 3, 2, 1, 0], r.Countdown));
        Assert.All(referees, r => Assert.Equal(referees[0].Results, r.Results));
        Assert.Equal(runners, referees[0].Results!.Length);
        foreach (var c in clients)
        {
            var copies = referees[0].Results!.Select(id => c.GetView(id)).ToList();
            Assert.All(copies, Assert.NotNull);
            // Each client owns one runner that is not a bot: its own.
            Assert.Equal(1, copies.Count(v => v!.IsMine && !v.IsRoomObject));
            // With 4 runners and 2 clients, 2 copies must be room objects, and only the master may
            // count them as its own.
            Assert.Equal(runners - clients.Count, copies.Count(v => v!.IsRoomObject));
            Assert.All(copies.Where(v => v!.IsRoomObject), v => Assert.Equal(c.IsMasterClient, v!.IsMine));
            Assert.All(copies, v => Assert.NotEmpty(v!.GetComponent<RaceScenario.ScenarioRunner>()!.Data));
        }
    }
}
