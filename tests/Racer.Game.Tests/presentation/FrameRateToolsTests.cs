/*
 * Covers the tools that show the frame rate and tune the race camera, with frame lengths chosen by
 * each test so that the expected rates are exact. Meter and Sliders build the two setups: both
 * start an engine and load the player's records, whose debug configuration decides whether the
 * tool is active, before they create the component. Tests then run frames of a fixed length, or
 * step the label directly, and compare the readings. The launch option must reach the static debug
 * type before the records are loaded.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Presentation;

/// <summary>The frame-rate meter, the frame-rate label, the camera sliders and the developer switch that turns them on, on the manual clock.</summary>
public sealed class FrameRateToolsTests
{
    private static (Engine Engine, FPSCalculator Meter) Meter(Action<FPSCalculator>? set = null)
    {
        var engine = Players.Start();
        Players.Load().playerDebugConfiguration.setDebugInfoType(DebugInfoType.FPS);
        FPSCalculator meter;
        // The optional settings are applied inside the Construct scope, so the meter has them
        // before its first frame.
        using (GameObject.Construct())
        {
            meter = new GameObject("HUD").AddComponent<FPSCalculator>();
            set?.Invoke(meter);
        }
        return (engine, meter);
    }

    [Fact]
    public void A_grouped_meter_reads_far_below_the_rate_until_its_twenty_samples_are_filled()
    {
        var (engine, meter) = Meter();
        engine.RunFrames(1, 1f / 50f);
        // One sample of 50 among twenty slots, with the empty ones counted as zero, averages 50 /
        // 20 = 2.5. Nineteen samples give 47.5, and the twentieth brings the exact rate.
        Assert.True(meter.Framerate < 5f, $"{meter.Framerate}");
        engine.RunFrames(18, 1f / 50f);
        Assert.True(meter.Framerate < 50f, $"{meter.Framerate}");
        engine.RunFrames(1, 1f / 50f);
        Assert.Equal(50f, meter.Framerate);
    }

    /// <summary>
    /// The rate is cut to a whole number, so 0.5 reads 0, and the plus sign already appears at 299
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(400f, "FPS : 299+")]
    [InlineData(299f, "FPS : 299+")]
    [InlineData(298f, "FPS : 298")]
    [InlineData(0.5f, "FPS : 0")]
    public void The_meters_prebuilt_text_holds_the_rate_to_0_to_299(float rate, string text) => Assert.Equal(text, FPSCalculator.TextFor(rate));

    /// <summary>
    /// A frame of 4 s is a rate of 0.25, which the label raises to 1, where the meter's own text
    /// would go down to 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 1000f, "FPS: 299+")]
    [InlineData(1f / 60f, "FPS: 60")]
    [InlineData(4f, "FPS: 1")]
    public void The_label_shows_the_smoothed_rate_held_to_1_to_299(float frameTime, string text)
    {
        Fresh.Start();
        var label = new GameObject("Label").AddComponent<SimpleFPSDisplay>();
        // The many equal steps let the smoothed value settle on the rate of the frame time before
        // the text is read.
        for (var i = 0; i < 200; i++) label.Step(frameTime);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void The_races_average_lowest_and_highest_cover_the_frames_from_the_countdown_on()
    {
        // With grouping and smoothing off, each frame's reading is simply one divided by its
        // length, which makes the figures below exact.
        var (engine, meter) = Meter(m => (m.GroupSampling, m.Smoothed) = (false, false));
        engine.RunFrames(30, 1f / 10f);
        GameManager.Instance.setGameState(GameState.Countdown);
        // Ten frames at 40 and ten at 20 average (400 + 200) / 20 = 30. The thirty earlier frames
        // at 10 would pull this down if they were counted.
        engine.RunFrames(10, 1f / 40f);
        engine.RunFrames(10, 1f / 20f);
        // The lowest starts from the rate the meter read when the countdown began.
        Assert.Equal((30, 10, 40), (meter.GetAverageFPS(), meter.GetLowerFPS(), meter.GetHigherFPS()));
        Assert.Equal("30 : 10 - 40", meter.Summary());
        meter.Enabled = false;
        Assert.Equal("", meter.Summary());
    }

    [Theory]
    [InlineData(DebugInfoType.FPS, true, true)]
    [InlineData(DebugInfoType.FRAME_RATE_TEST, true, true)]
    [InlineData(DebugInfoType.DONT_SPAWN_ZOMBIES, true, false)]
    [InlineData(DebugInfoType.NETWORK, false, false)]
    public void The_developer_setting_from_the_command_line_switches_the_meter_and_the_label(DebugInfoType type, bool meter, bool label)
    {
        var engine = Players.Start();
        var options = LaunchOptions.Parse(["--debug-info", type.ToString()], out var error)!;
        Assert.Null(error);
        // Set before the records are loaded, which then report this type as their own.
        PlayerDebugConfiguration.LaunchDebugInfoType = options.DebugInfo;
        var records = Players.Load();
        Assert.Equal(type, records.playerDebugConfiguration.getDebugInfoType());
        Assert.Equal(label, SimpleFPSDisplay.Instance!.Enabled);
        var hud = new GameObject("HUD").AddComponent<FPSCalculator>();
        // The meter is checked after a frame, while the label is expected to be right as soon as
        // the records are loaded.
        engine.RunFrames(1, 1f / 30f);
        Assert.Equal(meter, hud.Enabled);
        records.playerDebugConfiguration.setDebugInfoType(DebugInfoType.NONE);
        // No frame runs after the setting changes, so the label has to react to the change itself.
        Assert.False(SimpleFPSDisplay.Instance.Enabled);
    }

    private static (Engine Engine, CameraSettingsHandler Panel, VirtualCamera Camera) Sliders(bool allowed)
    {
        var engine = Players.Start();
        var settings = Players.Load().playerDebugConfiguration;
        settings.setAllowCameraOverride(allowed);
        var cam = new GameObject("Main Virtual Camera") { Tag = Racer.Game.Runner.PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG }.AddComponent<VirtualCamera>();
        // Gives the camera a known value before the panel exists, so a test can tell whether the
        // panel wrote to it.
        cam.Lens.FieldOfView = 50f;
        var canvas = UiFactory.Canvas("HUD");
        CameraSettingsHandler panel;
        // The holder, sliders and text are assigned inside the Construct scope, so the panel has
        // its references before the first frame.
        using (GameObject.Construct())
        {
            panel = canvas.GameObject.AddComponent<CameraSettingsHandler>();
            panel.cameraSlidersHolder = UiFactory.Rect(canvas.Transform, "Sliders", Vector2.Zero, new Vector2(400, 300)).GameObject;
            panel.fovSlider = UiFactory.Slider(canvas.Transform, "FOV", Vector2.Zero, 300f, 30f, 90f, 30f);
            panel.distanceSlider = UiFactory.Slider(canvas.Transform, "Distance", Vector2.Zero, 300f, -12f, -2f, -12f);
            panel.heightSlider = UiFactory.Slider(canvas.Transform, "Height", Vector2.Zero, 300f, 0f, 8f, 0f);
            panel.fovText = UiFactory.Text(canvas.Transform, "FOV Text", "", Vector2.Zero, new Vector2(100, 40));
        }
        engine.RunFrames(2, 1f / 30f);
        return (engine, panel, cam);
    }

    [Fact]
    public void The_camera_sliders_move_the_race_camera_and_save_whole_degrees()
    {
        var (_, panel, cam) = Sliders(allowed: true);
        Assert.True(panel.cameraSlidersHolder!.ActiveSelf);
        Assert.Equal(PlayerDebugConfiguration.DEFAULT_CAMERA_FOV, cam.Lens.FieldOfView);
        // X is compared with itself, so only the height and the distance of the offset are
        // checked.
        Assert.Equal(new Vector3(cam.Body.FollowOffset.X, PlayerDebugConfiguration.DEFAULT_CAMERA_HEIGHT, PlayerDebugConfiguration.DEFAULT_CAMERA_DISTANCE), cam.Body.FollowOffset);
        panel.fovSlider!.Value = 58.7f;
        panel.setFOV(panel.fovSlider);
        panel.distanceSlider!.Value = -7.25f;
        panel.setDistance(panel.distanceSlider);
        var settings = GameManager.Instance.playerDebugConfiguration!;
        // The saved angle is cut, not rounded: 58.7 is stored as 58 while the camera keeps 58.7.
        // The distance is stored with its fraction.
        Assert.Equal((58, -7.25f, 58.7f, -7.25f), (settings.getCameraFov(), settings.getCameraDistance(), cam.Lens.FieldOfView, cam.Body.FollowOffset.Z));
        Assert.Equal("58.7", panel.fovText!.Value);
        panel.Enabled = false;
        // The stored text is read after the panel has been disabled, so it shows what remains once
        // the panel is closed.
        Assert.Contains("\"cameraFov\":58", Racer.Platform.Storage.Prefs.GetString(PlayerStatsManager.DEBUG_CONFIGURATION_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_override_the_panel_hides_and_the_camera_keeps_its_own_values()
    {
        var (_, panel, cam) = Sliders(allowed: false);
        Assert.False(panel.cameraSlidersHolder!.ActiveSelf);
        Assert.Equal(50f, cam.Lens.FieldOfView);
    }
}
