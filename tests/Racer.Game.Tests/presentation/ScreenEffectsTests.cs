/*
 * Checks PostProcessingManager by issuing control calls, advancing the engine in steps of 1/60 s
 * and reading back the settings it drives. Effects starts a fresh engine for each test, puts a
 * camera rig in place unless told not to, builds the manager and runs one frame before handing
 * both over. Values read partway through a change show how a later call takes over from a running
 * one, while longer runs show where the change settles. The camera test reads the offset and field
 * of view off the virtual camera itself, because pushes are judged against its rest pose.
 */
using Racer.Game.Presentation;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Presentation;

/// <summary>The race's screen-effect controller on the manual clock: vignette, saturation, speed blur, gradient fog and the camera push stack.</summary>
public sealed class ScreenEffectsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Ensures the camera rig before building the manager; withCamera: false leaves the rig out,
    /// for the case where a push has no race camera to move.
    /// </summary>
    private static (Engine Engine, PostProcessingManager Effects) Effects(bool withCamera = true)
    {
        var engine = Fresh.Start();
        if (withCamera) RaceCameraRig.Ensure();
        var effects = PostProcessingManager.Build();
        engine.RunFrames(1, Frame);
        return (engine, effects);
    }

    [Fact]
    public void The_manager_is_the_races_and_the_tracks_and_a_later_vignette_change_replaces_a_running_one()
    {
        var (engine, effects) = Effects();
        Assert.Same(effects, RaceSession.Current.ScreenEffects);
        Assert.Same(effects, TrackServices.Current.ScreenEffects);
        Assert.False(effects.m_VignetteSettings!.Active);

        effects.ControlVignette(0.5f, 1f);
        engine.RunSeconds(0.3, Frame);
        // Only 0.3 s of a 1 s change has passed, so the value must lie strictly between 0 and 0.5;
        // the wide range leaves the easing curve open.
        Assert.InRange(effects.VignetteIntensity, 0.01f, 0.49f);
        effects.ControlVignette(0f, 0f);
        // The first change still had 0.7 s to go. Running a full second passes its end, so a
        // change left running would show up here as 0.5 instead of 0.
        engine.RunSeconds(1, Frame);
        Assert.Equal(0f, effects.VignetteIntensity);
        Assert.False(effects.m_VignetteSettings.Active);

        effects.ControlVignette(0.5f, 1f);
        engine.RunSeconds(1.1, Frame);
        Assert.Equal(0.5f, effects.VignetteIntensity, 3);
        Assert.True(effects.m_VignetteSettings.Active);
    }

    [Fact]
    public void A_second_saturation_change_goes_on_from_the_partly_changed_value()
    {
        var (engine, effects) = Effects();
        effects.ControlSaturation(-100f);
        engine.RunSeconds(0.25, Frame);
        var partly = effects.GetColorSaturationValue();
        Assert.InRange(partly, -99f, -1f);
        effects.ControlSaturation(0f);
        engine.RunFrames(1, Frame);
        // One frame after the reversal the value may only have moved from partly towards 0. A
        // restart from -100 would land below partly and fail.
        Assert.InRange(effects.GetColorSaturationValue(), partly, 0f);
        engine.RunSeconds(0.6, Frame);
        Assert.Equal(0f, effects.GetColorSaturationValue(), 3);
    }

    [Fact]
    public void The_speed_blur_follows_the_runners_speed_cards_and_goes_off_with_the_scene()
    {
        var (_, effects) = Effects();
        var blur = effects.m_cheapSpeedblur!;
        Assert.False(blur.Settings.IsActive);
        Assert.NotNull(blur.Settings.CurrentMaterial);
        effects.ControlMotionBlur(true);
        Assert.True(blur.Settings.IsActive);
        // No frame runs after the destruction, so the blur and the session's reference must both
        // be cleared within this call.
        EngineObject.DestroyImmediate(effects.GameObject);
        Assert.False(blur.Settings.IsActive);
        Assert.Null(RaceSession.Current.ScreenEffects);
        Assert.Same(blur, PostProcessingManager.Build().m_cheapSpeedblur); // the feature outlives the scene
    }

    /// <summary>
    /// The fog needs both the switch and at least one colour: (true, 0) passes an empty ramp and
    /// stays off. Distance and intensity are stored even in the inactive rows.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 2, false)]
    public void The_gradient_fog_of_a_preset_switches_the_colour_fog(bool on, int colours, bool active)
    {
        var (_, effects) = Effects();
        Color[] ramp = [.. Enumerable.Repeat(Color.Red, colours)];
        TrackServices.Current.ScreenEffects!.ActivateGradientFog(on, ramp, 80f, 0.7f);
        var s = effects.m_colorFog!.Settings;
        Assert.Equal(active, s.IsActive);
        Assert.Equal(80f, s.Distance);
        Assert.Equal(0.7f, s.Intensity);
    }

    [Fact]
    public void Overlapping_pushes_keep_the_camera_pushed_until_the_last_owner_lets_go()
    {
        var (engine, effects) = Effects();
        var cam = effects.virtualCamera ?? GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)!.GetComponent<VirtualCamera>()!;
        // The rest pose has to be read before the first push, as every later offset is compared
        // with it.
        var rest = cam.Body.FollowOffset;
        var restFov = cam.Lens.FieldOfView;
        object sprint = "Sprint", bull = "Raging Bull";

        effects.TriggerVFXCameraMovement(1f, 0.2f, null, 70f, sprint);
        engine.RunSeconds(0.1, Frame);
        // Arrives halfway through the first 0.2 s push, when the camera is already off its rest.
        // Adding the pushes up would give rest + 3; the expected result is rest + 2.
        effects.TriggerVFXCameraMovement(2f, 0.2f, null, 75f, bull);
        engine.RunSeconds(0.3, Frame);
        Assert.Equal(rest.Z + 2f, cam.Body.FollowOffset.Z, 3); // measured from the rest, not added
        Assert.Equal(75f, cam.Lens.FieldOfView, 3);

        // Sprint pushed first and lets go first. The full second that follows would show any
        // return, but bull still holds the camera.
        effects.ResetCameraMovement(sprint);
        engine.RunSeconds(1, Frame);
        Assert.Equal(rest.Z + 2f, cam.Body.FollowOffset.Z, 3);
        effects.ResetCameraMovement(bull);
        engine.RunSeconds(0.5, Frame);
        // The return is still under way after 0.5 s and must be complete by 0.8 s, ending exactly
        // on the rest offset.
        Assert.NotEqual(rest.Z, cam.Body.FollowOffset.Z);
        engine.RunSeconds(0.3, Frame);
        Assert.Equal(rest, cam.Body.FollowOffset);
        Assert.Equal(restFov, cam.Lens.FieldOfView, 3);

        effects.ResetCameraMovement("never pushed");
        Assert.Empty(effects._cameraMovementStack);
    }

    [Fact]
    public void Without_a_race_camera_a_push_only_records_its_owner()
    {
        var (engine, effects) = Effects(withCamera: false);
        effects.TriggerVFXCameraMovement(1f, 0.2f, null, 70f, "Sprint");
        engine.RunFrames(2, Frame);
        // The owner is recorded even with no camera to move, so the matching reset has an entry to
        // remove.
        Assert.Equal(["Sprint"], effects._cameraMovementStack);
        effects.ResetCameraMovement("Sprint");
        Assert.Empty(effects._cameraMovementStack);
    }
}
