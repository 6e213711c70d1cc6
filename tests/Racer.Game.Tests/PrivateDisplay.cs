using System.Diagnostics;

namespace Racer.Game.Tests;

/// <summary>
/// A display of the test's own, so its window neither covers nor is covered by the windows of other test
/// assemblies running at the same time on the shared display (pixels of a covered window read back as
/// anything). Starts an Xvfb server on a free display number and points DISPLAY at it until disposed;
/// without Xvfb it keeps the display it has.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly Process? _server;

    public PrivateDisplay(int width = 1280, int height = 720)
    {
        const string socketFolder = "/tmp/.X11-unix";
        for (var n = 71; n < 99 && _server == null; n++)
        {
            if (File.Exists(Path.Combine(socketFolder, $"X{n}")) || File.Exists($"/tmp/.X{n}-lock")) continue;
            Process? server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                });
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return;
            }
            if (server == null) return;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(socketFolder, $"X{n}")) && !server.HasExited && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (server.HasExited || !File.Exists(Path.Combine(socketFolder, $"X{n}")))
            {
                Stop(server);
                continue;
            }
            _server = server;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
        }
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("DISPLAY", _previous);
        if (_server != null) Stop(_server);
    }

    /// <summary>Asks the server to end (so it removes its socket and lock), and ends it when it does not.</summary>
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                using (var term = Process.Start(new ProcessStartInfo("kill", $"-TERM {server.Id}") { UseShellExecute = false })) term?.WaitForExit(2000);
                if (!server.WaitForExit(5000)) server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        server.Dispose();
    }
}
