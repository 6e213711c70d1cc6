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
            Assert.True(File.Exists(Path.Combine(dataDir, "logs", "game.log")));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void BadSwitchPrintsUsageAndFails()
    {
        var (code, _, err) = GameProcess.Run(["--nonsense"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
    }
}
