/*
 * Plays the two bridge scenes, one watched by a dragon and one in fairyland, through their line,
 * spell and rebuilding, and checks the stones laid and the time the runner is released. Progress
 * is read in two ways: the scene's rowIndex, which counts rows even when they are empty, and the
 * active "Hexagon" children, which are the stones in place. Some tests edit the row list between
 * building the scene and firing it. The deaths show how the scenes differ: the dragon bridge stops
 * at the row it had reached, the fairyland bridge is laid to its last row, and neither sends the
 * dead runner on.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Story;

/// <summary>The broken bridges the fairy rebuilds, with the dragon that watches one of them, on the manual clock.</summary>
public sealed class StoryBridgeTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.1f, expected + 0.1f);

    /// <summary>
    /// Looks at direct children that are themselves active, so a hexagon that is present but
    /// switched off does not count as laid.
    /// </summary>
    private static int Stones(StorySequence bridge) => bridge.Transform.Children.Count(c => c.Name == "Hexagon" && c.GameObject.ActiveSelf);

    /// <summary>
    /// Builds the tile by hand because SequenceScene places its piece without a parent and steps it
    /// while active. Here the tile is switched off before the first step, and the dragon must be
    /// hidden with it and lie beyond the tile's 300 m, not near the level's origin.
    /// </summary>
    [Fact]
    public void The_dragon_of_a_bridge_not_yet_reached_waits_hidden_with_its_tile_not_at_the_level_start()
    {
        var f = new StoryFixture();
        var tile = new GameObject("Tile");
        tile.Transform.Position = new Vector3(0f, 0f, 300f);
        var node = new GameObject("Broken Bridge");
        node.Transform.SetParent(tile.Transform, false);
        Assert.True(StorySequencePieces.dress(node.Transform, node));
        tile.SetActive(false);
        f.Step();
        var dragon = node.GetComponent<BrokenBridgeSequence>()!.dragonController!;
        Assert.False(dragon.GameObject.ActiveInHierarchy);
        Assert.True(dragon.Transform.Position.Z > 300f);
    }

    [Fact]
    public void The_dragon_bridge_rises_row_by_row_while_the_dragon_flies_off_and_the_runner_goes_on_before_the_last_row()
    {
        var s = new SequenceScene<BrokenBridgeSequence>("Broken Bridge", new Vector3(0f, -1.25f, 30f));
        var bridge = s.Scene;
        var dragon = bridge.dragonController!;
        Assert.Same(bridge.Transform, dragon.Transform.Parent);
        Assert.Equal(BrokenBridgeSequence.DragonLocalPosition, dragon.Transform.LocalPosition);
        Assert.False(dragon.allowAttack);
        Assert.Equal(DragonState.None, dragon.dragonState);
        // The starts of the six lanes mirror each other, with the middle two half a metre nearer
        // than their neighbours and a metre nearer than the outer two.
        Assert.Equal([7.7f, 7.2f, 6.7f, 6.7f, 7.2f, 7.7f], new[] { bridge.lane1StartLocalPos, bridge.lane2StartLocalPos, bridge.lane3StartLocalPos, bridge.lane4StartLocalPos, bridge.lane5StartLocalPos, bridge.lane6StartLocalPos });

        s.FireAndStand(GameEvent.Broken_Bridge);
        Near(1f, s.UntilShown(BrokenBridgeSequence.LINE));
        Assert.True(s.F.StepUntil(() => Stones(bridge) > 0, 15));
        // The line at 1 s, the spell 4.75 s later, the rebuilding 4.2 s after that and its first row one interval on.
        Near(1f + 4.75f + 4.2f + 0.1f, s.SinceStood);
        Assert.Equal(DragonState.Fly, dragon.dragonState);
        Assert.True(s.F.StepUntil(() => s.Running, 3));
        // The release comes 12.45 s after the stand, 2.5 s into the rebuilding. At one row per 0.1
        // s about 25 rows are down by then, hence the range of 20 to 30 below.
        Near(1f + 4.75f + 4.2f + 2.5f, s.SinceStood);
        Assert.InRange(bridge.rowIndex, 20, 30);
        // Another 2.5 s makes 5 s of rebuilding, enough for 50 rows, so all 46 are finished.
        s.F.Seconds(2.5);
        Assert.Equal(BrokenBridgeSequence.NUMBER_OF_ROWS, bridge.rowIndex);
        // The middle four columns in every row, the outer two in four rows of five.
        Assert.Equal(46 * 4 + 2 * (46 - 9), Stones(bridge));
        var last = bridge.Transform.Children.Where(c => c.Name == "Hexagon" && c.GameObject.ActiveSelf).Max(c => c.LocalPosition.Z);
        // The furthest stone lies in an outer lane: its start at 7.7 plus 45 further rows of a
        // metre each gives 52.7.
        Assert.Equal(6.7f + 1f + 45f, last, 3);
        Assert.False(dragon.allowBreatheFire && dragon.dragonState == DragonState.FireBreathing);
    }

    [Fact]
    public void A_second_broken_bridge_trigger_does_nothing_and_an_empty_row_leaves_a_gap()
    {
        var s = new SequenceScene<BrokenBridgeSequence>("Broken Bridge", new Vector3(0f, -1.25f, 30f));
        var bridge = s.Scene;
        // Leaves three rows, then swaps the middle one for a row without stones. Both edits have
        // to come before the firing, as the rows are read while the bridge rises.
        bridge.hexagonsActivePerRow.RemoveRange(3, bridge.hexagonsActivePerRow.Count - 3);
        bridge.hexagonsActivePerRow[1] = new BrokenBridgeSequence.HexagonRowData();
        s.FireAndStand(GameEvent.Broken_Bridge);
        Assert.True(s.F.StepUntil(() => s.Running, 15));
        // The empty row is still counted, so it takes its turn and leaves a gap instead of ending
        // the bridge.
        Assert.Equal(3, bridge.rowIndex);
        Assert.Equal(6 + 6, Stones(bridge));
        // Row 1 of this lane would lie at 6.7 + 1 = 7.7. X has to be checked as well, because row
        // 0 of the outer lanes also starts at 7.7.
        Assert.DoesNotContain(bridge.Transform.Children, c => c.Name == "Hexagon" && c.GameObject.ActiveSelf && MathF.Abs(c.LocalPosition.X + 0.5f) < 0.01f && MathF.Abs(c.LocalPosition.Z - (6.7f + 1f)) < 0.01f);
        StoryFixture.Fire(GameEvent.Broken_Bridge);
        // Longer than the 10.05 s that a working trigger takes from the stand to its first row.
        s.F.Seconds(12);
        Assert.Equal(3, bridge.rowIndex);
        Assert.True(s.Running);
    }

    [Fact]
    public void A_bridge_without_rows_builds_nothing_and_still_sends_the_runner_on()
    {
        var s = new SequenceScene<BrokenBridgeSequence>("Broken Bridge", new Vector3(0f, -1.25f, 30f));
        s.Scene.hexagonsActivePerRow.Clear();
        s.FireAndStand(GameEvent.Broken_Bridge);
        // The release is due at 12.45 s by the clock and must not wait for a row to be laid.
        Assert.True(s.F.StepUntil(() => s.Running, 15));
        Assert.Equal(0, Stones(s.Scene));
    }

    /// <summary>
    /// The deaths fall before the line at 1 s, during the slow-down before the stand, and at 11.5
    /// s, between the first row at 10.05 s and the release at 12.45 s, when about 15 rows are down.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(-1f)]
    [InlineData(11.5f)]
    public void A_death_ends_the_dragon_bridge_where_it_got_to_and_never_moves_the_runner_on(float secondsAfterStanding)
    {
        var s = new SequenceScene<BrokenBridgeSequence>("Broken Bridge", new Vector3(0f, -1.25f, 30f));
        s.FireThen(GameEvent.Broken_Bridge, secondsAfterStanding);
        // Read just before the death; the count must be the same 20 s later.
        var rows = s.Scene.rowIndex;
        s.Kill();
        var corpse = s.F.Position;
        s.F.Seconds(20);
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        Assert.Equal(rows, s.Scene.rowIndex);
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
        Assert.NotEqual(GameState.Normal, GameManager.Instance.getGameState());
        // For the death during the slow-down the fairy must not have taken up her hovering place
        // behind a runner that never stood.
        if (secondsAfterStanding < 0f) Assert.NotEqual(FairyState.Hover, s.F.Fairy!.fairyState);
    }

    [Fact]
    public void The_fairyland_bridge_skips_the_centre_lane_step_and_grows_ahead_of_the_runner()
    {
        var s = new SequenceScene<FairylandBrokenBridgeSequence>("Fairyland Bridge", new Vector3(0f, 0.5f, 30f));
        s.FireAndStand(GameEvent.Broken_Bridge);
        // Without the centre-lane step the controls and the speed increase are left as they were.
        Assert.True(s.F.Runner.playerControlsEnabled);
        Near(1f, s.UntilShown(FairylandBrokenBridgeSequence.LINE));
        Assert.True(s.F.StepUntil(() => s.Running, 20));
        // Released 13.55 s after the stand, 4.6 s into the rebuilding, with rows still to come;
        // the 7 s that follow let the rest be laid.
        Near(1f + 3.75f + 4.2f + 4.6f, s.SinceStood);
        Assert.InRange(s.Scene.rowIndex, 50, 56);
        s.F.Seconds(7);
        Assert.Equal(FairylandBrokenBridgeSequence.NUMBER_OF_ROWS, s.Scene.rowIndex);
        Assert.Equal(FairyController.DEFAULT_Y_ROTATION_OFFSET, s.F.Fairy!.yRotationOffset);
    }

    /// <summary>
    /// Either the runner is still slowing down, or the rebuilding, begun at 8.95 s, is under way
    /// and the release at 13.55 s has not come.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(10f)]
    public void The_fairyland_bridge_goes_on_rising_through_a_death_but_leaves_the_dead_runner_lying(float secondsAfterStanding)
    {
        var s = new SequenceScene<FairylandBrokenBridgeSequence>("Fairyland Bridge", new Vector3(0f, 0.5f, 30f));
        s.FireThen(GameEvent.Broken_Bridge, secondsAfterStanding);
        s.Kill();
        var corpse = s.F.Position;
        s.F.Seconds(30);
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        // Unlike the dragon bridge, the rows do not stop at the death, so the full count is
        // expected.
        Assert.Equal(FairylandBrokenBridgeSequence.NUMBER_OF_ROWS, s.Scene.rowIndex);
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
        Assert.NotEqual(GameState.Normal, GameManager.Instance.getGameState());
        Assert.Equal(FairyController.DEFAULT_Y_ROTATION_OFFSET, s.F.Fairy!.yRotationOffset);
    }
}
