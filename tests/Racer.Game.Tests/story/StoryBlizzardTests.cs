/*
 * Runs the two blizzard scenes from firing to end and checks them against a timetable counted from
 * the moment the runner stands. The refuge tests add up the constants below and step until a
 * visible sign appears, such as a text, the tower camera or a hidden storm, then compare the
 * elapsed time. The end tests have no such chain, because the thunder comes at random gaps, so one
 * of them samples the scene frame by frame. Further tests kill the runner partway: the refuge
 * plays on to its end, while the end scene stops. In both the body must stay where it fell.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Mathematics;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The blizzard's refuge and end scenes, on the manual clock.</summary>
public sealed class StoryBlizzardTests
{
    // After the runner stands: the flight 1.6 s, the line 5 s, the fade to white 5 s and 3 s white; inside the fade back
    // 5 s, the three lines 5 + 9 + 5 s, the fade to white 5 s, 4 s by the window, 7 s of the wind dying down, the fade
    // back 5 s, 4.25 s with the wind quiet, the fade to white 5 s; outside the fade back 5 s, the line 3.75 s, the spell
    // 4 s, the tree's lift 1.8 s, the blast 0.3 s and 3 s more.
    private const float Fade = 5f;
    /// <summary>
    /// Comes to 14.6 s after the stand.
    /// </summary>
    private const float InsideTower = 1.6f + 5f + Fade + 3f;
    /// <summary>
    /// Comes to 14.6 + 54.25 = 68.85 s after the stand; the three lines inside account for 19 s of
    /// it.
    /// </summary>
    private const float BackOutside = InsideTower + Fade + 5f + 9f + 5f + Fade + 4f + 7f + Fade + 4.25f + Fade;
    /// <summary>
    /// Comes to 68.85 + 17.85 = 86.7 s, the longest wait measured here. A changed duration early in
    /// the chain shifts this sum and the two before it together.
    /// </summary>
    private const float RunningAgain = BackOutside + Fade + 3.75f + 4f + 1.8f + 0.3f + 3f;

    /// <summary>
    /// The 0.1 s default allows for events landing on whole frames; checks late in the chain pass a
    /// wider margin because such offsets add up.
    /// </summary>
    private static void Near(float expected, float actual, float within = 0.1f) => Assert.InRange(actual, expected - within, expected + within);

    /// <summary>
    /// The storm and its fog go on the main camera after the scene is built and before it is fired.
    /// The fog starts at 0.97 so that a test can later tell that the scene has changed it.
    /// </summary>
    private static SequenceScene<BlizzardRefugeSequence> Refuge()
    {
        var s = new SequenceScene<BlizzardRefugeSequence>("Blizzard Refuge");
        var storm = Camera.Main!.GameObject.AddComponent<StormManager>();
        storm.fog = Camera.Main.GameObject.AddComponent<ScreenFog>();
        storm.fog.Alpha = 0.97f;
        return s;
    }

    [Fact]
    public void The_refuge_leads_the_runner_into_the_tower_clears_the_storm_and_the_tree_and_sends_it_on()
    {
        var s = Refuge();
        var refuge = s.Scene;
        s.FireAndStand(GameEvent.Blizzard_Take_Refuge);
        Assert.False(refuge.flyingDebris!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(-6f, s.F.Fairy!.yRotationOffset);
        Near(1.6f, s.UntilShown("VO_FA_BLIZZARD_REFUGE"));
        // The cutscene camera turning active is the sign for being inside. It is due 13 s after
        // the line shown at 1.6 s, so the limit of 20 s is only reached when the scene hangs.
        Assert.True(s.F.StepUntil(() => refuge.cutsceneCamera!.GameObject.ActiveSelf, 20), "never inside the tower");
        Near(InsideTower, s.SinceStood);
        Assert.False(refuge.fakeFloor!.ActiveSelf);
        Assert.True(refuge.fogByWindow!.IsPlaying);
        // The storm is switched off at the return outside, 54.25 s after the tower was entered,
        // which the 80 s limit covers.
        Assert.True(s.F.StepUntil(() => !refuge.snowStorm!.ActiveSelf, 80), "the storm never cleared");
        // Each of the fades ends on a frame, so the later steps may come a frame or so early.
        Near(BackOutside, s.SinceStood, 0.25f);
        Assert.False(refuge.cutsceneCamera!.GameObject.ActiveSelf);
        Assert.True(refuge.fakeFloor.ActiveSelf);
        // Compared with the value set in Refuge(), so this shows that the haze was altered and
        // leaves the new value open.
        Assert.NotEqual(0.97f, Camera.Main!.GetComponent<ScreenFog>()!.Alpha);
        // The fairy's spot in the tower has been moved onto the one by the window, so she was
        // taken there during the stay inside.
        Assert.Equal(refuge.fairyLocationByWindow!.LocalPosition, refuge.fairyInsideTower!.LocalPosition);
        Assert.True(refuge.deadTreeOnThePath!.ActiveSelf);
        Assert.True(s.F.StepUntil(() => !refuge.deadTreeOnThePath.ActiveSelf, 20), "the tree was never vaporised");
        Assert.True(s.F.StepUntil(() => s.Running, 10));
        Near(RunningAgain, s.SinceStood, 0.3f);
        Assert.True(s.F.Runner.playerControlsEnabled);
        // The yaw offset is compared exactly, so the fairy gets 1.3 s after the release to finish
        // turning back to her default.
        s.F.Seconds(1.3);
        Assert.Equal(FairyController.DEFAULT_Y_ROTATION_OFFSET, s.F.Fairy.yRotationOffset);
        // Fired once: a second trigger brings nothing back.
        StoryFixture.Fire(GameEvent.Blizzard_Take_Refuge);
        s.F.Seconds(1);
        Assert.True(s.Running);
        Assert.False(refuge.cutsceneCamera.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_storm_brings_up_the_blizzard_wind_and_in_the_tower_the_wind_dies_down()
    {
        // Filled by the callback below, which the SequenceScene constructor runs before it builds
        // the piece. The scene can therefore hold the sound manager as soon as it exists, which
        // the Assert.Same further down relies on.
        WorldSoundManager? sound = null;
        var s = new SequenceScene<BlizzardRefugeSequence>("Blizzard Refuge", () =>
        {
            var episode = LevelManager.Instance.getLevelData()!.episodeList[0];
            episode.mainAmbienceTrack = episode.secondaryAmbienceTrack = "Audio/Ambience/Wind";
            sound = WorldSoundManager.Build();
        });
        // Set up by hand and not through Refuge(), which takes no callback for adding the sound
        // manager first.
        var storm = Camera.Main!.GameObject.AddComponent<StormManager>();
        storm.fog = Camera.Main.GameObject.AddComponent<ScreenFog>();
        storm.worldSoundManager = sound;
        Assert.Same(sound!.GameObject, s.Scene.worldSoundManager);

        // The haze has built up: the blizzard comes.
        storm.startStorm();
        s.F.Step();
        Assert.Same(sound.ambienceSecondaryActive, sound.lastAmbienceSnapshot);
        Assert.Equal("Wind", sound.secondaryAmbienceAudioSource!.Clip!.Name);

        // By the timetable the wind begins to die down 14.6 + 5 + 19 + 5 + 4 = 47.6 s after the
        // stand, well inside the 70 s limit.
        s.FireAndStand(GameEvent.Blizzard_Take_Refuge);
        Assert.True(s.F.StepUntil(() => sound.lastAmbienceSnapshot == sound.ambienceMainActiveQuiet, 70), "the wind never died down");
        Assert.Equal("Wind", sound.mainAmbienceAudioSource!.Clip!.Name);
    }

    [Theory]
    [InlineData(Avatar.Hero, "VO_FA_BLIZZARD_MALE_FRIEND")]
    [InlineData(Avatar.Heroine, "VO_FA_BLIZZARD_FEMALE_FRIEND")]
    public void The_third_line_in_the_tower_follows_the_story_avatar(Avatar avatar, string line)
    {
        var s = Refuge();
        // The avatar is set when the scene already exists, so the scene has to pick its line at
        // the firing or later.
        StoryStats.Instance.setAvatar(avatar);
        s.FireAndStand(GameEvent.Blizzard_Take_Refuge);
        // The third line follows the fade back and the first two lines: 14.6 + 5 + 5 + 9 = 33.6 s.
        Near(InsideTower + Fade + 5f + 9f, s.UntilShown(line, 50));
    }

    /// <summary>
    /// The value -1 kills the runner 0.3 s after the firing, while it still slows down. At 12 s the
    /// picture is fully white: the fade ends at 11.6 s and the tower appears at 14.6 s.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(12f)]
    public void A_death_in_the_refuge_changes_nothing_in_its_chain_but_the_dead_runner_is_left_lying(float secondsAfterStanding)
    {
        var s = Refuge();
        s.FireThen(GameEvent.Blizzard_Take_Refuge, secondsAfterStanding);
        s.Kill();
        var corpse = s.F.Position;
        // The tree's disappearance stands for the whole chain having played, since it comes in the
        // last part, before 86.7 s.
        Assert.True(s.F.StepUntil(() => !s.Scene.deadTreeOnThePath!.ActiveSelf, 120), "the scene stopped at the death");
        Assert.False(s.Scene.snowStorm!.ActiveSelf);
        s.F.Seconds(5);
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
        Assert.NotEqual(GameState.Normal, GameManager.Instance.getGameState());
    }

    /// <summary>
    /// Clearing the clips after the build but before the firing leaves the strikes with nothing to
    /// play.
    /// </summary>
    private static SequenceScene<BlizzardEndSequence> End(bool withThunder = true)
    {
        var s = new SequenceScene<BlizzardEndSequence>("Blizzard End");
        if (!withThunder) s.Scene.thunderSounds.Clear();
        return s;
    }

    [Fact]
    public void The_end_rolls_thunder_every_seven_to_twenty_seconds_and_walks_the_runner_to_the_gate_in_its_victory()
    {
        var s = End();
        // A fixed seed, set before the firing, makes the random gaps repeat from run to run.
        SharedRandom.Seed(5);
        var strikes = new List<float>();
        var heard = 0;
        var wasPlaying = false;
        var wasStriking = false;
        StoryFixture.Fire(GameEvent.Blizzard_End_Sequence);
        var fired = GameTime.Time;
        var stood = -1f;
        var atLine = -1f;
        var walkFrom = Vector3.Zero;
        // That is 2250 steps, or 75 s at 30 steps a second. With gaps of at most 20 s the strikes
        // fall no later than 0, 20, 40 and 60 s, which gives the four required below.
        for (var i = 0; i < 75 * 30; i++)
        {
            // Sampled before the step, so a strike started by the firing itself is seen at time 0.
            // Comparing with the previous sample counts a strike once, when it starts, however
            // many frames it lasts; the thunder is counted the same way.
            var striking = s.Scene.thunderStrike!.IsPlaying;
            if (striking && !wasStriking) strikes.Add(GameTime.Time - fired);
            wasStriking = striking;
            var playing = s.Scene.thunderAudioSource!.IsPlaying;
            if (playing && !wasPlaying) heard++;
            wasPlaying = playing;
            if (stood < 0f && s.F.Fairy!.fairyState != FairyState.None) stood = GameTime.Time;
            // The start of the walk is taken on the first frame that shows the line, and the
            // distance walked is measured from there.
            if (atLine < 0f && SequenceScene<BlizzardEndSequence>.Shown() == SequenceScene<BlizzardEndSequence>.Text("VO_FA_BLIZZARD_END"))
            {
                atLine = GameTime.Time;
                walkFrom = s.F.Position;
            }
            s.F.Step();
        }
        Assert.Equal(0f, strikes[0], 2);
        Assert.True(strikes.Count >= 4);
        // The 0.05 s on either side allows for strikes being noticed on whole frames.
        foreach (var gap in strikes.Zip(strikes.Skip(1), (a, b) => b - a)) Assert.InRange(gap, 7f - 0.05f, 20f + 0.05f);
        Assert.Equal(strikes.Count, heard);
        Assert.Equal(-6f, s.F.Fairy!.yRotationOffset);
        Near(1.6f, atLine - stood);
        Assert.Equal(PlayerCharacterState.Winning, s.F.State);
        // The runner reaches the gate in its victory while the game is still at the checkpoint, so
        // this scene does not hand control back as the refuge does.
        Assert.Equal(GameState.Checkpoint, GameManager.Instance.getGameState());
        Assert.Equal(s.Scene.walkToCullisGateDistance, s.F.Position.Z - walkFrom.Z, 1);
    }

    [Fact]
    public void Without_thunder_clips_the_end_strikes_lightning_in_silence()
    {
        var s = End(withThunder: false);
        StoryFixture.Fire(GameEvent.Blizzard_End_Sequence);
        // The first strike comes with the firing, so 0.2 s is enough to see it.
        s.F.Seconds(0.2);
        Assert.True(s.Scene.thunderStrike!.IsPlaying);
        Assert.False(s.Scene.thunderAudioSource!.IsPlaying);
    }

    [Fact]
    public void A_death_at_the_end_stops_the_thunder_the_line_and_the_walk()
    {
        var s = End();
        s.FireAndStand(GameEvent.Blizzard_End_Sequence);
        // Half a second after the stand is before the line at 1.6 s, so neither the line nor the
        // walk has begun.
        s.F.Seconds(0.5);
        s.Kill();
        var corpse = s.F.Position;
        s.F.Seconds(1);
        Assert.False(s.Scene.IsInvoking());
        // Twice the longest gap between strikes, and far beyond the time of the line.
        s.F.Seconds(40);
        Assert.NotEqual(SequenceScene<BlizzardEndSequence>.Text("VO_FA_BLIZZARD_END"), SequenceScene<BlizzardEndSequence>.Shown());
        Assert.Equal(corpse.Z, s.F.Position.Z, 2);
        Assert.Equal(PlayerCharacterState.Dying, s.F.State);
        Assert.False(s.Scene.thunderStrike!.IsPlaying);
    }
}
