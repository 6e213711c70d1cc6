using System.Diagnostics;
using Racer.Platform.Net;
using Racer.Net.Transport;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.RoomServer;

namespace Racer.Integration.Tests.Net;

/// <summary>
/// A room server on a free loopback port and client instances in this process, all polled by
/// <see cref="Pump"/> together with one engine that holds every client's objects.
/// </summary>
public sealed class NetHarness : IDisposable
{
    private readonly List<NetClient> _clients = [];
    private readonly List<RawClient> _raw = [];

    public NetHarness(ServerOptions? options = null)
    {
        Engine = Engine.StartFresh();
        Server = new RelayServer((options ?? new ServerOptions()) with { Port = 0 });
        Server.Start();
    }

    /// <summary>The player property <see cref="Settle"/> uses; recorders ignore it.</summary>
    public const string SettleKey = "Settle";

    public Engine Engine { get; }

    public RelayServer Server { get; }

    public IReadOnlyList<NetClient> Clients => _clients;

    /// <summary>Templates every client can create networked objects from.</summary>
    public Dictionary<string, Prefab> Templates { get; } = [];

    public NetClient NewClient(string nick, LinkConditions? conditions = null, string version = NetSettings.DefaultGameVersion, bool connect = true)
    {
        var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = Server.Port, Conditions = conditions ?? LinkConditions.None })
        {
            NickName = nick,
            TemplateResolver = name => Templates.GetValueOrDefault(name),
        };
        _clients.Add(client);
        if (connect)
        {
            client.Connect(version);
            Pump(() => client.IsConnectedAndReady, $"{nick} connects");
        }
        return client;
    }

    public RawClient NewRawClient(string nick = "raw")
    {
        var raw = new RawClient(Server.Port, nick);
        _raw.Add(raw);
        Pump(() => raw.Welcomed, $"{nick} connects");
        return raw;
    }

    /// <summary>Creates a room (league lobby property, as matchmaking does) and waits until its creator is in.</summary>
    public void CreateRoom(NetClient client, int maxPlayers, PropertyTable? properties = null, string? name = null, bool visible = true)
    {
        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers,
            IsVisible = visible,
            CustomRoomProperties = properties ?? new PropertyTable(),
            CustomRoomPropertiesForLobby = ["League"],
        };
        Assert.True(client.CreateRoom(name, options));
        Pump(() => client.InRoom, $"{client.NickName} creates a room");
    }

    public void JoinRandom(NetClient client, PropertyTable expected, int maxPlayers)
    {
        Assert.True(client.JoinRandomRoom(expected, maxPlayers));
        Pump(() => client.InRoom, $"{client.NickName} joins a random room");
        Pump(() => _clients.Where(c => c.InRoom && c.CurrentRoom!.Name == client.CurrentRoom!.Name)
            .All(c => c.PlayerList.Count == client.PlayerList.Count), $"the room sees {client.NickName}");
    }

    /// <summary>Polls every client and steps the engine until <paramref name="done"/> holds; fails after a generous time-out.</summary>
    public void Pump(Func<bool> done, string what, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) Assert.Fail($"timed out waiting until {what}");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Keeps everything running for a while (only where nothing may happen, never to wait for something).</summary>
    public void PumpFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the server has handled everything sent so far: a round trip through it from each client.</summary>
    public void Settle()
    {
        foreach (var c in _clients.Where(c => c.InRoom).ToList())
        {
            var marker = $"settle-{Guid.NewGuid():N}"[..20];
            var changes = new PropertyTable { { SettleKey, marker } };
            c.LocalPlayer.SetCustomProperties(changes);
            Pump(() => _clients.Where(o => o.InRoom && o.CurrentRoom!.Name == c.CurrentRoom?.Name)
                .All(o => o.GetPlayer(c.LocalPlayer.ActorNumber)?.CustomProperties.Get(SettleKey, "") == marker), "the server settles");
        }
    }

    public void Step()
    {
        foreach (var c in _clients.ToList()) c.Poll();
        foreach (var r in _raw) r.Poll();
        Engine.Step(1.0 / 60.0);
    }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        foreach (var r in _raw) r.Dispose();
        Server.Dispose();
        Engine.Shutdown();
    }
}
