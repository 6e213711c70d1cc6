/*
 * Plays the story director's three set pieces from start to end on the manual clock and checks
 * when each step happens. Level builds the scene, with fixture, shore, director, hidden queen and
 * the holders of one encounter, and Kraken and Cemetery prepare it for their tests. Fire sends a
 * story event and notes the time, so Since can be compared with the summed clip lengths. Each
 * encounter is also run with a death partway, to show which parts stop and which flags stay set.
 * The tests share the director's singleton and the game state, so each builds a new Level first.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The story event director's opening, Kraken and cemetery scenes, on the manual clock.</summary>
public sealed class GameEventManagerTests
{
    // Her clips: arrival 4 s, landing 0.8 s, idle 2 s, spell 2.4 s, departure 1.5 s.
    private const float ToSpell = 4f + 0.8f + 2f, Spell = 2.4f, Departure = 1.5f;

    private sealed class Level
    {
        public readonly StoryFixture F;
        public readonly GameEventManager Director;
        public readonly DarkQueenController Queen;
        public float FiredAt;

        /// <summary>
        /// The order matters: the fixture comes first because the rest is placed in its world, the
        /// queen is hidden before any frame runs, and the holders are added before the one step
        /// that ends the setup. Pass no holders for a level without an encounter.
        /// </summary>
        public Level(Func<Transform, Component?>? holders = null, bool room = false)
        {
            F = new StoryFixture(fairy: true, hud: true, room: room);
            // A shore wide enough for the tentacles beside the track.
            StoryFixture.Box("Shore", new Vector3(0f, -0.3f, 195f), new Vector3(30f, 0.5f, 400f), MaskHandler.levelLayer);
            Director = new GameObject("Game Event Manager").AddComponent<GameEventManager>();
            Queen = StoryEncounterPieces.darkQueen(null, new Vector3(3f, 0f, 40f));
            // She waits out of sight until her encounter.
            Queen.Disappear();
            holders?.Invoke(new GameObject("Holders").Transform);
            F.Step();
        }

        /// <summary>
        /// The time is noted before the event goes out, so whatever the event does at once counts
        /// as happening at 0 s. Firing again restarts Since.
        /// </summary>
        public void Fire(GameEvent e)
        {
            FiredAt = GameTime.Time;
            StoryFixture.Fire(e);
        }

        public float Since => GameTime.Time - FiredAt;

        public bool Normal => GameManager.Instance.getGameState() == GameState.Normal;
    }

    /// <summary>The Kraken's level; the tentacles are left without their colliders, so the runner lives through the attack.</summary>
    private static Level Kraken()
    {
        var l = new Level(h => StoryEncounterPieces.kraken(h).Kraken);
        foreach (var t in l.Director.tentaclesList) EngineObject.Destroy(t.GetComponent<Racer.Platform.Physics.Collider>()!);
        l.F.Step();
        return l;
    }

    private static Level Cemetery() => new(h => StoryEncounterPieces.cemetery(h, [new Vector3(-4f, 0f, 50f), new Vector3(4f, 0f, 52f)]).Cemetery, room: true);

    /// <summary>
    /// The tentacles are all created up front and switched on when they rise, so the active ones
    /// are those that have come up.
    /// </summary>
    private static int Risen(Level l) => l.Director.tentaclesList.Count(t => t.ActiveSelf);

    [Fact]
    public void A_second_director_removes_itself_and_the_first_stays()
    {
        var l = Kraken();
        var second = new GameObject("Second").AddComponent<GameEventManager>();
        l.F.Step();
        Assert.Same(l.Director, GameEventManager.Instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_kraken_encounter_sends_the_runner_on_and_the_tentacles_follow_once_two_seconds_later()
    {
        var l = Kraken();
        Assert.Equal(GameEventManager.TENTACLES_FACTORY_SIZE, l.Director.tentaclesList.Count);
        Assert.Equal(0, Risen(l));
        l.F.Run();
        l.Fire(GameEvent.Start_Kraken);
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        Assert.Equal(DarkQueenAppearance.ENCOUNTER_SCALE, l.Queen.Transform.LocalScale.X, 3);
        // Fired again with no frame between, so the noted time is the same; the repeat must not
        // start a second chain.
        l.Fire(GameEvent.Start_Kraken);
        Assert.True(l.F.StepUntil(() => l.Normal, 20));
        // 6.8 s to the spell, 2.4 s of spell and 1.5 s of departure make 10.7 s.
        Assert.Equal(ToSpell + Spell + Departure, l.Since, 0.1);
        Assert.False(l.Queen.GameObject.ActiveSelf);
        // The attack waits its 2 s and 1 s more: the runner's own start does not set it off early.
        var sentOn = GameTime.Time;
        Assert.True(l.F.StepUntil(() => Risen(l) > 0, 10));
        Assert.InRange(GameTime.Time - sentOn, 3.2f, 3.5f);
        // One loop in the path (every 2.43 s) and one beside it (every 1.83 to 2.43 s): not two of each, which would raise 8 or more.
        l.F.Seconds(4.9);
        Assert.InRange(Risen(l), 4, 6);
        // A tentacle within 1.4 units of the centre stands in the runner's path and is named
        // "Fence"; those beyond 2.7 units belong to the loop beside the track. Both loops must
        // have raised at least one.
        Assert.Contains(l.Director.tentaclesList, t => t.ActiveSelf && t.Name == "Fence" && MathF.Abs(t.Transform.Position.X) < 1.4f);
        Assert.Contains(l.Director.tentaclesList, t => t.ActiveSelf && MathF.Abs(t.Transform.Position.X) > 2.7f);
        l.Fire(GameEvent.Stop_Kraken);
        Assert.False(l.Director.isTentacleSequenceActive);
        Assert.Equal(0, Risen(l));
        // Longer than two rounds of the slowest loop, so a loop that survived the stop would have
        // raised something.
        l.F.Seconds(5);
        Assert.Equal(0, Risen(l));
    }

    [Fact]
    public void The_tentacles_wait_out_a_stretch_without_ground_and_rise_once_it_comes_back()
    {
        var l = Kraken();
        var shore = GameObject.Find("Shore")!;
        l.F.Run();
        // Started directly, without the queen's scene. The layers below are changed before any
        // frame runs, so no try can find ground too early.
        l.Director.playTentaclesSequence();
        // The loops' first tries find no ground ahead: the road and shore are out of the tentacles' ray.
        int shoreLayer = shore.Layer, roadLayer = l.F.Floor.Layer;
        shore.Layer = l.F.Floor.Layer = MaskHandler.ignoreRaycastLayer;
        l.F.Seconds(3);
        Assert.Equal(0, Risen(l));
        shore.Layer = shoreLayer;
        l.F.Floor.Layer = roadLayer;
        // The ground was missing for 3 s, so tentacles now can only come from a loop that kept
        // trying after a miss.
        Assert.True(l.F.StepUntil(() => Risen(l) >= 2, 8));
    }

    [Fact]
    public void A_death_in_the_kraken_encounter_stops_its_chain_and_the_attack_begins_when_the_runner_runs_again()
    {
        var l = Kraken();
        l.F.Run();
        l.Fire(GameEvent.Start_Kraken);
        // Still early in her 4 s arrival, so every later step of the chain is pending when the
        // runner dies.
        l.F.Seconds(0.5);
        l.F.Runner.managePlayerDeath(DeathType.Obstacle);
        var corpse = l.F.Position;
        // More than the 10.7 s chain and the 3 s wait for the attack together; had anything gone
        // on, the runner would have moved or a tentacle risen by now.
        l.F.Seconds(15);
        Assert.Equal(corpse.Z, l.F.Position.Z, 2);
        Assert.Equal(0, Risen(l));
        // The death leaves the sequence flag set. That is why the Start_Kraken below is ignored
        // and does not put the game back into Checkpoint.
        Assert.True(l.Director.isTentacleSequenceActive);
        Assert.True(l.Queen.GameObject.ActiveSelf);
        l.Fire(GameEvent.Start_Kraken);
        l.F.Step();
        Assert.NotEqual(GameState.Checkpoint, GameManager.Instance.getGameState());
        l.F.Runner.startRunning(false);
        Assert.True(l.F.StepUntil(() => Risen(l) > 0, 3));
        // She is still in view because the chain broke off before her departure, and running again
        // starts only the attack, not the rest of her scene.
        Assert.True(l.Queen.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cemetery_encounter_raises_the_hand_beside_her_and_the_wave_and_stays_armed_off_until_stopped()
    {
        var l = Cemetery();
        var hand = Assert.Single(l.Director.zombieHandsList);
        Assert.False(hand.ActiveSelf);
        l.F.Run();
        l.Fire(GameEvent.Start_Cemetery_Sequence);
        Assert.True(l.Director.isZombieHandsSequenceActive);
        Assert.True(l.F.StepUntil(() => hand.ActiveSelf, 20));
        // 6.8 s to the spell and 3.63 s in four further steps put the hand up at 10.43 s.
        Assert.Equal(ToSpell + 2.25f + 0.3f + 0.75f + 0.33f, l.Since, 0.1);
        Assert.Equal("Stumble", hand.Name);
        // Worked out in her own space, so her facing and scale are taken into account. Height is
        // left out of the comparison.
        var beside = l.Queen.Transform.TransformPoint(new Vector3(1f, -1f, -0.8f));
        Assert.Equal(beside.X, hand.Transform.Position.X, 2);
        Assert.Equal(beside.Z, hand.Transform.Position.Z, 2);
        Assert.True(l.Director.darkQueenCemeterySequence!.zombieWaveObject!.ActiveSelf);
        Assert.True(l.F.StepUntil(() => l.Normal, 20));
        // 6.8 + 2.25 + 2.4 + 1.5 s, so the runner is sent on at 12.95 s, about 2.5 s after the
        // hand came up.
        Assert.Equal(ToSpell + 2.25f + Spell + Departure, l.Since, 0.1);
        Assert.True(l.F.Runner.playerMovementEnabled);
        Assert.True(l.Director.isZombieHandsSequenceActive);
        // The flag is still set, so a repeated start must leave the game in Normal; only the stop
        // event clears it.
        l.Fire(GameEvent.Start_Cemetery_Sequence);
        Assert.Equal(GameState.Normal, GameManager.Instance.getGameState());
        l.Fire(GameEvent.Stop_Cemetery_Sequence);
        Assert.False(l.Director.isZombieHandsSequenceActive);
    }

    [Fact]
    public void A_death_in_the_cemetery_encounter_ends_it_with_the_wave_never_raised()
    {
        var l = Cemetery();
        l.F.Run();
        l.Fire(GameEvent.Start_Cemetery_Sequence);
        // The death comes as the spell is due to begin, 3.63 s before the hand would rise.
        l.F.Seconds(ToSpell);
        l.F.Runner.managePlayerDeath(DeathType.Obstacle);
        l.F.Seconds(15);
        Assert.False(l.Director.zombieHandsList[0].ActiveSelf);
        Assert.False(l.Director.darkQueenCemeterySequence!.zombieWaveObject!.ActiveSelf);
        Assert.True(l.Director.isZombieHandsSequenceActive);
        // No delayed call may be left on the director, or the hand or wave could still come up
        // later.
        Assert.False(l.Director.IsInvoking());
    }

    [Fact]
    public void The_repeating_hands_move_the_one_hand_ahead_of_the_runner_until_stopped()
    {
        var l = Cemetery();
        l.F.Run();
        var hand = l.Director.zombieHandsList[0];
        l.Director.playZombieHandsSequence();
        var places = new List<Vector3>();
        // 240 steps of 1/30 s make 8 s.
        for (var i = 0; i < 240; i++)
        {
            l.F.Step();
            // Counts a new place only when the hand has moved more than 1 unit, so its small
            // movement while rising is not taken for another appearance.
            if (hand.ActiveSelf && (places.Count == 0 || Vector3.Distance(places[^1], hand.Transform.Position) > 1f)) places.Add(hand.Transform.Position);
        }
        Assert.True(places.Count >= 3, $"the hand came up {places.Count} times in 8 s");
        Assert.All(places, p => Assert.True(p.Z > 0f && p.Y < 0.5f, $"a hand at {p}"));
        l.Fire(GameEvent.Stop_Cemetery_Sequence);
        // Gives a rise already under way time to finish, so that the position taken next is a
        // resting one.
        l.F.Seconds(0.4);
        var settled = hand.Transform.Position;
        l.F.Seconds(5);
        Assert.Equal(settled.Z, hand.Transform.Position.Z, 3);
        // Stopping leaves the hand where it last came up, unlike the Kraken's stop, which takes
        // every tentacle away.
        Assert.True(hand.ActiveSelf);
    }

    [Fact]
    public void The_opening_waits_at_the_door_and_tap_to_play_blows_it_in_and_sends_the_runner_off()
    {
        OpeningSequence? op = null;
        var l = new Level(h => op = StoryEncounterPieces.opening(h, new Vector3(0f, 0f, 10f)));
        Assert.Equal(12.4f, l.F.Position.Z, 2);
        Assert.Equal(CutsceneType.OpeningSequence, l.F.Runner.sc!.cutscene);
        Assert.True(l.F.StepUntil(() => GameManager.Instance.getGameState() == GameState.Menu, 2));
        // Set by hand to put the runner on an opening tile, which keeps the controls off when play
        // turns Normal at 0.4 s; they return only at 5 s.
        l.F.Runner.currentTileType = TileType.Opening;
        // The tap is a HUD call and not a story event, so the start time that Since counts from is
        // set here.
        l.FiredAt = GameTime.Time;
        l.F.Hud!.startPlaying();
        l.F.Seconds(0.25);
        Assert.False(op!.door!.ActiveSelf);
        Assert.True(l.F.StepUntil(() => l.Normal, 1));
        Assert.Equal(0.4f, l.Since, 0.05);
        Assert.False(l.F.Runner.playerControlsEnabled, "controls came back on the opening tile");
        Assert.True(l.F.StepUntil(() => l.F.Runner.sc.cutscene == null, 3));
        // The marks that follow all count from the tap: cutscene over at 2.9 s, controls back at 5
        // s, fairy hovering at 9 s and the look back at 13.5 s.
        Assert.Equal(2.9f, l.Since, 0.05);
        Assert.True(l.F.StepUntil(() => l.F.Runner.playerControlsEnabled, 3));
        Assert.Equal(5f, l.Since, 0.05);
        Assert.True(l.F.StepUntil(() => l.F.Fairy!.fairyState == FairyState.Hover, 8));
        Assert.Equal(9f, l.Since, 0.05);
        Assert.True(l.F.StepUntil(() => l.F.Runner.lookBackBlend > 0f, 5));
        Assert.Equal(13.5f, l.Since, 0.1);
    }

    [Fact]
    public void A_death_in_the_opening_stops_it_at_the_step_reached()
    {
        var l = new Level(h => StoryEncounterPieces.opening(h, new Vector3(0f, 0f, 10f)));
        l.F.Seconds(1.3);
        l.F.Runner.currentTileType = TileType.Opening;
        l.F.Hud!.startPlaying();
        // Between the end of the cutscene at 2.9 s and the return of the controls at 5 s, so the
        // fairy and the look back are still to come.
        l.F.Seconds(3);
        l.F.Runner.managePlayerDeath(DeathType.Obstacle);
        // Brings the time since the tap to 18 s, past the 13.5 s of the last step; a chain that
        // had survived the death would have reached both by now.
        l.F.Seconds(15);
        Assert.NotEqual(FairyState.Hover, l.F.Fairy!.fairyState);
        Assert.Equal(0f, l.F.Runner.lookBackBlend);
    }
}
