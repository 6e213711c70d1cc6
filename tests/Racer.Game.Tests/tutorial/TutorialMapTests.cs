/*
 * Builds both tutorial tracks with their obstacles and checks their layout by distance from the
 * start, without running a race. TutorialCourse supplies the trigger volumes and hurdles sorted by
 * that distance; the test walks the announcing volumes in order and compares each with the next
 * hurdle, the last hurdle and the checkpoints around it. Times come from dividing distances by the
 * circuit's starting speed.
 */
using Racer.Game.Core;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Game.Tutorial;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The two tutorial tracks as built: their prompts, checkpoints and the steps each race teaches.</summary>
public sealed class TutorialMapTests
{
    /// <summary>The least time between a prompt and what it announces, at the tutorial's running speed.</summary>
    private const float PromptLead = 2.5f;

    /// <summary>
    /// The events listed for a map must each have at least one volume on it; a volume for an event
    /// that is not listed is no error.
    /// </summary>
    public static TheoryData<string, PlayMode, TutorialEvent[]> Maps => new()
    {
        { "Tutorial1", PlayMode.PlayTutorialFirstRace, [TutorialEvent.Change_Lane_Left, TutorialEvent.Jump, TutorialEvent.Slide, TutorialEvent.Play_card, TutorialEvent.Spawn_bot, TutorialEvent.Attach_to_Zipline, TutorialEvent.End] },
        { "Tutorial2", PlayMode.PlayTutorialSecondRace, [TutorialEvent.Radar_bar, TutorialEvent.Health_Bar, TutorialEvent.Double_jump, TutorialEvent.Teleporter, TutorialEvent.TurnSuccess, TutorialEvent.Computer_Fully_unlocked, TutorialEvent.End] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Each_prompt_comes_well_before_what_it_announces_and_after_a_checkpoint_on_the_road(string map, PlayMode mode, TutorialEvent[] taught)
    {
        var f = new RaceFixture(map, mode, obstacles: true);
        // Switches every tile on, so that the whole track is checked and not just the tiles in use
        // at the start.
        foreach (var tile in f.Keeper.worldRoadSegments) tile.SetActive(true);
        f.Frames(1);
        var speed = LevelManager.Instance.getSelectedCircuit()!.RunStartSpeed;
        var volumes = TutorialCourse.Volumes();
        var hurdles = TutorialCourse.Hurdles();
        Assert.All(taught, e => Assert.Contains(volumes, v => v.Volume.tutorialEvent == e));

        var checkpoints = volumes.Where(v => v.Volume.tutorialEvent == TutorialEvent.Checkpoint_Human).Select(v => v.Metres).ToList();
        foreach (var (metres, volume) in volumes.Where(v => v.Volume.tutorialEvent == TutorialEvent.Checkpoint_Human))
            Assert.True(TutorialManager.TileUnder(volume.Transform.Position) != null, $"{map}: the checkpoint at {metres:0} m is not over the road");

        // Negative infinity means no earlier prompt, so any checkpoint ahead of the first prompt
        // will do for it.
        var previous = float.NegativeInfinity;
        foreach (var (metres, volume) in volumes.Where(v => TutorialCourse.Announcing.Contains(v.Volume.tutorialEvent)))
        {
            var name = $"{map}: {volume.tutorialEvent} at {metres:0} m";
            var hurdle = TutorialCourse.NextHurdle(hurdles, metres);
            Assert.True(hurdle != null, $"{name} announces nothing");
            // Metres over metres per second: a prompt 30 m before its hurdle at a speed of 10
            // gives 3 s, which passes the 2.5 s limit.
            var lead = (hurdle!.Value.Metres - metres) / speed;
            Assert.True(lead >= PromptLead, $"{name} shows {lead:0.00} s before {hurdle.Value.What}");
            // A runner that falls at the hurdle comes back before the prompt and sees it again.
            Assert.False(volume.triggerOnlyOnce, $"{name} fires only once");
            // The checkpoint must lie past both the last hurdle and the last prompt. With a hurdle
            // at 40, a prompt at 55 and this prompt at 90, only one between 55 and 90 counts.
            var before = hurdles.Where(h => h.Metres < metres).Select(h => h.Metres).DefaultIfEmpty(float.NegativeInfinity).Max();
            Assert.True(checkpoints.Any(c => c > Math.Max(before, previous) && c < metres), $"{name}: no checkpoint between it and the hurdle before");
            previous = metres;
        }

        // A turn's success line comes out of the turn it follows.
        var turns = f.Keeper.worldRoadSegments.Select(t => t.GetComponent<SegmentInfo>()!).Where(t => t.tileType is TileType.Left or TileType.Right).ToList();
        var turnLines = volumes.Where(v => v.Volume.tutorialEvent == TutorialEvent.TurnSuccess).Select(v => v.Volume.GetComponentInParent<SegmentInfo>()!).ToList();
        // Same tiles in the same order, so a turn without a success line, a line on another tile
        // or a doubled line all fail.
        Assert.Equal(turns, turnLines);
    }
}
