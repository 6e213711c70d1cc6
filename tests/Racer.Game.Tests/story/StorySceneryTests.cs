/*
 * Checks the timing of story scenery by sampling just before and just after each expected moment.
 * Tests build the props by hand on a StoryFixture, start them by a game event, a direct call or
 * simply by adding the component, and then let simulated time pass. The start scenes announce
 * tap-to-play by changing the game state to Menu, which Record collects from a static event. Storm
 * sets up the sun, fog and storm manager that the storm tests share.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Story;
using Racer.Game.Track;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Story;

/// <summary>The graveyard ghost, the level-start scenes, the storm and the sunlight, on the manual clock.</summary>
public sealed class StorySceneryTests
{
    private static GhostController Ghost()
    {
        var go = StoryProps.Ghost();
        // Scaled before the controller is added, so that the controller starts on an object
        // already at speck size.
        go.Transform.LocalScale = new Vector3(GhostController.SPECK_SCALE);
        return go.AddComponent<GhostController>();
    }

    [Fact]
    public void The_ghost_flies_in_from_high_ahead_hovers_ahead_of_the_runner_and_ignores_a_second_call()
    {
        var f = new StoryFixture();
        var ghost = Ghost();
        f.Runner.newRunSpeed = 15f;
        f.Step();
        StoryFixture.Fire(GameEvent.Start_Ghost);
        Assert.Equal(GhostState.Arrive, ghost.ghostState);
        var start = ghost.Transform.Position - f.Position;
        Assert.Equal(30f, start.Z, 0);
        Assert.Equal(12f, start.Y, 1);
        f.Seconds(1);
        // The second call comes during the flight. Had it begun the arrival again, only 1.7 s of
        // flight would have passed at the next check instead of 2.7 s.
        StoryFixture.Fire(GameEvent.Start_Ghost);
        Assert.Equal(GhostState.Arrive, ghost.ghostState);
        f.Seconds(1.7);
        Assert.Equal(GhostState.Hover, ghost.ghostState);
        var target = f.Runner.Transform.TransformPoint(ghost.ghostRelativePos);
        Assert.True(Vector3.Distance(target, ghost.Transform.Position) < 0.6f, $"{ghost.Transform.Position} by {target}");

        // Hovering ahead and above, facing the runner; still while it dies.
        f.Run();
        f.Seconds(1);
        var ahead = ghost.Transform.Position - f.Position;
        Assert.InRange(ahead.Z, 1f, 3f);
        Assert.InRange(ahead.Y, 2.3f, 3.3f);
        f.Runner.managePlayerDeath(DeathType.Obstacle);
        // The comparison is exact, so the ghost may not even sway during this half second.
        var held = ghost.Transform.Position;
        f.Seconds(0.5);
        Assert.Equal(held, ghost.Transform.Position);
    }

    [Fact]
    public void The_hell_arrival_speaks_at_two_seconds_and_offers_tap_to_play_at_four()
    {
        var f = new StoryFixture(fairy: true, hud: true);
        // Recording begins before the scene object exists, so that no state change of the scene
        // can be missed.
        var states = Record();
        new GameObject("Start").AddComponent<HellArrivalStartSequence>();
        // The samples fall at 1.9 s and 4.1 s, the second just after the offer is due at four
        // seconds.
        f.Seconds(1.9);
        Assert.DoesNotContain(GameState.Menu, states);
        f.Seconds(2.2);
        Assert.Contains(GameState.Menu, states);
        Assert.True(f.Hud!.tapToPlayButton!.ActiveSelf);
        // The line is shown without the fairy coming.
        Assert.Equal(FairyState.None, f.Fairy!.fairyState);
    }

    /// <summary>
    /// In the story the samples fall at 9.3 - 0.25 = 9.05 s and 9.05 + 0.35 = 9.4 s, on either side
    /// of the expected 9.3 s. The push shows in the rigid body: it starts kinematic and is released
    /// only when pushed.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Story, 9.3, true)]
    [InlineData(GameMode.Endless, 0.1, false)]
    public void The_caves_arrival_pushes_the_skull_before_tap_to_play_only_in_the_story(GameMode mode, double menuAt, bool skullPushed)
    {
        var f = new StoryFixture(mode, fairy: true);
        var states = Record();
        var skull = new GameObject("Skull").AddComponent<Rigidbody>();
        skull.IsKinematic = true;
        var scene = new GameObject("Start");
        using (GameObject.Construct()) scene.AddComponent<CavesArrivalStartSequence>().skull = skull;
        f.Seconds(menuAt - 0.25);
        Assert.DoesNotContain(GameState.Menu, states);
        f.Seconds(0.35);
        Assert.Contains(GameState.Menu, states);
        Assert.Equal(!skullPushed, skull.IsKinematic);
    }

    [Fact]
    public void The_cemetery_gate_opens_at_one_and_a_half_seconds_and_offers_tap_to_play_when_open()
    {
        var f = new StoryFixture();
        var states = Record();
        var gate = new GameObject("Cemetery Gate");
        var clips = gate.AddComponent<AnimationPlayer>();
        // Keeps the player from starting a clip by itself, so that a playing clip is the
        // controller's doing.
        clips.PlayAutomatically = false;
        clips.AddClip(new AnimationClip(CemeteryGateController.OPEN_CLIP, 3f));
        clips.AddClip(new AnimationClip(CemeteryGateController.SWAY_CLIP, 2f, loop: true));
        gate.AddComponent<CemeteryGateController>();
        f.Seconds(1.45);
        Assert.False(clips.IsPlaying(CemeteryGateController.OPEN_CLIP));
        f.Seconds(0.1);
        Assert.True(clips.IsPlaying(CemeteryGateController.OPEN_CLIP));
        // The clock now stands at 4.4 s. The gate began to open at 1.5 s and its clip lasts 3 s,
        // so the menu is due at 4.5 s: still absent here, present at 4.6 s, and the sway is
        // playing by 4.8 s.
        f.Seconds(2.85);
        Assert.DoesNotContain(GameState.Menu, states);
        f.Seconds(0.2);
        Assert.Contains(GameState.Menu, states);
        f.Seconds(0.2);
        Assert.True(clips.IsPlaying(CemeteryGateController.SWAY_CLIP));
    }

    private static List<GameState> Record()
    {
        var states = new List<GameState>();
        GameManager.gameStateEvent += (_, s) => states.Add(s);
        return states;
    }

    /// <summary>
    /// The tagged sun and the fog are in place before the storm manager is added, and one frame
    /// passes before anything is returned, so that the manager has started when a test calls it.
    /// </summary>
    private static (StormManager Storm, ScreenFog Fog, Light Sun) Storm(StoryFixture f)
    {
        var sun = new GameObject("Sun") { Tag = "Sunlight" }.AddComponent<Light>();
        sun.ShadowStrength = 0.8f;
        var cam = Camera.Main!.GameObject;
        var fog = cam.AddComponent<ScreenFog>();
        var storm = cam.AddComponent<StormManager>();
        f.Step();
        return (storm, fog, sun);
    }

    [Fact]
    public void The_storm_hazes_over_eight_seconds_then_storms_over_twenty_five_and_holds()
    {
        var f = new StoryFixture();
        var (storm, fog, sun) = Storm(f);
        storm.initiateStorm();
        // Halfway through the eight seconds of haze: the shadow strength has gone from 0.8 to 0.4.
        f.Seconds(4);
        Assert.Equal(0.78f, fog.Alpha, 1);
        Assert.Equal(0.4f, sun.ShadowStrength, 1);
        f.Seconds(4.1);
        Assert.Equal(0.96f, fog.Alpha, 2);
        Assert.Equal(LightShadows.None, sun.Shadows);
        Assert.Equal(20f, fog.Height, 0);
        // Half of the 25 s storm phase has passed, so the fog height is halfway from 20 to 83, at
        // 51.5.
        f.Seconds(12.5);
        Assert.Equal(51.5f, fog.Height, 0);
        // Clearing while the storm still builds: the routine runs on to full storm.
        storm.deactivateStorm();
        // The sun gets its shadows back at once, without a frame passing, although the fog goes on
        // rising. The 13 s that follow bring the clock to 33.6 s, past the end at 8 + 25 = 33 s.
        Assert.Equal(0.8f, sun.ShadowStrength, 3);
        Assert.Equal(LightShadows.Soft, sun.Shadows);
        f.Seconds(13);
        Assert.Equal(83f, fog.Height, 2);
        Assert.Equal(15f, fog.Turbulence, 2);
        Assert.Equal(0.97f, fog.SkyAlpha, 3);
    }

    [Fact]
    public void A_held_haze_in_the_level_data_is_applied_every_frame()
    {
        var f = new StoryFixture();
        var (storm, fog, _) = Storm(f);
        storm.isFogAndHazeActive = true;
        storm.fogAndHazeIntensity = 0.5f;
        // A value the haze would not give, so that the check shows it was overwritten within one
        // frame. An intensity of 0.5 gives the same 0.78 as the halfway point of the storm's haze.
        fog.Alpha = 0.1f;
        f.Step();
        Assert.Equal(0.78f, fog.Alpha, 3);
        Assert.Equal(0.465f, fog.SkyAlpha, 3);
    }

    [Fact]
    public void The_sun_dims_and_comes_back_only_to_what_it_had_when_it_last_dimmed()
    {
        var f = new StoryFixture();
        var sun = new GameObject("Sun") { Tag = "Sunlight" }.AddComponent<Light>();
        sun.Intensity = 1.2f;
        sun.GameObject.AddComponent<SunlightHandler>();
        f.Step();
        // Brightening before any dimming fades to 0: nothing is remembered yet.
        StoryFixture.Fire(GameEvent.Brighten_light);
        f.Seconds(1.7);
        Assert.Equal(0f, sun.Intensity, 3);
        sun.Intensity = 1.2f;
        StoryFixture.Fire(GameEvent.Dim_light);
        // Half the intensity is left after 0.75 s, which puts the full fade at 1.5 s; the waits of
        // 1.7 s therefore outlast it.
        f.Seconds(0.75);
        Assert.Equal(0.6f, sun.Intensity, 1);
        f.Seconds(0.85);
        Assert.Equal(0f, sun.Intensity, 3);
        StoryFixture.Fire(GameEvent.Brighten_light);
        f.Seconds(1.7);
        Assert.Equal(1.2f, sun.Intensity, 3);
        // A different level before the second dimming shows that each dimming replaces the
        // remembered value: the sun returns to 0.5, not to the earlier 1.2.
        sun.Intensity = 0.5f;
        StoryFixture.Fire(GameEvent.Dim_light);
        f.Seconds(1.7);
        StoryFixture.Fire(GameEvent.Brighten_light);
        f.Seconds(1.7);
        Assert.Equal(0.5f, sun.Intensity, 3);
    }
}
