/*
 * Checks scripted story scenes by the time at which each step shows its effect. Scene sets up the
 * summon-skeletons sequence with a queen, a lightning effect and a running runner, and a test
 * fires the game event and compares the time since then with a sum of clip lengths and waits.
 * Deaths are put between steps to see which later ones still happen. The skeleton scene stops at a
 * death, while the storm bringer plays on. The last test covers two dialogue lines that overlap.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The scripted sequences' shared pattern, through the summon-skeletons and storm-bringer scenes, on the manual clock.</summary>
public sealed class StorySequenceTests
{
    // Her clips: arrival 1.2 / 0.3 = 4 s, landing 0.8 s, idle 2 s, spell 2.4 s, departure 1.8 / 1.2 = 1.5 s.
    private const float Arrival = 4f, Land = 0.8f, Idle = 2f, Spell = 2.4f, Departure = 1.5f;

    private sealed class Scene
    {
        public readonly StoryFixture F = new(fairy: true, hud: true);
        public readonly DarkQueenController Queen;
        public readonly ParticleSystem Lightning;
        public readonly List<float> Summons = [];
        public float FiredAt;

        public Scene(bool withLightning = true)
        {
            Queen = StoryEncounterPieces.darkQueen(null, new Vector3(3f, 0f, 40f));
            var bolt = new GameObject("Lightning Strike");
            Lightning = bolt.AddComponent<ParticleSystem>();
            // Stopped by hand, so that IsPlaying later means that the sequence has struck.
            Lightning.Stop();
            // Keeps the time of each summons, so the count shows repeats as well as absence. The
            // subscription comes before the sequence exists.
            SummonSkeletonsSequence.skeletonsSummoned += _ => Summons.Add(GameTime.Time);
            var sequence = new GameObject("Summon Skeletons").AddComponent<SummonSkeletonsSequence>();
            if (withLightning) sequence.lightningStrike = Lightning;
            Skeletons = sequence;
            F.Step();
            F.Run();
            F.Seconds(0.5);
        }

        public SummonSkeletonsSequence Skeletons { get; }

        /// <summary>
        /// The time is taken before the event goes out, because the sequence reacts within the
        /// call. Firing again moves the zero point of Since.
        /// </summary>
        public void Fire()
        {
            FiredAt = GameTime.Time;
            StoryFixture.Fire(GameEvent.Summon_Skeletons_Sequence);
        }

        public float Since => GameTime.Time - FiredAt;
    }

    [Fact]
    public void The_queen_is_hidden_until_the_sequence_fires_and_a_second_trigger_does_nothing()
    {
        var s = new Scene();
        Assert.False(s.Queen.GameObject.ActiveSelf);
        s.Fire();
        Assert.True(s.Queen.GameObject.ActiveSelf);
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        s.F.Seconds(1);
        // A restarted clip would fall back towards zero, so a time that still grows proves that
        // the second firing left it alone.
        var arrivalPlaying = s.Queen.anim![DarkQueenController.ARRIVE_CLIP]!.Time;
        s.Fire();
        s.F.Step();
        Assert.True(s.Queen.anim[DarkQueenController.ARRIVE_CLIP]!.Time > arrivalPlaying, "a second firing restarted her arrival");
        Assert.True(s.F.StepUntil(() => s.Summons.Count > 0, 30));
        // Long enough for a second run, fired one second after the first, to summon its own
        // skeletons if there were one.
        s.F.Seconds(20);
        Assert.Single(s.Summons);
    }

    [Fact]
    public void The_skeletons_scene_runs_its_steps_in_time_and_sends_the_runner_on()
    {
        var s = new Scene();
        s.Fire();
        Assert.True(s.F.StepUntil(() => s.F.Fairy!.fairyState == FairyState.Hover, 5), "the fairy never came once the runner stood");
        Assert.Equal(-10f, s.F.Fairy!.yRotationOffset);
        Assert.True(s.F.StepUntil(() => s.Lightning.IsPlaying, 20));
        // The sum is 4 + 0.8 + 2 + 2.25 + 0.3 + 1 = 10.35 s. The last two terms are the delay to
        // her spell's burst and the delay from there to the lightning.
        Assert.Equal(Arrival + Land + Idle + 2.25f + 0.3f + 1f, s.Since, 1);
        Assert.True(s.F.StepUntil(() => s.F.Runner.sc!.cutscene == CutsceneType.SummonSkeletons, 20), "the runner never reached the edge");
        // She leaves after her spell clip; the runner then walks 7.55 m at 3.5 m/s.
        Assert.Equal(Arrival + Land + Idle + 2.25f + Spell + Departure + 7.55f / 3.5f, s.Since, 0.5);
        Assert.True(s.F.StepUntil(() => s.Summons.Count > 0, 20));
        // The skeletons wake 12.5 s after the lightning, at 22.85 s. The runner reaches the edge
        // at about 15.1 s, so the cutscene is already on by then.
        Assert.Equal(Arrival + Land + Idle + 2.25f + 0.3f + 1f + 12.5f, s.Since, 0.1);
        Assert.Same(s.Queen.Transform, s.Skeletons.darkQueen);
        Assert.True(s.F.StepUntil(() => GameManager.Instance.getGameState() == GameState.Normal, 20));
        Assert.Null(s.F.Runner.sc!.cutscene);
        Assert.False(s.Queen.GameObject.ActiveSelf);
        Assert.True(s.F.Runner.playerControlsEnabled);
        // The fairy's offset gets up to 1.3 s to return after play resumes, so it is not checked
        // together with the runner's controls.
        s.F.Seconds(1.3);
        Assert.Equal(FairyController.DEFAULT_Y_ROTATION_OFFSET, s.F.Fairy.yRotationOffset);
    }

    [Fact]
    public void A_death_while_the_runner_slows_stops_the_slow_down_and_every_step_after_it()
    {
        var s = new Scene();
        s.Fire();
        s.F.Seconds(0.4);
        // Makes sure the death falls before the fairy's step, as otherwise the same check after
        // the death would mean nothing.
        Assert.NotEqual(FairyState.Hover, s.F.Fairy!.fairyState);
        s.F.Runner.managePlayerDeath(DeathType.Obstacle);
        var corpse = s.F.Position;
        // Thirty seconds outlast the whole scene, whose skeletons would wake at 22.85 s, so a step
        // that was merely late would show.
        s.F.Seconds(30);
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        Assert.NotEqual(FairyState.Hover, s.F.Fairy!.fairyState);
        Assert.False(s.Lightning.IsPlaying);
        Assert.Empty(s.Summons);
        Assert.True(s.Skeletons.stepsCancelled);
    }

    [Fact]
    public void A_death_after_the_lightning_keeps_the_skeletons_asleep()
    {
        var s = new Scene();
        s.Fire();
        Assert.True(s.F.StepUntil(() => s.Lightning.IsPlaying, 20));
        // Two seconds after the lightning is about 12.35 s into the scene: the edge cutscene and
        // the summons are both still to come, and neither may follow.
        s.F.Seconds(2);
        s.F.Runner.managePlayerDeath(DeathType.Obstacle);
        s.F.Seconds(20);
        Assert.Empty(s.Summons);
        Assert.Null(s.F.Runner.sc!.cutscene);
    }

    [Fact]
    public void Without_lightning_the_scene_plays_but_no_skeleton_wakes()
    {
        var s = new Scene(withLightning: false);
        s.Fire();
        Assert.True(s.F.StepUntil(() => GameManager.Instance.getGameState() == GameState.Normal, 40));
        // Outlasts the 12.5 s that normally lie between lightning and summons. The scene reaches
        // its end without the effect, but the summons depends on it.
        s.F.Seconds(15);
        Assert.Empty(s.Summons);
    }

    [Fact]
    public void The_storm_bringer_raises_the_picture_and_the_storm_even_after_a_death()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var queen = StoryEncounterPieces.darkQueen(null, new Vector3(3f, 0f, 40f));
        var storm = Camera.Main!.GameObject.AddComponent<StormManager>();
        storm.fog = Camera.Main.GameObject.AddComponent<ScreenFog>();
        // Switched off so that its coming on marks the start of the storm.
        storm.fog.Enabled = false;
        var sequence = new GameObject("Storm Bringer").AddComponent<BlizzardStormBringerSequence>();
        sequence.lightningStrike = new GameObject("Lightning").AddComponent<ParticleSystem>();
        sequence.lightningStrike.Stop();
        var pictures = 0;
        TakePictureTrigger.takePictureNowTrigger += (_, _) => pictures++;
        sequence.takePictureTrigger = new GameObject("Picture").AddComponent<TakePictureTrigger>();
        f.Step();
        f.Run();
        StoryFixture.Fire(GameEvent.Blizzard_Dark_Queen_Calls_Storm);
        var fired = GameTime.Time;
        Assert.True(queen.GameObject.ActiveSelf);
        f.Seconds(1);
        // The death comes during her arrival, before the spell, lightning, picture and storm, so
        // everything checked below happens with the runner dead.
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        Assert.True(f.StepUntil(() => sequence.lightningStrike.IsPlaying, 30));
        // Arrival, landing, idle with its 6 s wait, 0.3 s to her spell's burst and 1 s to the lightning.
        Assert.Equal(Arrival + Land + Idle + 6f + 0.3f + 1f, GameTime.Time - fired, 1);
        // Picture and storm are separate steps: just after the lightning the picture has been
        // taken once, while the fog is still off and follows within the next 12 s.
        f.Seconds(1.1);
        Assert.Equal(1, pictures);
        Assert.False(storm.fog.Enabled);
        f.Seconds(12);
        Assert.True(storm.fog.Enabled);
        // Its ending came and went without raising the dead runner.
        Assert.Equal(PlayerCharacterState.Dying, f.Runner.getCharacterState());
        Assert.NotEqual(GameState.Normal, GameManager.Instance.getGameState());
    }

    [Fact]
    public void A_line_that_comes_while_the_last_slides_away_stays_up_for_its_own_time()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        var dialog = DialogManager.dialogManager!;
        f.Run();
        f.Fairy!.speak("VO_FA_NOT_HER_AGAIN", 2f, false);
        // The first line is up by 0.6 s and slides away from 2.6 s to 3.2 s; the next comes just before and is in by 3.1 s.
        f.Seconds(2.5);
        StoryEncounterPieces.darkQueen(null).speak("VO_DQ_STARTING_TO_ANNOY", 3f, false);
        // The clock stands at 4 s. The first line finished leaving at 3.2 s, and the second, in by
        // 3.1 s with 3 s of its own, must still be up. If the first line's exit also took the
        // second away, the panel would no longer be at slideStartDest.
        f.Seconds(1.5);
        Assert.Equal(LocalizationManager.Instance.getText("VO_DQ_STARTING_TO_ANNOY"), dialog.messageText!.Value);
        Assert.Equal(dialog.slideStartDest, dialog.messagePanel!.AnchoredPosition);
    }
}
