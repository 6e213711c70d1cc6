/*
 * Launches story scenes and whole episodes headless and reads the outcome from the exit code,
 * standard output and the log on standard error. Launch gives each run its own temporary data
 * folder, and Errors picks out the log lines that fail a test even when the game exits with 0.
 */
namespace Racer.Integration.Tests;

/// <summary>The story's developer scenes and episodes launched as the game launches them: the built program, headless.</summary>
public sealed class StoryProcessTests
{
    private static (int Code, string Out, string Err) Launch(params string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("racer-story-").FullName;
        try
        {
            // Run returns only after the game has exited and its output is captured, so the
            // finally block can delete the folder without losing anything the tests read.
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

    [Theory]
    [InlineData(1, "Start of the opening sequence|Start of dark queen Kraken sequence|Starting tentacles sequence|Stopping tentacles sequence")]
    [InlineData(2, "Start of Dark Queen cemetery sequence|Starting zombie hands sequence|Stopping zombie hands sequence|The runner stops at Cemetery Exit Stop|Start of Dark Queen summon skeletons sequence")]
    [InlineData(3, "The runner stops at Hell Gate Stop|Start of hell arrival sequence|Start of Dark Queen storm bringer sequence")]
    public void An_episode_played_headless_meets_its_encounters_in_order_and_prints_its_line(int episode, string encounters)
    {
        var (code, stdout, err) = Launch("--story", episode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, err);
        // Without the multiline option, ^ and $ span the whole trimmed text, so this line must be
        // all that the game prints to standard output.
        Assert.Matches($"^story {episode} [0-9]+ [0-9]+ finished$", stdout.Trim());
        var at = 0;
        foreach (var start in encounters.Split('|'))
        {
            // Searching from the previous hit enforces the order: an encounter logged only before
            // that point gives -1 and fails, even though its text is in the log.
            var found = err.IndexOf(start, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"episode {episode}: no '{start}' after the encounters before it");
            at = found;
        }
        Assert.Empty(Errors(err));
    }
}
