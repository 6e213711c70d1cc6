using System.Diagnostics;

namespace Racer.Bench;

/// <summary>The built game as a separate process: where its Release build is, and one timed run of a program under dotnet.</summary>
internal static class GameProcess
{
    /// <summary>The game's Release build; null (with the reason printed) when it is not built.</summary>
    public static string? Find()
    {
        var game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/bin/Release/net10.0/Racer.Game.dll"));
        if (File.Exists(game)) return game;
        Console.Error.WriteLine($"build the game in Release first: {game} is missing");
        return null;
    }

    /// <summary>This benchmark program itself, to start as a floor.</summary>
    public static string Self => Path.Combine(AppContext.BaseDirectory, "Racer.Bench.dll");

    /// <summary>Runs <paramref name="dll"/> to its exit: the wall time from start to exit and everything it printed.</summary>
    public static (double Wall, string Output) Time(string dll, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var wall = clock.Elapsed.TotalSeconds;
        return (wall, stdout.Result + stderr);
    }
}
