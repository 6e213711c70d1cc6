using System.Diagnostics;

namespace Racer.Integration.Tests;

/// <summary>Starts the game's built program (the copy referenced by this test project) with arguments.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Racer.Game.dll");

    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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
