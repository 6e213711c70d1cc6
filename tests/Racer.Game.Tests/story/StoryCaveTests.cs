/*
 * Plays four scenes set in the dark or at a magic object and checks when their lines, lights and
 * creatures appear, mostly in seconds since the runner stood. The cave and the mines both end with
 * the fairy lighting the runner's torch, which TorchLit reads from the runner. The mirror differs
 * in that it waits without a time limit for a tap, which the tests make through the main camera.
 * Each scene is also cut short by a death, after which the runner must stay down and the lines or
 * the torch still to come must not appear. Mines() leaves its light in a static field for the
 * tests that call it.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Story;

/// <summary>The dark cave, the dark mines, the elvish mirror and the giant crystal, on the manual clock.</summary>
public sealed class StoryCaveTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.1f, expected + 0.1f);

    /// <summary>
    /// A runner without a Torch component counts as unlit, since a null compared with true gives
    /// false.
    /// </summary>
    private static bool TorchLit(StoryFixture f) => f.Runner.GetComponent<Torch>()?.isUsingTorch == true;

    // The three lines in the dark at 1, 5 and 9.4 s, the spell 1.8 s after the last and 4 s long.
    private const float TorchAt = 1f + 4f + 4.4f + 1.8f + 4f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_cave_the_fairy_calls_into_the_dark_the_echo_answers_when_its_voice_is_loaded_and_she_lights_the_torch(bool voiceLoaded)
    {
        var s = new SequenceScene<HellCaveSequence>("Hell Cave");
        // The level's own clips are in by now; the line's clip is then there or not as the case asks.
        Assert.True(s.F.StepUntil(() => DialogManager.dialogManager!.voiceOversLoaded, 3));
        // A silent mono clip of 44100 samples at 44100 Hz, so one second long. The echo hangs on
        // this key, although the text shown at that moment belongs to VO_FA_ECHO.
        if (voiceLoaded) DialogManager.dialogManager!.voiceOvers["VO_FA_OH_NO"] = AudioClip.Create("VO_FA_OH_NO", 44100, 1, 44100);
        else DialogManager.dialogManager!.voiceOvers.Remove("VO_FA_OH_NO");
        var echo = s.Scene.fairy_vo_with_echo!.GetComponent<AudioSource>()!;
        s.FireAndStand(GameEvent.Hell_Cave_Sequence);
        Near(1f, s.UntilShown("VO_FA_ECHO"));
        // Checked on the very frame that shows the first line, so the echo has to start together
        // with the text; without the clip the text still appears on time.
        Assert.Equal(voiceLoaded, echo.IsPlaying);
        Near(5f, s.UntilShown("VO_FA_ANYONE_HERE"));
        Near(9.4f, s.UntilShown("VO_FA_IT_IS_DARK"));
        Assert.True(s.F.StepUntil(() => s.F.Fairy!.yRotationOffset == DarkSceneSequence.FAIRY_YAW_AT_THE_SIDE, 3));
        Assert.True(s.F.StepUntil(() => TorchLit(s.F), 6));
        // The sum is 15.2 s: the last line at 9.4 s, 1.8 s until the spell and 4 s of spell. The
        // release follows at 17.4 s.
        Near(TorchAt, s.SinceStood);
        Assert.True(s.F.StepUntil(() => s.Running, 4));
        Near(TorchAt + 2.2f, s.SinceStood);
        Assert.True(TorchLit(s.F));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(3f)]
    [InlineData(12f)] // during the spell: its end must not light the torch
    public void A_death_in_the_cave_ends_it_for_good_without_the_torch(float secondsAfterStanding)
    {
        var s = new SequenceScene<HellCaveSequence>("Hell Cave");
        s.FireThen(GameEvent.Hell_Cave_Sequence, secondsAfterStanding);
        // Taken just before the death. Finding the same text 25 s later, past the scene's normal
        // end at 17.4 s, shows that no further line was spoken.
        var shown = SequenceScene<HellCaveSequence>.Shown();
        s.Kill();
        var corpse = s.F.Position;
        s.F.Seconds(25);
        Assert.False(TorchLit(s.F));
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
        Assert.Equal(shown, SequenceScene<HellCaveSequence>.Shown());
    }

    /// <summary>
    /// Set by the callback in Mines(), so it belongs to the latest scene built. xUnit runs the
    /// tests of one class one after another, so two of them do not set it at once.
    /// </summary>
    private static Light? sun;

    private static SequenceScene<DarkMinesSequence> Mines()
    {
        // The sun and the sky colour are put in place before the piece is built, so the scene
        // finds the daylight it is to fade. Intensity starts at 1, which lets the tests read later
        // values as the share of light left.
        var s = new SequenceScene<DarkMinesSequence>("Dark Mines", () =>
        {
            var go = new GameObject("Sun") { Tag = "Sunlight" };
            sun = go.AddComponent<Light>();
            sun.Intensity = 1f;
            go.AddComponent<SunlightHandler>();
            RenderSettings.AmbientSkyColor = new Color(0.5f, 0.6f, 0.8f);
        });
        // Switched on after the build so that a test can see the firing switch the track torches
        // off.
        LevelManager.Instance.setEnableTorches(true);
        return s;
    }

    [Fact]
    public void In_the_mines_the_daylight_dies_away_the_track_torches_go_out_and_the_fairy_lights_the_runners_torch()
    {
        var s = Mines();
        StoryFixture.Fire(GameEvent.Dark_Mines_Sequence);
        // Read without a step in between, so the torches go out within the firing itself.
        Assert.False(LevelManager.Instance.getEnableTorches());
        s.F.Seconds(1.6);
        // The fade is timed from the firing, not from the stand: about half the light is left
        // after 1.6 s and none after 3.3 s.
        Assert.InRange(sun!.Intensity, 0.4f, 0.6f);
        s.F.Seconds(1.7);
        Assert.Equal(0f, sun.Intensity);
        Assert.Equal(Color.Black, RenderSettings.AmbientSkyColor);
        Assert.True(s.F.StepUntil(() => TorchLit(s.F), 20));
        Assert.True(s.F.StepUntil(() => s.Running, 4));
    }

    [Fact]
    public void A_death_in_the_mines_stops_the_fairy_but_not_the_fading_light_and_the_torches_stay_out()
    {
        var s = Mines();
        StoryFixture.Fire(GameEvent.Dark_Mines_Sequence);
        // The fade is under way by now but far from done. The 4 s that follow take it past its end
        // at about 3.3 s, so the light reaches zero with the runner already dead.
        s.F.Seconds(0.5);
        s.Kill();
        s.F.Seconds(4);
        Assert.Equal(0f, sun!.Intensity);
        s.F.Seconds(20);
        Assert.False(TorchLit(s.F));
        Assert.False(LevelManager.Instance.getEnableTorches());
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
    }

    /// <summary>A tap on the middle of the mirror's surface, as the player (or the autopilot) makes it.</summary>
    private static void TapMirror(MagicalMirror mirror)
    {
        // The tap is given in screen coordinates, so the mirror's position has to be projected
        // through the main camera as it stands at this moment; the point is worked out afresh for
        // each tap.
        var screen = Camera.Main!.WorldToScreenPoint(mirror.Transform.Position);
        mirror.GetHit(new Vector2(screen.X, screen.Y));
    }

    private static SequenceScene<TasteOfHellSequence> Mirror()
    {
        // The raycaster is put on the camera before the piece is built. The mirror stands beside
        // the road, 1.9 m off its centre and 16 m ahead, and is turned once the constructor has
        // finished.
        var s = new SequenceScene<TasteOfHellSequence>("Elvish Mirror", new Vector3(1.9f, 0f, 16f), () => Camera.Main!.GameObject.AddComponent<PhysicsRaycaster>());
        s.Node.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        return s;
    }

    [Fact]
    public void The_mirror_waits_for_a_touch_after_the_fairy_asks_for_it_shows_its_vision_and_then_sends_the_runner_on()
    {
        var s = Mirror();
        var mirror = s.Scene.magicalMirror!;
        var remote = s.Scene.remoteScene!;
        s.FireAndStand(GameEvent.Taste_Hell_Sequence);
        Near(1f, s.UntilShown("VO_FA_ELVISH_MIRROR"));
        // A tap between the first line and the request at 7.5 s must be ignored, and must not be
        // remembered for later.
        TapMirror(mirror);
        Assert.False(mirror.hasTriggered);
        Near(7.5f, s.UntilShown("VO_FA_TOUCH_MIRROR"));
        // Half a minute without a tap shows that the scene has no time limit: the game stays at
        // the checkpoint and the vision stays hidden.
        s.F.Seconds(30);
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        Assert.False(remote.ActiveSelf);
        TapMirror(mirror);
        Assert.True(mirror.hasTriggered, "the tap missed the mirror");
        Assert.True(remote.ActiveSelf);
        // Taken on the frame of the tap, because everything from here on is timed from the touch
        // and not from the stand.
        var tapped = s.SinceStood;
        Assert.True(s.F.StepUntil(() => SequenceScene<TasteOfHellSequence>.Shown() == SequenceScene<TasteOfHellSequence>.Text("VO_FA_AFTER_MIRROR"), 20));
        Near(tapped + mirror.fadeInDuration + mirror.remainFadedDuration + mirror.fadeOutDuration, s.SinceStood);
        // Destroy takes effect at the end of a frame, so the vision gets one more step before it
        // is checked.
        s.F.Step();
        Assert.True(remote.IsDestroyed);
        Assert.True(s.F.StepUntil(() => s.Running, 6));
        Near(tapped + 15f + TasteOfHellSequence.AFTER_VISION_PAUSE, s.SinceStood);
    }

    [Fact]
    public void A_death_before_the_touch_leaves_the_runner_lying_even_when_the_vision_is_shown()
    {
        var s = Mirror();
        s.FireAndStand(GameEvent.Taste_Hell_Sequence);
        s.UntilShown("VO_FA_TOUCH_MIRROR");
        s.Kill();
        // The mirror is tapped after the death on purpose: the vision may still run, but the line
        // after it and the release must not follow.
        TapMirror(s.Scene.magicalMirror!);
        s.F.Seconds(25);
        Assert.NotEqual(SequenceScene<TasteOfHellSequence>.Text("VO_FA_AFTER_MIRROR"), SequenceScene<TasteOfHellSequence>.Shown());
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
    }

    [Fact]
    public void At_the_crystal_a_wraith_sneaks_up_behind_the_runner_the_fairy_spins_round_and_yells_to_run()
    {
        var s = new SequenceScene<GiantCrystalSequence>("Giant Crystal");
        var wraith = s.Scene.sneakyWraith!;
        Assert.False(wraith.GameObject.ActiveSelf);
        s.FireAndStand(GameEvent.Giant_Crystal_Sequence);
        Near(0f, s.UntilShown("VO_FA_MINES_BIG_CRYSTAL"));
        Assert.True(s.F.StepUntil(() => wraith.GameObject.ActiveSelf, 6));
        Near(4.5f, s.SinceStood);
        Near(7.5f, s.UntilShown("VO_FA_MINES_BIG_CRYSTAL_COLD"));
        // The wraith has 3 s, from its appearance at 4.5 s to this line at 7.5 s, to reach its
        // place behind the runner.
        Assert.True(Vector3.Distance(s.Scene.wraithPositionBehindPlayer, wraith.LocalPosition) < 0.01f);
        var animator = wraith.GetComponent<Animator>()!;
        Assert.True(s.F.StepUntil(() => animator.Speed == 0.21f, 6));
        Near(12.5f, s.SinceStood);
        Near(13.4f, s.UntilShown("VO_FA_MINES_BIG_CRYSTAL_RUN"));
        // While she spins round the fairy is out of her hovering state, so her yaw comes from the
        // scene's own turn.
        Assert.Equal(FairyState.None, s.F.Fairy!.fairyState);
        Assert.Equal(GiantCrystalSequence.FAIRY_TURN_YAW, s.F.Fairy.Transform.LocalEulerAngles.Y, 1);
        Assert.True(s.F.StepUntil(() => s.Running, 2));
        Near(14.2f, s.SinceStood);
        // Wrapping and then taking off 360 gives the same result for either form of the angle: 311
        // and -49 both come out as -49.
        Assert.Equal(-49f, Racer.Platform.Objects.EulerMath.Wrap360(wraith.LocalEulerAngles.Y) - 360f, 1);
    }

    /// <summary>
    /// At 5.5 s the wraith is out and the line about the cold, due at 7.5 s, is still to come. At
    /// 12.6 s the turn begun at 12.5 s is running and the yell at 13.4 s has not been reached.
    /// </summary>
    [Theory]
    [InlineData(5.5f)]
    [InlineData(12.6f)]
    public void A_death_at_the_crystal_ends_the_scene_even_from_a_turn_already_under_way(float secondsAfterStanding)
    {
        var s = new SequenceScene<GiantCrystalSequence>("Giant Crystal");
        s.FireAndStand(GameEvent.Giant_Crystal_Sequence);
        s.F.Seconds(secondsAfterStanding);
        var shown = SequenceScene<GiantCrystalSequence>.Shown();
        s.Kill();
        // Goes past the scene's normal end at 14.2 s in both cases, so any line still pending
        // would have replaced the text.
        s.F.Seconds(15);
        Assert.Equal(shown, SequenceScene<GiantCrystalSequence>.Shown());
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
    }
}
