using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Platform.Net;

/// <summary>
/// The engine's networking client: created on first use with the settings of the environment, polled
/// at the start of every frame, following the engine's scene loads, disconnected when the engine
/// shuts down or a fresh engine starts.
/// </summary>
public sealed class NetworkService : IEngineService, IDisposable
{
    private static readonly List<NetworkService> Live = [];
    private IDisposable? _poll;
    private NetClient? _client;
    private Engine? _engine;

    static NetworkService()
    {
        // A fresh start in one flow of control closes the connections of the engine it replaces there (and only
        // those: engines of other flows keep theirs).
        StaticState.RegisterForReplacedEngine(DisposeReplaced);
    }

    public NetClient Client => _client ?? throw new InvalidOperationException("The network service is not attached to an engine.");

    public void Attach(Engine engine)
    {
        _engine = engine;
        _client = new NetClient(NetSettings.FromEnvironment());
        _client.AttachScenes(engine.Scenes);
        _poll = engine.AddPhaseHandler(EnginePhase.FrameStart, -100, _client.Poll);
        lock (Live) Live.Add(this);
    }

    public void Dispose()
    {
        lock (Live) Live.Remove(this);
        _poll?.Dispose();
        _poll = null;
        _client?.Dispose();
    }

    private static void DisposeReplaced()
    {
        if (!Engine.HasCurrent) return;
        var replaced = Engine.Current;
        NetworkService[] all;
        lock (Live) all = [.. Live.Where(s => ReferenceEquals(s._engine, replaced))];
        foreach (var s in all) s.Dispose();
    }
}
