/*
 * Plays a scripted race in a 1280 by 720 window and captures one picture per screen effect. The
 * test makes the map rainy, hands control to EffectsScript through PlayRace, then checks the shots
 * and the blur flag on the script it gets back. EffectsScript.Update is a state machine over Step:
 * one step switches an effect on, the next waits on the game clock and asks for the capture. Each
 * effect is cleared as the following one is set, so their order matters.
 */
using Racer.Game.Core;
using Racer.Game.Presentation;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Presentation;

/// <summary>
/// In a real window, a race against a bot on Neopolis with its rain drawn, then each screen effect in turn: the fall's
/// vignette, the cloak's grey, the speed blur and a gradient fog. Captures go to $RACER_CAPTURE_DIR, else a
/// "screen-effects" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenEffectsWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("screen-effects");

    /// <summary>
    /// Compared as a sequence, so these names must stay in the order in which Update asks for them.
    /// </summary>
    private static readonly string[] Shots = ["rain", "vignette", "cloak", "speed-blur", "gradient-fog"];

    [WindowFact]
    public void Each_screen_effect_and_the_rain_of_a_rainy_map_in_a_race_against_a_bot()
    {
        var f = new RaceFixture("Neopolis", joinOffline: false, window: true, hud: true);
        var levels = LevelData.Load();
        LevelManager.Instance.setLevelData(levels);
        // Set before the race is played, since both the first capture and the rainType check below
        // need rain.
        levels.getMapByName("Neopolis")!.rainChance = 1f;
        var script = ScriptedWindow.PlayRace<EffectsScript>(f, CaptureDirectory, 1280, 720);
        Assert.Equal(Shots, script.Shots);
        Assert.NotEqual(RainType.No_Rain, LevelManager.Instance.rainType);
        Assert.True(script.BlurPassRan, "the speed blur's pass ran");
    }

    private sealed class EffectsScript : RaceWindowScript
    {
        public bool BlurPassRan;

        protected override void Update()
        {
            // Holds the script still while a capture is pending, so that no later step changes the
            // picture being taken.
            if (Pending != null) return;
            var now = GameTime.Time;
            var effects = PostProcessingManager.Instance;
            switch (Step)
            {
                case 0:
                    JoinWithBot(2, (2f, -2f), (12f, 2f));
                    Next(now);
                    break;
                // When a timed guard is not yet met, no case matches and the frame does nothing;
                // the same step is tried again on the next update.
                case 1 when now - At > 0.3:
                    StartRunning();
                    Next(now);
                    break;
                case 2 when now - At > 1.5:
                    Ask("rain");
                    break;
                case 3:
                    effects!.ControlVignette(0.55f, 0.2f);
                    Next(now);
                    break;
                // The vignette takes 0.2 s to build up, so a wait of 0.4 s captures it at full
                // strength.
                case 4 when now - At > 0.4:
                    Ask("vignette");
                    break;
                case 5:
                    // A duration of 0 drops the vignette at once, keeping it out of the grey
                    // capture.
                    effects!.ControlVignette(0f, 0f);
                    effects.ControlSaturation(-100f);
                    Next(now);
                    break;
                case 6 when now - At > 0.7:
                    Ask("cloak");
                    break;
                case 7:
                    effects!.ControlSaturation(0f);
                    effects.ControlMotionBlur(true);
                    Next(now);
                    break;
                case 8 when now - At > 0.7:
                    // Read while the blur is still on, because the next step switches it off.
                    BlurPassRan = RenderSystem.Current.Stats.ScreenPasses > 0;
                    Ask("speed-blur");
                    break;
                case 9:
                    effects!.ControlMotionBlur(false);
                    // The ramp's alpha climbs from 0 through 0.6 to 1.
                    effects.ActivateGradientFog(true, [new Color(1f, 0.85f, 0.6f, 0f), new Color(0.95f, 0.55f, 0.45f, 0.6f), new Color(0.45f, 0.3f, 0.6f, 1f)], 60f, 1f);
                    Next(now);
                    break;
                case 10 when now - At > 0.3:
                    Ask("gradient-fog");
                    break;
                case 11:
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }
}
