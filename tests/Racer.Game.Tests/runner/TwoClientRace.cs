using System.Diagnostics;
using Racer.Game.Runner;
using Racer.Platform.Objects;
using Racer.RoomServer;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// A room server on a free loopback port and two game clients, each with its own engine in this process, in one
/// room on the same race map, stepped together on the manual clock. After every frame both clients mark the frame
/// through the server and the test waits until each has heard both marks, twice (so a call answered on arrival is
/// in too): whatever one client sent in a frame has reached the other before the next frame, however slow the machine.
/// </summary>
internal sealed class TwoClientRace : IDisposable
{
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>Real time a frame's marks may take on loopback before the test gives up.</summary>
    private static readonly TimeSpan DeliveryLimit = TimeSpan.FromSeconds(10);

    private int _marks;
    private long _frames;

    /// <param name="link">Delay and jitter the clients' links add to every packet, in real time.</param>
    /// <param name="serverChecksTemplates">Whether the server refuses a second runner of a player and bots or skins from others than the master.</param>
    public TwoClientRace(string map = "Forest", Racer.Net.Transport.LinkConditions? link = null, bool serverChecksTemplates = true)
    {
        StaticState.ReleaseReplacedEngine();
        // Frames run as fast as the machine goes: the server's rate limit is not what these tests look at.
        // The server and the clients keep the time of the frames stepped, so network time moves only with the frames.
        Server = new RelayServer(new ServerOptions
        {
            Port = 0, MessagesPerSecond = 100_000, MessageBurst = 100_000, Clock = Now,
            OneEachTemplates = serverChecksTemplates ? new ServerOptions().OneEachTemplates : [],
            MasterOnlyTemplates = serverChecksTemplates ? new ServerOptions().MasterOnlyTemplates : [],
        });
        Server.Start();
        Master = new RunnerClient("Ada", Server.Port, 3, Now, link);
        Other = new RunnerClient("Ben", Server.Port, 12, Now, link);
        Connect(() => Master.IsConnected && Other.IsConnected, "both connect");
        Master.JoinOrCreate("runner test", map);
        Connect(() => Master.InRoom, "the master creates the room");
        Other.JoinOrCreate("runner test", map);
        Connect(() => Master.PlayerCount == 2 && Other.PlayerCount == 2, "both are in the room");
        Pump(() => Other.HasRoomProperties, "the room's properties arrive");
        Master.BuildScene(map);
        Other.BuildScene(map);
    }

    private double Now() => Interlocked.Read(ref _frames) * FrameSeconds;

    public RelayServer Server { get; }

    public RunnerClient Master { get; }

    public RunnerClient Other { get; }

    public IEnumerable<RunnerClient> Both => [Master, Other];

    public void Pump(Func<bool> done, string what, double gameSeconds = 15)
    {
        var frames = 0;
        while (!done())
        {
            if (frames * FrameSeconds > gameSeconds) Assert.Fail($"timed out waiting until {what}");
            Step();
            frames++;
        }
    }

    /// <summary>
    /// Before both are in the room there is nothing to mark: frames go by in real time until <paramref name="done"/>,
    /// and network time stands still meanwhile. Pings answered while it stands still measure no round trip, so
    /// both clients take the server's clock exactly; were it to move with those frames, a slow machine would
    /// stretch their round trips over several frames and leave each client's estimate off by up to half of one,
    /// which ages (or drops) the runners' position corrections and moves the copies apart.
    /// </summary>
    private void Connect(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > DeliveryLimit) Assert.Fail($"timed out waiting until {what}");
            Master.Step(FrameSeconds);
            Other.Step(FrameSeconds);
            Thread.Sleep(2);
        }
    }

    public void Run(double gameSeconds)
    {
        var frames = (int)Math.Round(gameSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>One frame of both clients, then both settle. Network time moves first, as an engine's clock does at a frame's start.</summary>
    public void Step()
    {
        Interlocked.Increment(ref _frames);
        Master.Step(FrameSeconds);
        Other.Step(FrameSeconds);
        Settle();
        Settle();
    }

    private void Settle()
    {
        var mark = ++_marks;
        Master.MarkFrame(mark);
        Other.MarkFrame(mark);
        var watch = Stopwatch.StartNew();
        while (!(Master.HeardFrame(mark) & Other.HeardFrame(mark)))
        {
            if (watch.Elapsed > DeliveryLimit) Assert.Fail($"frame mark {mark} did not get through the server within {DeliveryLimit.TotalSeconds} s");
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Master.Dispose();
        Other.Dispose();
        Server.Dispose();
    }
}
