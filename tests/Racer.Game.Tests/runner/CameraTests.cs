/*
 * Checks who may drive the race view and what the camera does with it: placement behind the
 * runner, shakes, saturation, the death spot and the start cutscene. The tests put runners on
 * Forest through RaceFixture, run frames so that their cameras are set up, then call the runner's
 * PlayerCamera directly. Results are read from the shared objects it acts on, namely the main
 * camera, the tagged virtual camera with its noise gains, and the session's screen effects. Since
 * those are shared, a bot's camera has to refuse calls that a person's camera carries out.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner;

/// <summary>The race camera on Forest: only the local person's runner (or the camera bot) drives the view.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// Takes the place of the session's screen effects and keeps the saturation targets in call
    /// order, so an empty list proves that nobody asked for a change.
    /// </summary>
    private sealed class RecordingScreenEffects : IRunnerScreenEffects
    {
        public List<float> Saturations { get; } = [];

        public void ControlVignette(float endVignettingFactor, float duration)
        {
        }

        public void ControlSaturation(float saturationTarget) => Saturations.Add(saturationTarget);

        /// <summary>
        /// The value a Blank profile is expected to bring back after Cloak; it is unlike -100 and
        /// 0, so the restored value can be told apart.
        /// </summary>
        public float GetColorSaturationValue() => 12f;
    }

    /// <summary>
    /// Looks the camera up by tag at each use, so it needs a scene in which the fixture has already
    /// built one.
    /// </summary>
    private static VirtualCamera MainVirtualCamera => GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)!.GetComponent<VirtualCamera>()!;

    /// <summary>Forest's tiles 1, 6 and 22 run at headings 0, 90 and 270.</summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(6, 90f)]
    [InlineData(22, 270f)]
    public void Placing_the_camera_puts_it_6_metres_behind_and_2_5_above_the_runner_pitched_down_7_degrees(int tileIndex, float heading)
    {
        var f = new RaceFixture();
        var tile = f.Tile(tileIndex);
        var runner = f.Person(RaceFixture.OnTile(tile, 10f), heading);
        f.Frames(1);
        runner.playerCamera!.positionCameraNow();
        var cam = Camera.Main!.Transform;
        var p = runner.Transform.Position;
        // At heading 0 forward is +Z, so a runner at (x, y, z) expects the camera at (x, y + 2.5,
        // z - 6). Using the runner's own Forward makes the same sum hold for the turned tiles.
        var expected = p - runner.Transform.Forward * 6f + Vector3.UnitY * 2.5f;
        Assert.True(Vector3.Distance(expected, cam.Position) < 0.01f, $"camera at {cam.Position}, expected {expected}");
        var e = EulerMath.ToEuler(cam.Rotation);
        // Brings the pitch into -180 to 180 whichever way the angle is reported: 353 gives 893,
        // then 173, then -7, and -7 gives 533, then 173, then -7.
        Assert.Equal(-7f, (e.X + 540f) % 360f - 180f, 2);
        Assert.Equal(heading, (e.Y + 360f) % 360f, 1);
    }

    /// <summary>
    /// Strength, amplitude gain and frequency gain. The value 7 is not a named strength and must
    /// give zero gains instead of keeping those of the shake before it.
    /// </summary>
    public static TheoryData<CameraShakeStrength, float, float> Shakes => new()
    {
        { CameraShakeStrength.Low, 0.2f, 0.6f },
        { CameraShakeStrength.Medium, 0.3f, 0.8f },
        { CameraShakeStrength.High, 0.4f, 0.9f },
        { (CameraShakeStrength)7, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void A_shake_sets_the_gains_of_its_strength_for_its_duration_and_a_second_one_replaces_it(CameraShakeStrength strength, float amplitude, float frequency)
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 4f), 0f);
        f.Frames(1);
        var camera = runner.playerCamera!;
        var noise = MainVirtualCamera.Noise;
        camera.Shake(CameraShakeStrength.High, 0.5f);
        f.Seconds(0.2);
        // The second shake starts 0.2 s into one of 0.5 s. Had the first timer survived, it would
        // stop the shaking 0.3 s from here, well before the check at 0.9 s.
        camera.Shake(strength, 1f);
        Assert.Equal((amplitude, frequency), (noise.AmplitudeGain, noise.FrequencyGain));
        f.Seconds(0.9);
        // Holds for the unnamed strength too: its gains are zero, yet the shake still counts as
        // running for its full second.
        Assert.True(camera.isShaking);
        f.Seconds(0.2);
        Assert.False(camera.isShaking);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }

    [Fact]
    public void A_bots_camera_never_moves_the_view_shakes_it_or_changes_the_saturation()
    {
        var f = new RaceFixture();
        var effects = new RecordingScreenEffects();
        // Replaces the session's effects before the runners exist, so whatever either camera asks
        // of them is recorded.
        RaceSession.Current.ScreenEffects = effects;
        var person = f.Person(RaceFixture.OnTile(f.Tile(1), 4f), 0f);
        var bot = f.Bot(RaceFixture.OnTile(f.Tile(1), 4f, 2f), 0f);
        f.Frames(2);
        var rig = MainVirtualCamera;
        Assert.Same(person.playerCamera!.FollowTarget, rig.Follow);
        var camera = bot.playerCamera!;
        Assert.False(camera.Enabled);
        Assert.False(camera.isAllowed());

        var main = Camera.Main!.Transform;
        var before = main.Position;
        // A disabled component still accepts direct calls, so these methods have to check for
        // themselves that this camera may act. Every value passed differs from the resting state,
        // which makes a call that slips through visible below.
        camera.Shake(CameraShakeStrength.High, 2f);
        camera.setCameraParameters(30f, 1f, 9f, 45f);
        camera.positionCameraNow();
        camera.lockCamera(true);
        camera.setCameraProfile(PostProcessingProfileType.Cloak, bot.isMine, false);
        camera.playCutscene(CutsceneType.Ziplining);
        Assert.Equal(before, main.Position);
        Assert.Equal(0f, rig.Noise.AmplitudeGain);
        Assert.True(rig.Enabled);
        Assert.Empty(effects.Saturations);
        Assert.Equal((PlayerCamera.DEFAULT_CAMERA_X_ROT, PlayerCamera.DEFAULT_DISTANCE), (camera.cameraXrotation, camera.distance));
        Assert.Same(person.playerCamera.FollowTarget, rig.Follow);

        // The counter-check with the person's camera: the same Cloak call now goes through as
        // -100, and Blank returns to the 12 that the recorder reports.
        person.playerCamera.setCameraProfile(PostProcessingProfileType.Cloak, true, true);
        person.playerCamera.setCameraProfile(PostProcessingProfileType.Blank, true, true);
        Assert.Equal([-100f, 12f], effects.Saturations);
    }

    [Fact]
    public void After_a_death_the_view_keeps_the_death_spot_until_the_target_is_reset()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 4f), 0f);
        f.Frames(1);
        f.Go();
        var camera = runner.playerCamera!;
        var target = camera.FollowTarget!;
        // The runner is not killed here and runs on. That is what lets the test tell a target left
        // at the spot from one still attached: after a second the runner is more than 5 m ahead of
        // it.
        camera.DeathStopFollowing();
        var spot = target.Position;
        f.Seconds(1);
        Assert.Equal(spot, target.Position);
        Assert.True(runner.Transform.Position.Z > spot.Z + 5f);
        // Resetting makes the target a child of the runner again with no offset, so the view
        // follows the runner from its own position once more.
        camera.ResetTarget();
        Assert.Same(runner.Transform, target.Parent);
        Assert.Equal(Vector3.Zero, target.LocalPosition);
    }

    [Fact]
    public void In_the_bot_against_bot_mode_the_bot_that_drives_the_camera_is_the_one_the_view_follows()
    {
        var f = new RaceFixture(mode: PlayMode.PlayBotAgainstBot);
        RunnerTemplates.Install();
        PlayerControl Bot(string name, float lateral, bool drivesCamera)
        {
            // The items are read by position. Item 8 is the flag for driving the camera, and it is
            // the one that differs between the two bots apart from the name.
            object?[] data = [(int)Racer.Game.Core.HeroName.GIN, null, 7, 5, 2, name, 30, "Heal,2", drivesCamera, false, 120, (byte)0, false];
            return Network.Client.InstantiateRoomObject(RunnerTemplates.BOT_RUNNER, RaceFixture.OnTile(f.Tile(1), 4f, lateral), Quaternion.Identity, data)!.GetComponent<PlayerControl>()!;
        }
        var watched = Bot("Watched", 0f, true);
        var other = Bot("Other", 2f, false);
        f.Frames(2);
        Assert.True(watched.playerCamera!.isAllowed());
        Assert.False(other.playerCamera!.isAllowed());
        Assert.Same(watched.playerCamera.FollowTarget, MainVirtualCamera.Follow);
    }

    [Fact]
    public void The_start_shot_turns_the_cutscene_camera_half_round_the_runner_over_2_seconds_and_gives_the_view_back()
    {
        var f = new RaceFixture();
        var runner = f.Person(RaceFixture.OnTile(f.Tile(1), 4f), 0f);
        f.Frames(1);
        var camera = runner.playerCamera!;
        var shot = camera.cutsceneCameraTransform!;
        // Puts the shot at its starting place first, so the offset taken next is the one the half
        // turn begins from.
        camera.resetCutsceneCameraParameters();
        // Measured from the runner, not in world space, so the start and end offsets can be
        // compared even if the runner moves.
        var start = shot.Position - runner.Transform.Position;
        camera.playCutscene(CutsceneType.Start);
        Assert.False(runner.playerControlsEnabled);
        Assert.Equal(PlayerCamera.CameraState.Cutscene, camera.cameraState);
        f.Seconds(1);
        Assert.True(shot.GameObject.ActiveSelf);
        // Together with the second before it this makes 2.2 s, just past the 2-second shot, so
        // state, shot object and controls must all be back.
        f.Seconds(1.2);
        Assert.Equal(PlayerCamera.CameraState.Normal, camera.cameraState);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.True(runner.playerControlsEnabled);
        // Half a turn about the runner: the shot ends on the other side, where the main camera now stands.
        var end = shot.Position - runner.Transform.Position;
        // Half a turn about the vertical axis reverses the offset's Z: a shot that starts at +d
        // from the runner ends at -d.
        Assert.Equal(-start.Z, end.Z, 1);
        Assert.True(Vector3.Distance(shot.Position, Camera.Main!.Transform.Position) < 0.2f);
    }
}
