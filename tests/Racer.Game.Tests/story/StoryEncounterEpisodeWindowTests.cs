using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>
/// The Kraken and the cemetery met inside their episodes, played by the developer autopilot in a real window and
/// captured (to $RACER_CAPTURE_DIR, else a "story-encounters" folder in the temp folder) as the Dark Queen casts and
/// as her spell takes hold: the tentacles risen on the causeway, the dead out of their graves, the hands on the
/// graveyard and the skeletons she woke in the jungle coming at the runner.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryEncounterEpisodeWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "story-encounters");

    private static bool QueenCasts() =>
        GameObject.FindWithTag("DarkQueen")?.GetComponent<AnimationPlayer>() is { } anim && anim.IsPlaying(DarkQueenController.SPELL_CLIP);

    private static void RunnerInView(List<StoryWindowRun.Shot> shots, int width)
    {
        foreach (var (_, path, screen) in shots)
        {
            Assert.True(screen.Z > 0f, $"{path}: the runner is behind the camera");
            Assert.InRange(screen.X, width * 0.2f, width * 0.8f);
        }
    }

    [WindowFact]
    public void The_first_episode_meets_the_kraken_on_the_sea_shore_and_its_tentacles_on_the_causeway()
    {
        var shots = StoryWindowRun.Play(1, 1280, 720, CaptureDirectory, "episode1-", [
            ("kraken-spell", QueenCasts),
            ("tentacles", () => GameEventManager.Instance is { isTentacleSequenceActive: true } director
                && director.tentaclesList.Count(t => t.ActiveSelf && t.Name == "Fence") >= 2),
        ]);
        RunnerInView(shots, 1280);
    }

    [WindowFact]
    public void The_second_episode_meets_the_cemetery_its_risen_dead_its_hands_and_the_summoned_skeletons()
    {
        var shots = StoryWindowRun.Play(2, 1024, 768, CaptureDirectory, "episode2-", [
            ("cemetery-spell", QueenCasts),
            ("dead-rise", () => GameObject.FindObjectsOfType<ZombieController>().Count(z => z.getCreatureState() == CreatureState.Walking) >= 2),
            // On the graveyard the hand comes up in the runner's path, among the hands that burst from the graves.
            ("hands", () => GameEventManager.Instance is { playerController: { } runner } director
                && runner.getCurrentTileType() == TileType.Landmark_Graveyard
                && director.zombieHandsList.Any(h => h.ActiveSelf && h.Name == "Stumble" && h.Transform.Position.Z - runner.Transform.Position.Z is > 6f and < 22f)
                && GameObject.FindObjectsOfType<ZombieHand>().Count(h => h.hasBurstOut) >= 4),
            ("skeletons", () => GameObject.FindObjectsOfType<SkeletonController>().Count(k => k.getCreatureState() == CreatureState.Walking) >= 2),
        ]);
        RunnerInView(shots, 1024);
    }
}
