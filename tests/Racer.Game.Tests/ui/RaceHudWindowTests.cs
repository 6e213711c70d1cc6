/*
 * Drives a live race through a fixed script and checks what it recorded once the window run is
 * over. `Play` hands `HudScript` to `ScriptedWindow.PlayRace`, which returns the finished script
 * with its shots and flags. Inside, `Update` is a state machine on `Step`: `Next` stamps the time
 * and moves on, while `Ask` requests a named shot. Later steps rely on earlier ones, such as the
 * runners joined in step 0 and the menu opened in step 4.
 */
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Game.Ui;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// In a real window, a race against a bot on Forest with the full HUD busy: the person hurt (bars, vignette, a burn),
/// a user message, a card-feed line, power picked up, a skill bonus, a hit mark and the missile warning; then
/// Escape opens the exit menu, Quit asks, Escape cancels. Captures go to $RACER_CAPTURE_DIR, else a "race-hud"
/// folder in the temp folder, at four window shapes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaceHudWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("race-hud");

    [WindowFact]
    public void The_full_hud_and_the_exit_menu_in_a_race_against_a_bot() => Play(1280, 720);

    [WindowFact]
    public void The_full_hud_fits_a_four_by_three_window() => Play(1024, 768);

    /// <summary>
    /// Here the width is 3.2 times the height, so vertical room is the tight side; the 480 by 720
    /// window below squeezes the width instead.
    /// </summary>
    [WindowFact]
    public void The_full_hud_fits_a_wide_low_window() => Play(1280, 400);

    [WindowFact]
    public void The_full_hud_fits_a_tall_narrow_window() => Play(480, 720);

    private static void Play(int width, int height)
    {
        var script = ScriptedWindow.PlayRace<HudScript>(new RaceFixture(joinOffline: false, window: true, hud: true), CaptureDirectory, width, height);
        // Shots are compared in the order they were asked for, so a script that stopped early
        // shows up here as a short list. The flags start false, so a step that was never reached
        // fails its check too.
        Assert.Equal(["hud", "exit-menu", "confirm", "resumed"], script.Shots);
        Assert.True(script.MenuOpened, "Escape opened the exit menu");
        Assert.True(script.MenuClosed, "Escape closed the confirmation and the panel");
        Assert.True(script.BotIconShown, "the bot shows on the linear map");
    }

    private sealed class HudScript : RaceWindowScript
    {
        /// <summary>
        /// Both runners are null until step 0 joins them, so later steps may use them only because
        /// the steps run in order.
        /// </summary>
        public PlayerControl? Runner;
        public PlayerControl? Bot;
        public bool MenuOpened;
        public bool MenuClosed;
        public bool BotIconShown;

        /// <summary>
        /// The cast throws if the session's HUD is of another type. Only steps from 3 on use it,
        /// after step 2 has checked the registered HUD and failed with a clear message if it is
        /// wrong.
        /// </summary>
        private static HUDMultiplayer Hud => (HUDMultiplayer)RaceSession.Current.Hud!;

        protected override void Update()
        {
            // Nothing moves on while a shot is outstanding; otherwise the Escape of step 4 could
            // open the menu before the "hud" shot was taken.
            if (Pending != null) return;
            var now = GameTime.Time;
            // A case whose wait is not over matches nothing, so that frame does nothing and the
            // step is tried again on the next one.
            switch (Step)
            {
                case 0:
                    (Runner, Bot) = JoinWithBot(3, (2f, -2f), (30f, 2f));
                    PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
                    Next(now);
                    break;
                case 1 when now - At > 0.3:
                    StartRunning();
                    GameManager.Instance.setGameState(GameState.Normal);
                    Next(now);
                    break;
                case 2 when now - At > 1.5:
                    if (RaceSession.Current.RegisteredHud is not HUDMultiplayer hud)
                    {
                        Fail("the race scene has no HUD");
                        return;
                    }
                    // Everything is set off in a single frame so that one shot can hold it all.
                    // The shot follows after 0.2 s, so an effect that ends sooner would be missing
                    // from it.
                    Runner!.playerHealth!.deductHealth(35, null, false);
                    Runner.playerHealth.deductHealth(5, null, true);
                    Bot!.playerHealth!.deductHealth(50, null, false);
                    Runner.playerPower!.SetPower(3.6f);
                    ((IRunnerHud)hud).addPower(Runner.playerPower, 2, true);
                    hud.activateUserMessage(LocalizationManager.Instance.getText("RACE_VICTORY"), 5f);
                    hud.displayMessage("Botty played <color=#FFB000FF>Raging Bull</color>");
                    hud.skillBonusHandler!.addSkillBonus(15, "SKILL_BONUS_TRIP_MINE", null);
                    hud.displayHitMarks(false);
                    IRaceCardHud.Current!.updateIncomingMissileIndicators(40f, 100f);
                    Next(now);
                    break;
                case 3 when now - At > 0.2:
                    // A missing icon or holder makes the comparison false instead of throwing, so
                    // it surfaces as the failed bot check in `Play`.
                    BotIconShown = Hud.miniMap!.Find(Bot!.GameObject)?.iconHolder?.ActiveSelf == true;
                    Ask("hud");
                    break;
                case 4:
                    InputSystem.Current.InjectKeyPress(Key.Escape);
                    Next(now);
                    break;
                case 5 when now - At > 0.5:
                    MenuOpened = Hud.exitRaceMenu!.PanelOpen;
                    Ask("exit-menu");
                    break;
                case 6:
                    // Calls the button's handler directly, so the confirmation does not depend on
                    // where the button lies in each window shape.
                    Hud.exitRaceMenu!.OnClickQuit();
                    Next(now);
                    break;
                case 7 when now - At > 0.2:
                    Ask("confirm");
                    break;
                case 8:
                    InputSystem.Current.InjectKeyPress(Key.Escape);
                    Next(now);
                    break;
                case 9 when now - At > 0.5:
                    var menu = Hud.exitRaceMenu!;
                    // One Escape has to close both the confirmation and the panel beneath it; if
                    // either stays open the flag is false.
                    MenuClosed = !menu.PanelOpen && !menu.ConfirmationOpen;
                    Ask("resumed");
                    break;
                case 10:
                    // Reached only once the "resumed" shot is no longer pending, so quitting
                    // cannot cut off the last capture.
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }
}
