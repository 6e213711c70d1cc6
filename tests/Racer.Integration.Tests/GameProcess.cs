using System.Diagnostics;

namespace Racer.Integration.Tests;

/// <summary>Starts the game's built program with arguments.</summary>
public static class GameProcess
{
    /// <summary>
    /// The game's own build output of this configuration, which carries the native libraries where the game's
    /// build puts them; the copy referenced by this test project when that is missing.
    /// </summary>
    public static string GameDll { get; } = FindGameDll();

    private static string FindGameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var (framework, configuration) = (here.Name, here.Parent?.Name ?? "");
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Racer.slnx"))) continue;
            var built = Path.Combine(d.FullName, "game", "bin", configuration, framework, "Racer.Game.dll");
            if (File.Exists(built)) return built;
            break;
        }
        return Path.Combine(AppContext.BaseDirectory, "Racer.Game.dll");
    }

    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeout}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
