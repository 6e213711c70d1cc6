using Racer.Game.Story;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The first story episode in a real window, played by the developer autopilot, captured (to $RACER_CAPTURE_DIR,
/// else a "story-level" folder in the temp folder) while the fairy speaks at the start and later on the road:
/// each capture must show the runner in the middle of the picture in front of the camera.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryLevelWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-level");

    [WindowFact]
    public void The_first_episode_in_a_wide_window_keeps_the_runner_in_view_from_the_fairys_first_line_to_the_road() => Play(1280, 720);

    [WindowFact]
    public void The_first_episode_in_a_four_by_three_window_keeps_the_runner_in_view() => Play(1024, 768);

    private static void Play(int width, int height)
    {
        // The opening: the fairy's line fully in; the road: well into the level.
        var shots = StoryWindowRun.Play(1, width, height, CaptureDirectory, "story-", [
            ("opening", () => DialogManager.dialogManager is { messagePanel: { } panel } dialog && panel.AnchoredPosition == dialog.slideStartDest),
            ("road", () => StoryLevel.Current is { metresRun: > 180f }),
        ]);
        Assert.Equal(2, shots.Count);
        foreach (var (_, path, screen) in shots)
        {
            Assert.True(screen.Z > 0f, $"{path}: the runner is behind the camera");
            Assert.InRange(screen.X, width * 0.3f, width * 0.7f);
        }
    }
}
