/*
 * Loads a room server, started as a separate process, with many clients driven from this one, and
 * reports throughput, latency, CPU and memory. Run starts the server on a free loopback port and
 * splits the clients among driver threads; each thread runs Drive, which connects its clients,
 * ticks them until cancelled and disposes them. Run waits until the rooms are full, switches
 * measuring on for the chosen time, then stops the drivers and adds up what the clients recorded.
 * A client's connection, buffers and sample lists belong to its driver thread; the main thread
 * only flips the measuring flag, watches Members, and reads the totals after joining the drivers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Racer.Platform.Net;
using Racer.Net.Protocol;
using Racer.Net.Transport;

namespace Racer.Bench;

/// <summary>
/// The room server under a race's traffic: a server process with rooms of four clients, each client
/// sending 20 calls a second (three in four to the others, as a runner's moves; one in four to all
/// through the server, as race events). Reports the messages relayed per second, the round trip of
/// the calls through the server, and the server's CPU and memory.
/// </summary>
public sealed partial class RoomServerLoadBenchmark : IBenchmark
{
    /// <summary>
    /// Used for naming the rooms, for the limit sent when joining, for the test that a room is full
    /// and for the expected deliveries, which have to agree.
    /// </summary>
    private const int RoomSize = 4;

    public string Name => "server-load";

    public string Description => "room server: 100 rooms of 4 clients at 20 calls/s each (--rooms N --seconds S --rate R --threads T)";

    public int Run(string[] args)
    {
        var rooms = Option(args, "--rooms", 100);
        var seconds = Option(args, "--seconds", 30);
        var rate = Option(args, "--rate", 20);
        // Half the processors by default, but at least two, since the server runs on the same
        // machine and needs its share.
        var threads = Option(args, "--threads", Math.Max(2, Environment.ProcessorCount / 2));
        var clients = rooms * RoomSize;

        var port = FreeUdpPort();
        using var server = StartServer(port);
        Console.WriteLine($"server pid {server.Id} on 127.0.0.1:{port}; {rooms} rooms x {RoomSize} clients = {clients} clients at {rate} calls/s for {seconds} s, {threads} driver threads");

        // Integer division groups the clients: indexes 0 to 3 get room bench-0, 4 to 7 bench-1,
        // and so on.
        var all = Enumerable.Range(0, clients).Select(i => new BenchClient(i, $"bench-{i / RoomSize}", rate)).ToArray();
        var stop = new CancellationTokenSource();
        var measuring = new ManualResetEventSlim();
        var drivers = Enumerable.Range(0, threads).Select(t =>
        {
            // The remainder gives each client to exactly one thread, so its reader, writer and
            // link need no locks.
            var mine = all.Where(c => c.Index % threads == t).ToArray();
            var thread = new Thread(() => Drive(mine, port, stop.Token)) { IsBackground = true, Name = $"bench driver {t}" };
            thread.Start();
            return thread;
        }).ToArray();

        var setup = Stopwatch.StartNew();
        // Measuring waits for full rooms: before that a call has fewer receivers, and the expected
        // count would be too high. Set-up is given up after 120 s or when the server exits.
        while (all.Any(c => c.Members < RoomSize))
        {
            if (setup.Elapsed.TotalSeconds > 120 || server.HasExited)
            {
                Console.Error.WriteLine($"set-up failed: {all.Count(c => c.Members == RoomSize)} of {clients} clients are in full rooms{(server.HasExited ? "; the server exited" : "")}");
                stop.Cancel();
                return 1;
            }
            Thread.Sleep(50);
        }
        Console.WriteLine($"all {clients} clients in full rooms after {setup.Elapsed.TotalSeconds:0.0} s; measuring");

        // Process keeps the values it has read until Refresh, so each reading of CPU time or
        // memory needs one before it.
        server.Refresh();
        var cpu0 = server.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // Clients are switched on one after another while traffic is already flowing, so calls in
        // flight at either end of the period may be counted on one side only. The delivered share
        // can therefore be slightly off 100 %.
        foreach (var c in all) c.StartMeasuring();
        long peakMemory = 0;
        // The peak is the highest of samples taken every 250 ms, so a shorter spike can be missed.
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(250);
            server.Refresh();
            peakMemory = Math.Max(peakMemory, server.WorkingSet64);
        }
        foreach (var c in all) c.StopMeasuring();
        server.Refresh();
        // Read before the drivers are cancelled, which keeps the cost of the disconnects out of
        // the figure.
        var cpu = (server.TotalProcessorTime - cpu0).TotalSeconds;
        var elapsed = wall.Elapsed.TotalSeconds;
        var memory = server.WorkingSet64;
        stop.Cancel();
        // The sums below read plain lists and counters that the drivers write, so the drivers get
        // up to 10 s to finish first.
        foreach (var d in drivers) d.Join(TimeSpan.FromSeconds(10));

        var sent = all.Sum(c => c.Sent);
        var received = all.Sum(c => c.Received);
        // Each call reaches the three others, and one sent through the server also comes back to
        // its sender. For 80 calls, 20 of them through the server, that is 80 * 3 + 20 = 260.
        var expectedReceived = all.Sum(c => c.Sent * (RoomSize - 1) + c.SentViaServer);
        var rtts = all.SelectMany(c => c.RoundTrips).Order().ToArray();
        var delays = all.SelectMany(c => c.Delivery).Order().ToArray();
        Console.WriteLine($"calls sent       {sent / elapsed,10:0} /s   ({sent} in {elapsed:0.0} s)");
        Console.WriteLine($"calls delivered  {received / elapsed,10:0} /s   ({received} of {expectedReceived} expected, {100.0 * received / Math.Max(1, expectedReceived):0.00} %)");
        Console.WriteLine($"server messages  {(sent + received) / elapsed,10:0} /s   in + out");
        Console.WriteLine($"round trip       median {Percentile(rtts, 0.5):0.00} ms, 99th {Percentile(rtts, 0.99):0.00} ms, max {Percentile(rtts, 1):0.00} ms ({rtts.Length} calls through the server)");
        Console.WriteLine($"one-way delivery median {Percentile(delays, 0.5):0.00} ms, 99th {Percentile(delays, 0.99):0.00} ms");
        Console.WriteLine($"server CPU       {100 * cpu / elapsed:0.0} % of one core ({cpu:0.00} s in {elapsed:0.0} s)");
        Console.WriteLine($"server memory    {memory / 1048576.0:0.0} MiB working set at the end, peak {peakMemory / 1048576.0:0.0} MiB");
        StopServer(server);
        return 0;
    }

    /// <summary>
    /// Body of a driver thread. The 1 ms sleep keeps it from spinning, but a message that has
    /// arrived waits for the next round, so the measured latencies include that wait.
    /// </summary>
    private static void Drive(BenchClient[] clients, int port, CancellationToken stop)
    {
        foreach (var c in clients) c.Connect(port);
        while (!stop.IsCancellationRequested)
        {
            foreach (var c in clients) c.Tick();
            Thread.Sleep(1);
        }
        foreach (var c in clients) c.Dispose();
    }

    /// <summary>
    /// Needs ascending input and takes the value at the nearest rank: with 5 values, 0.5 gives
    /// index 2 and 1 gives index 4, the maximum. An empty array gives NaN, so the report still
    /// prints.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * (sorted.Length - 1) + 0.5))];

    /// <summary>
    /// A missing option, a missing value, text that is no integer, and zero or less all yield the
    /// fallback. The result is therefore positive as long as the fallback is, and Tick can divide
    /// by the rate.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe socket is closed on
    /// return, so that the server can bind the same number.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Returns once the server has written a line containing "listening" to its error stream, and
    /// throws if none comes within 20 s. The server's dll must lie beside the benchmark's own.
    /// </summary>
    private static Process StartServer(int port)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Racer.RoomServer.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        // Turns the server garbage collector off whatever the surrounding environment says, as the
        // choice of collector affects the memory and CPU figures.
        psi.Environment["DOTNET_gcServer"] = "0";
        var p = Process.Start(psi)!;
        var lines = new List<string>();
        // Runs on another thread than the waiting loop, hence the lock on the list. A null line
        // marks the end of the stream.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("stopped", StringComparison.Ordinal) || e.Data.Contains("ERROR", StringComparison.Ordinal)) Console.WriteLine($"server: {e.Data}");
        };
        p.BeginErrorReadLine();
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 20)
        {
            lock (lines)
                if (lines.Any(l => l.Contains("listening", StringComparison.Ordinal))) return p;
            Thread.Sleep(20);
        }
        throw new InvalidOperationException("the room server did not start");
    }

    /// <summary>
    /// Sends SIGTERM first, which a process can handle and exit in order. Only if it is still
    /// running after 10 s is it killed outright, as Process.Kill would do at once on Unix.
    /// </summary>
    private static void StopServer(Process server)
    {
        if (server.HasExited) return;
        _ = Kill(server.Id, 15);
        if (!server.WaitForExit(10_000)) server.Kill();
        server.WaitForExit();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>One client speaking the wire format directly: it joins its room, then sends at a steady rate and times the echoes.</summary>
    private sealed class BenchClient(int index, string room, int rate) : IDisposable
    {
        private static readonly double TicksPerMs = Stopwatch.Frequency / 1000.0;
        private readonly WireWriter _writer = new(128);
        private readonly WireReader _reader = new();
        /// <summary>
        /// Null until the driver thread has called Connect; Tick does nothing before that.
        /// </summary>
        private TransportHost? _link;
        private int _actor;
        /// <summary>
        /// Stopwatch timestamp at which the next call is due; 0 means that nothing has been sent
        /// yet.
        /// </summary>
        private long _nextSend;
        private long _sequence;
        /// <summary>
        /// Set by the main thread and read by the driver, so it is volatile.
        /// </summary>
        private volatile bool _measuring;

        public int Index { get; } = index;

        /// <summary>
        /// Players known to be in the room. Only the driver thread writes it, so the plain
        /// increment in OnEvent loses nothing; volatile lets the main thread see the change while
        /// it polls.
        /// </summary>
        public volatile int Members;

        public long Sent;
        public long SentViaServer;
        public long Received;

        public List<double> RoundTrips { get; } = [];

        public List<double> Delivery { get; } = [];

        public void StartMeasuring() => _measuring = true;

        public void StopMeasuring() => _measuring = false;

        public void Connect(int port)
        {
            _link = TransportHost.Connect("127.0.0.1", port, new ClientHello(ProtocolLimits.ProtocolVersion, NetSettings.DefaultGameVersion, $"bench {Index}", "").ToBytes());
        }

        /// <summary>
        /// Handles incoming events, then sends at most one call if one is due. Polling comes first
        /// and unconditionally, because the join and the room's filling are themselves learnt from
        /// events.
        /// </summary>
        public void Tick()
        {
            if (_link == null) return;
            _link.Poll(OnEvent);
            if (Members < RoomServerLoadBenchmark.RoomSize || _actor == 0) return;
            var now = Stopwatch.GetTimestamp();
            if (now < _nextSend) return;
            // The next time is counted from the previous due time and not from now, so a late tick
            // does not lower the rate. The first call goes out at once, and the second is shifted
            // by up to 49 ms to spread the clients: at 20 calls/s, client 53 sends it 3 + 50 ms
            // later.
            _nextSend = (_nextSend == 0 ? now + Index % 50 * Stopwatch.Frequency / 1000 : _nextSend) + Stopwatch.Frequency / rate;
            var viaServer = _sequence++ % 4 == 0;
            // Both kinds carry the send time as a double in the first argument, where OnEvent
            // looks for it.
            var call = viaServer
                ? new ClientMessage.Rpc(0, 1, "OnEventRPC", RpcTarget.AllViaServer, 0, [(double)now, _actor, 3])
                : new ClientMessage.Rpc(0, 1, "positionSynchronizationRPC", RpcTarget.Others, 0, [(double)now, new Vector3(1, 2, _sequence), 90f, new Vector3(0, 0, 12), 5]);
            _writer.Reset();
            call.Write(_writer);
            _link.Send(_link.ServerPeer!, _writer.Span);
            _link.Flush();
            // Calls are sent before and after the measured period too; they load the server but
            // are not counted.
            if (!_measuring) return;
            Interlocked.Increment(ref Sent);
            if (viaServer) Interlocked.Increment(ref SentViaServer);
        }

        /// <summary>
        /// Called from Poll, so on the driver thread. The join request goes out when the connection
        /// is up; the reply gives the client's actor number and the players already present, and
        /// later arrivals are added one by one.
        /// </summary>
        private void OnEvent(TransportEvent e)
        {
            if (e.Kind == TransportEventKind.Connected)
            {
                _writer.Reset();
                new ClientMessage.JoinOrCreate(room, new ClientMessage.RoomSetup(RoomServerLoadBenchmark.RoomSize, true, false, new PropertyTable(), []), $"bench {Index}", new PropertyTable()).Write(_writer);
                _link!.Send(_link.ServerPeer!, _writer.Span);
                _link.Flush();
                return;
            }
            if (e.Kind != TransportEventKind.Data) return;
            _reader.Reset(e.Data, 0, e.Data.Length);
            switch (ServerMessage.Read(_reader))
            {
                case ServerMessage.Joined j:
                    _actor = j.Room.LocalActor;
                    Members = j.Room.Players.Length;
                    break;
                case ServerMessage.PlayerJoined:
                    Members++;
                    break;
                case ServerMessage.Rpc rpc when rpc.Args.Length > 0 && rpc.Args[0] is double sentAt:
                    if (!_measuring) return;
                    Received++;
                    var ms = (Stopwatch.GetTimestamp() - (long)sentAt) / TicksPerMs;
                    // Calls to the others do not return to their sender, so a call from this
                    // client's own actor is an echo through the server. The rest are one-way
                    // times; clients share one process and one clock, so the two timestamps can be
                    // compared.
                    if (rpc.Sender == _actor) RoundTrips.Add(ms);
                    else Delivery.Add(ms);
                    break;
            }
        }

        public void Dispose() => _link?.Dispose();
    }
}
