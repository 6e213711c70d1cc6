using System.Diagnostics;
using Racer.Game.Runner;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.RoomServer;

namespace Racer.Integration.Tests.Session;

/// <summary>
/// A room server on a free loopback port and game clients, each with its own engine in this process, stepped
/// together frame by frame. Game time runs <see cref="Speed"/> times faster than the real clock, so long waits
/// of the game pass quickly; the server's clock is the game time the harness has stepped, and each
/// client's network clock its engine's, so network time moves only with the frames.
/// </summary>
public sealed class SessionHarness : IDisposable
{
    public const double FrameSeconds = 1.0 / 30.0;

    private readonly List<GameClient> _clients = [];
    private long _framesStepped;

    private int _marks;

    public SessionHarness(double speed = 8)
    {
        Speed = speed;
        StaticState.ReleaseReplacedEngine();
        Server = new RelayServer(new ServerOptions { Port = 0, Clock = () => Interlocked.Read(ref _framesStepped) * FrameSeconds });
        Server.Start();
    }

    public RelayServer Server { get; }

    public double Speed { get; }

    /// <summary>
    /// Once set (with every client in one room), each frame waits until everything each client sent in it has reached
    /// every other, however slow the machine: what a message leads to is then the same on a busy machine as on a quiet one.
    /// </summary>
    public bool Settling { get; set; }

    /// <summary>The game time stepped so far.</summary>
    public double GameSeconds => Interlocked.Read(ref _framesStepped) * FrameSeconds;

    public IReadOnlyList<GameClient> Clients => _clients;

    /// <summary>A new player at its main menu.</summary>
    public GameClient NewClient(string name, int league = 3, bool noBots = true, Racer.Net.Transport.LinkConditions? link = null)
    {
        var client = new GameClient(name, Server.Port, league, noBots, link);
        _clients.Add(client);
        return client;
    }

    /// <summary>Steps every client until <paramref name="done"/> holds; fails after <paramref name="gameSeconds"/> of game time.</summary>
    public void Pump(Func<bool> done, string what, double gameSeconds = 20)
    {
        var frames = 0;
        var limit = (int)(gameSeconds / FrameSeconds);
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (frames++ > limit) Assert.Fail($"timed out waiting until {what}: " + string.Join("; ", _clients.Select(c => $"{c} at scene {c.ActiveScene()}, in a room {c.InRoom()}, master {c.IsMaster()}, runners {c.Runners()}")));
            Step(watch, frames);
        }
    }

    /// <summary>Lets <paramref name="gameSeconds"/> of game time pass.</summary>
    public void Run(double gameSeconds)
    {
        var watch = Stopwatch.StartNew();
        var frames = (int)Math.Round(gameSeconds / FrameSeconds);
        for (var i = 1; i <= frames; i++) Step(watch, i);
    }

    private void Step(Stopwatch watch, int frame)
    {
        foreach (var c in _clients) c.Step(FrameSeconds);
        Interlocked.Increment(ref _framesStepped);
        if (Settling)
        {
            // Twice: once every client's frame has been handled by the server, what it relayed reaches each client before the second mark comes back.
            Settle();
            Settle();
        }
        var ahead = frame * FrameSeconds / Speed - watch.Elapsed.TotalSeconds;
        if (ahead > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    private void Settle()
    {
        var mark = ++_marks;
        foreach (var c in _clients) c.MarkFrame(mark);
        var watch = Stopwatch.StartNew();
        while (!_clients.All(c => c.HeardFrame(mark)))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"frame mark {mark} did not get through the server within 30 s");
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }
        Server.Dispose();
    }
}
