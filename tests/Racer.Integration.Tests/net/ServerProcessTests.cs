/*
 * Floods a separate server process with huge messages and checks that it cuts the senders off,
 * keeps its room and does not buffer what they send. Memory is read once the host's room stands
 * and compared with the process's peak at the end, so even a short spike counts. `Until` drives
 * the raw clients, which progress only when polled.
 */
using System.Diagnostics;
using Racer.Net.Protocol;

namespace Racer.Integration.Tests.Net;

/// <summary>Attacks on the room server run as its own process, where its memory shows.</summary>
public sealed class ServerProcessTests
{
    private static readonly ClientMessage.RoomSetup Setup = new(4, true, true, new PropertyTable(), []);

    [Fact]
    public void HugeMessagesAreRefusedWhileArrivingAndMemoryStaysFlat()
    {
        using var server = new RoomServerProcess();
        using var host = new RawClient(server.Port, "host");
        Until(() => host.Welcomed, host, "the host connects");
        host.Send(new ClientMessage.CreateRoom("calm", Setup, "host", new PropertyTable()));
        Until(() => host.Actor == 1, host, "the host makes a room");
        var before = server.MemoryMiB().Now;

        var flooders = Enumerable.Range(0, 5).Select(i => new RawClient(server.Port, $"flood {i}")).ToList();
        try
        {
            foreach (var f in flooders) Until(() => f.Welcomed, f, "a flooder connects");
            // Five messages of 20 MiB are 100 MiB: a server holding them all in full would break
            // the limit of 100 MiB growth checked at the end.
            var huge = new byte[20 * 1024 * 1024];
            huge[0] = (byte)ClientOpcode.Rpc;
            foreach (var f in flooders) f.Send(huge);
            foreach (var f in flooders) Until(() => f.Closed, f, "the flooder is cut off");
            Assert.All(flooders, f => Assert.Equal(DisconnectCode.ProtocolViolation, f.CloseCode));
        }
        finally
        {
            foreach (var f in flooders) f.Dispose();
        }

        using var guest = new RawClient(server.Port, "guest");
        Until(() => guest.Welcomed, guest, "a guest connects after the flood");
        guest.Send(new ClientMessage.JoinRandom(new PropertyTable(), 4, "guest", new PropertyTable()));
        // The flooders never joined a room, so the guest is the second actor beside the host.
        Until(() => guest.Actor == 2, guest, "the guest joins the host's room");
        var (_, peak) = server.MemoryMiB();
        Assert.False(server.HasExited);
        Assert.True(peak - before < 100, $"the server grew from {before:0} to a peak of {peak:0} MiB");
    }

    /// <summary>
    /// Only the given client is polled, so `done` should depend on that client's state.
    /// </summary>
    private static void Until(Func<bool> done, RawClient client, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > 30) Assert.Fail($"timed out waiting until {what}");
            client.Poll();
            Thread.Sleep(2);
        }
    }
}
