/*
 * Starts the room server through `dotnet` in a child process and holds the constructor until the
 * server has reported its port. The port passes from the stderr callback to the constructor
 * through `_port`, while the same callback collects the lines in `Output`. Once constructed, the
 * object lets a test read the server's memory, end it with `Kill` and look at `HasExited`.
 * `Dispose` kills a server that is still running.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Racer.Integration.Tests.Net;

/// <summary>The built room server running as its own process on a free port, so its memory can be read.</summary>
public sealed partial class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RoomServerProcess()
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Racer.RoomServer.dll"));
        // With port 0 the number is not known beforehand, so it is parsed from the server's
        // listening line.
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add("0");
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The callback runs on another thread than the test, so reading `Output` while the
            // server runs needs this lock too.
            lock (Output) Output.Add(e.Data);
            var m = ListeningLine().Match(e.Data);
            if (m.Success) _port.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        // Reading stdout, though its lines are ignored, keeps a full pipe from blocking the
        // server.
        _process.BeginOutputReadLine();
        if (!_port.Task.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the room server did not start listening");
        Port = _port.Task.Result;
    }

    public int Port { get; }

    public List<string> Output { get; } = [];

    public bool HasExited => _process.HasExited;

    /// <summary>Resident memory now and at its peak, in MiB (from /proc).</summary>
    public (double Now, double Peak) MemoryMiB()
    {
        // A line "VmRSS:   51200 kB" gives 51200 / 1024 = 50.
        double Field(string name) =>
            File.ReadLines($"/proc/{_process.Id}/status").Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
                .Select(l => double.Parse(l[(name.Length + 1)..].Trim().Split(' ')[0]) / 1024).First();
        return (Field("VmRSS"), Field("VmHWM"));
    }

    /// <summary>Ends the server at once: SIGKILL, or SIGTERM for an orderly shutdown.</summary>
    public void Kill(bool orderly)
    {
        if (orderly) _ = SendSignal(_process.Id, 15);
        else _process.Kill(true);
        _process.WaitForExit(10_000);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on [^ ]+:(\d+) ")]
    private static partial Regex ListeningLine();
}
