/*
 * Checks the built game from outside: each test starts it through GameProcess.Run with switches
 * and a time limit, then judges it by its exit code and what it printed or logged. The tests
 * expect code 0 for a clean end, 2 for a refused command line and 3 for a window that cannot open.
 * Tests that let the game run get a fresh temporary data folder, deleted in a finally block, so no
 * run sees another's files.
 */
using System.Diagnostics;

namespace Racer.Integration.Tests;

/// <summary>Runs the built game as a separate process, as a player or CI would.</summary>
public sealed class GameProcessTests
{
    [Fact]
    public void HeadlessRunStartsAndQuitsCleanly()
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-it-").FullName;
        try
        {
            var (code, _, err) = GameProcess.Run(["--no-window", "--frames", "120", "--data-dir", dataDir], TimeSpan.FromSeconds(60));
            Assert.True(code == 0, err);
            // The log must lie under the folder passed in, which shows that --data-dir was
            // honoured.
            Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("")]
    // A display number above any a display server picks for itself on this machine, so no server answers there.
    [InlineData(":60999")]
    public void AWindowLaunchWithoutADisplayEndsWithOneLineAndCodeThree(string display)
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-it-").FullName;
        try
        {
            // Leaving out --no-window makes the game try to open a window. DISPLAY is replaced for
            // the child process only, so the test's own environment stays as it was.
            var (code, _, err) = GameProcess.Run(["--frames", "5", "--data-dir", dataDir], TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = display });
            Assert.True(code == 3, $"exit {code}: {err}");
            Assert.Contains("The window could not be opened", File.ReadAllText(Path.Combine(dataDir, "logs", "game.log")));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("3")]
    [InlineData("15")]
    public void AHeadlessTutorialRaceIsDrivenToItsFinishByTheDeveloperAutopilot(string mode)
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-it-").FullName;
        try
        {
            // No --frames limit is given, so the race has to end by itself; one that hangs is
            // killed after 120 seconds and surfaces as a TimeoutException.
            var (code, stdout, err) = GameProcess.Run(["--no-window", "--race", mode, "--data-dir", dataDir], TimeSpan.FromSeconds(120));
            Assert.True(code == 0, err);
            var results = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("result ", StringComparison.Ordinal)).ToList();
            // The player and the tutorial's rival both reach the finish: nobody is left falling at a checkpoint.
            Assert.Equal(2, results.Count);
            Assert.All(results, l => Assert.False(l.EndsWith(" -", StringComparison.Ordinal), l));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Theory]
    [InlineData("--data-dir {file}", "it is a file")]
    [InlineData("--data-dir /proc", "the folder cannot be written")]
    [InlineData("--data-dir /proc/racer/saves", "the folder cannot be created")]
    [InlineData("--no-window --race 6 --map Nowhere", "maps: Tutorial1, Tutorial2, Forest")]
    [InlineData("--no-window --scene 99", "--scene 99: no such scene")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--race 7", "play mode number")]
    [InlineData("--no-window --story 99", "--story needs an episode")]
    [InlineData("--no-window --endless Moon", "--endless needs a theme")]
    public void ABadSwitchEndsWithOneClearLineTheUsageLineAndCodeTwo(string line, string message)
    {
        // GetTempFileName also creates the file, which the "{file}" row needs: its data folder
        // path must already exist as a file.
        var file = Path.GetTempFileName();
        try
        {
            // Splitting on spaces turns a row into its arguments, so no single argument in a row
            // can contain a space.
            var (code, _, err) = GameProcess.Run(line.Replace("{file}", file).Split(' '), TimeSpan.FromSeconds(60));
            Assert.Equal(2, code);
            Assert.Contains(message, err);
            Assert.StartsWith("error: ", err);
            // Dropping empty entries removes the piece after the final newline, so the count of
            // two means exactly the error line and the usage line.
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("usage: ", lines[1]);
            // Stack trace frames in .NET are printed with this prefix, so its absence shows that
            // no exception trace reached the user.
            Assert.DoesNotContain("   at ", err);
            Assert.DoesNotContain("starting", err);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void HelpPrintsEverySwitchWithWhatItDoes()
    {
        var (code, stdout, _) = GameProcess.Run(["--help"], TimeSpan.FromSeconds(60));
        Assert.Equal(0, code);
        // A switch must open its line and have text after it: "--frames N" has 10 characters, so
        // its line, indentation included, must be longer than 18.
        foreach (var name in new[] { "--no-window", "--frames N", "--data-dir DIR", "--race MODE", "--server HOST:PORT", "--bot-vs-bot N" })
            Assert.Contains(stdout.Split('\n'), l => l.TrimStart().StartsWith(name, StringComparison.Ordinal) && l.Length > name.Length + 8);
    }

    [Fact]
    public void BadSwitchPrintsUsageAndFails()
    {
        var (code, _, err) = GameProcess.Run(["--nonsense"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
    }
}
