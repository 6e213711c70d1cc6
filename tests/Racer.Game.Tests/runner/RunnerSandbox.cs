/*
 * Runs two game clients in one test process, each with its own copy of the game's statics, against
 * a real room server. TwoClientRace starts the server, boots both sandboxes, takes them through
 * connecting, creating the room, joining it and building the scene, and then advances both by
 * equal frames through Pump and Run. RunnerSandbox.Call looks a driver method up by name and
 * invokes it on the instance inside the load context. Only types that both contexts share can
 * cross, so arguments and results stay plain values.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using Racer.RoomServer;

namespace Racer.Game.Tests.Runner;

/// <summary>
/// One game client of a two-client runner test, in its own load context so it has its own statics (engine,
/// records, the race's runner list) as a separate process would, driven through a
/// <see cref="RunnerSandboxDriver"/> living there. Calls cross by name with plain values only.
/// </summary>
internal sealed class RunnerSandbox : IDisposable
{
    private readonly Context _context;
    /// <summary>
    /// Held as object because its class comes from the sandbox's context: the same class loaded
    /// twice gives two distinct types, and a cast to the test's RunnerSandboxDriver would fail.
    /// </summary>
    private readonly object _driver;
    private readonly Type _type;

    public RunnerSandbox(string name)
    {
        Name = name;
        _context = new Context(name);
        // Loads this same test assembly a second time; Context.Load supplies the new copy, so the
        // type found below differs from the one typeof names here.
        var assembly = _context.LoadFromAssemblyName(typeof(RunnerSandbox).Assembly.GetName());
        _type = assembly.GetType(typeof(RunnerSandboxDriver).FullName!, throwOnError: true)!;
        _driver = Activator.CreateInstance(_type)!;
    }

    public string Name { get; }

    public object? Call(string method, params object?[] args)
    {
        // The lookup uses the name alone, so two public overloads of one name in the driver would
        // make it ambiguous.
        var m = _type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance) ?? throw new MissingMethodException(_type.Name, method);
        try
        {
            return m.Invoke(_driver, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Replaces reflection's wrapper with a message naming the client and the method, and
            // keeps the real exception inside.
            throw new InvalidOperationException($"{Name}: {method} failed: {e.InnerException.Message}", e.InnerException);
        }
    }

    /// <summary>
    /// A value result is unboxed, so T must be the exact return type: asking for double from a
    /// method returning float throws.
    /// </summary>
    public T Call<T>(string method, params object?[] args) => (T)Call(method, args)!;

    public void Dispose()
    {
        try
        {
            Call(nameof(RunnerSandboxDriver.Shutdown));
        }
        finally
        {
            _context.Unload();
        }
    }

    private sealed class Context(string name) : AssemblyLoadContext(name, isCollectible: true)
    {
        private static readonly HashSet<string> Own = ["Racer.Game", "Racer.Platform", "Racer.Game.Tests", "LiteNetLib"];

        protected override Assembly? Load(AssemblyName assemblyName)
        {
            // Null leaves the assembly to the default context, so framework types such as string
            // are the same on both sides.
            if (assemblyName.Name is not { } n || !Own.Contains(n)) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, n + ".dll"));
        }
    }
}

/// <summary>A room server on a free loopback port and two game clients in sandboxes in one room on the same race map, stepped together.</summary>
internal sealed class TwoClientRace : IDisposable
{
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>Game time runs this many times faster than the real clock (network time and the server's stay real).</summary>
    public const double Speed = 4;

    public TwoClientRace(string map = "Forest")
    {
        // Port 0 lets the system pick a free port, so Server.Port is read only after Start.
        Server = new RelayServer(new ServerOptions { Port = 0 });
        Server.Start();
        Master = new RunnerSandbox("master");
        Other = new RunnerSandbox("other");
        Master.Call(nameof(RunnerSandboxDriver.Boot), Server.Port, "Ada", 3);
        Other.Call(nameof(RunnerSandboxDriver.Boot), Server.Port, "Ben", 12);
        Pump(() => Master.Call<bool>("IsConnected") && Other.Call<bool>("IsConnected"), "both connect");
        // The master's room must exist before the other client asks, so that the second request
        // joins it.
        Master.Call(nameof(RunnerSandboxDriver.JoinOrCreate), "runner test", map);
        Pump(() => Master.Call<bool>("InRoom"), "the master creates the room");
        Other.Call(nameof(RunnerSandboxDriver.JoinOrCreate), "runner test", map);
        Pump(() => Master.Call<int>("PlayerCount") == 2 && Other.Call<int>("PlayerCount") == 2, "both are in the room");
        Pump(() => Other.Call<bool>("HasRoomProperties"), "the room's properties arrive");
        Master.Call(nameof(RunnerSandboxDriver.BuildScene), map);
        Other.Call(nameof(RunnerSandboxDriver.BuildScene), map);
    }

    public RelayServer Server { get; }

    public RunnerSandbox Master { get; }

    public RunnerSandbox Other { get; }

    public IEnumerable<RunnerSandbox> Both => [Master, Other];

    public void Pump(Func<bool> done, string what, double gameSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            // The limit counts simulated frames, not real time: 15 game seconds are about 450
            // frames, or 3.75 real seconds at speed 4.
            if (frames * FrameSeconds > gameSeconds) Assert.Fail($"timed out waiting until {what}");
            Step(watch, ++frames);
        }
    }

    public void Run(double gameSeconds)
    {
        var watch = Stopwatch.StartNew();
        var frames = (int)Math.Round(gameSeconds / FrameSeconds);
        for (var i = 1; i <= frames; i++) Step(watch, i);
    }

    private void Step(Stopwatch watch, int frame)
    {
        Master.Call(nameof(RunnerSandboxDriver.Step), FrameSeconds);
        Other.Call(nameof(RunnerSandboxDriver.Step), FrameSeconds);
        // Frame 30 is one game second, due 0.25 s after the watch started; if 0.20 s have passed,
        // this sleeps 0.05 s. When late it doesn't sleep, so later frames catch up.
        var ahead = frame * FrameSeconds / Speed - watch.Elapsed.TotalSeconds;
        if (ahead > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void Dispose()
    {
        // The clients go first, so that they disconnect while the server still runs.
        Master.Dispose();
        Other.Dispose();
        Server.Dispose();
    }
}
