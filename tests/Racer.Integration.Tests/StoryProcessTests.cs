namespace Racer.Integration.Tests;

/// <summary>The story's developer scenes and episodes launched as the game launches them: the built program, headless.</summary>
public sealed class StoryProcessTests
{
    private static (int Code, string Out, string Err) Launch(params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-story-").FullName;
        try
        {
            return GameProcess.Run(["--no-window", "--data-dir", dataDir, .. args], TimeSpan.FromSeconds(120));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    private static IEnumerable<string> Errors(string log) =>
        log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));

    [Theory]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(63)]
    [InlineData(64)]
    public void An_encounter_scene_builds_and_runs_in_the_real_launch_without_an_error(int scene)
    {
        var (code, _, err) = Launch("--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "300");
        Assert.True(code == 0, err);
        Assert.Contains($"Loading scene Story", err);
        Assert.Empty(Errors(err));
    }
}
