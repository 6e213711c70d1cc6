/*
 * Runs two headless bot races over one data folder, overwriting the profile with junk in between.
 * The second race must still succeed and must replace the junk.
 */
namespace Racer.Integration.Tests;

/// <summary>The list of methods a headless run compiles at run time, kept in the data folder for the next run.</summary>
public sealed class JitProfileProcessTests
{
    [Fact]
    public void AHeadlessRaceLeavesItsProfileAndABrokenOneNeitherStopsTheNextRaceNorStays()
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-it-").FullName;
        var profile = Path.Combine(dataDir, "cache", "headless.jitprofile");
        try
        {
            Race(dataDir);
            Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "no profile after a headless race");

            // A fixed pattern, the same on every run: index 7 gives 259, which the cast to byte
            // wraps to 3.
            var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray();
            File.WriteAllBytes(profile, garbage);
            Race(dataDir);
            Assert.NotEqual(garbage, File.ReadAllBytes(profile));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static void Race(string dataDir)
    {
        var (code, stdout, err) = GameProcess.Run(["--no-window", "--bot-vs-bot", "1", "--data-dir", dataDir], TimeSpan.FromSeconds(120));
        Assert.True(code == 0, err);
        // The space after the number matters: without it a line for bot 10 would match too.
        Assert.Contains(stdout.Split('\n'), l => l.StartsWith("bot 1 ", StringComparison.Ordinal));
    }
}
