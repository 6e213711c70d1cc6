/*
 * Plays three cards by injected key presses in a windowed race and checks their effect on the
 * runner and the HUD. Play hands CardScript to ScriptedWindow.PlayRace and, once that returns,
 * asserts on the fields the script has filled in. The script is a step machine run from Update:
 * each step waits for its delay since the previous one, acts, then moves on with Next or asks for
 * a capture with Ask. The runner is created in step 0, and later steps depend on it.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Cards;

/// <summary>
/// In a real window, a race against a bot on Forest where the person plays Heal, Armor and Sprint with keys 1 to 3:
/// captures of the hand before, of the Sprint's timer and glow just after, and of the refilled hand (written to
/// $RACER_CAPTURE_DIR, else a "card-hand" folder in the temp folder), at two window shapes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardHandWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("card-hand");

    /// <summary>
    /// The order matters: the first three cards are the ones keys 1 to 3 are expected to play.
    /// </summary>
    private static readonly CardName[] Deck =
        [CardName.Heal, CardName.Armor, CardName.Sprint, CardName.Grenade, CardName.Supercharger, CardName.Reflect, CardName.Cloak, CardName.Freeze];

    [WindowFact]
    public void Keys_one_to_three_play_heal_armor_and_sprint_from_the_hand_against_a_bot() => Play(1280, 720);

    [WindowFact]
    public void The_hand_and_the_timers_fit_a_squarer_window() => Play(1024, 768);

    private static void Play(int width, int height)
    {
        var script = ScriptedWindow.PlayRace<CardScript>(new RaceFixture(joinOffline: false, window: true, hud: true), CaptureDirectory, width, height);
        // The captures are compared first and in order, so a script that stopped early fails here
        // before its unset results are judged.
        Assert.Equal(["hand-before", "played", "hand-after"], script.Shots);
        Assert.True(script.HealedBy > 0, "the heal raised the health");
        Assert.True(script.ArmorAfter > 0, "the armour rose");
        Assert.True(script.TimerShown, "the Sprint timer showed");
        Assert.True(script.GlowShown, "the Sprint look ran on the runner");
    }

    private sealed class CardScript : RaceWindowScript
    {
        /// <summary>
        /// Null until step 0 has joined the race.
        /// </summary>
        public PlayerControl? Runner;
        public int HealedBy;
        public int ArmorAfter;
        public bool TimerShown;
        public bool GlowShown;
        /// <summary>
        /// Health after the damage and just before the first key, the baseline for HealedBy.
        /// </summary>
        private int _hurt;

        protected override void Update()
        {
            // While a requested capture is still pending no step may run, or the picture would
            // show a later state.
            if (Pending != null) return;
            var now = GameTime.Time;
            var hand = Runner?.cardHand as TurnRibbonHandler;
            // In step 0 this is still null despite the "!", so that step must not use the local
            // and assigns the field instead.
            var runner = Runner!;
            switch (Step)
            {
                case 0:
                    // The race scene and its HUD are built once the window is up.
                    Runner = JoinWithBot(3, (2f, -2f), (10f, 2f)).Person;
                    Next(now);
                    break;
                // When the delay has not passed no case matches, so the frame does nothing and the
                // same step is tried again on the next one.
                case 1 when now - At > 0.3:
                    StartRunning();
                    Next(now);
                    break;
                case 2 when now - At > 1.0:
                    if (hand == null)
                    {
                        Fail("the person's runner has no hand");
                        return;
                    }
                    hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 4))], false);
                    // The Heal needs missing health to restore, otherwise HealedBy could stay 0.
                    runner.playerHealth!.deductHealth(45, null, false);
                    // Full power lets the three cards be played in quick succession without
                    // waiting for it to build up.
                    runner.playerPower!.SetPower(PlayerPower.MAX_POWER);
                    Next(now);
                    break;
                case 3 when now - At > 0.5:
                    _hurt = runner.playerHealth!.getHealth();
                    Ask("hand-before");
                    break;
                case 4:
                    InputSystem.Current.InjectKeyPress(Key.Alpha1);
                    Next(now);
                    break;
                // The short gap gives each key press its own frames, so the plays are handled one
                // after another.
                case 5 when now - At > 0.15:
                    InputSystem.Current.InjectKeyPress(Key.Alpha2);
                    Next(now);
                    break;
                case 6 when now - At > 0.15:
                    InputSystem.Current.InjectKeyPress(Key.Alpha3);
                    Next(now);
                    break;
                // Late enough for the Sprint to have started, early enough for its timer and glow
                // still to be present.
                case 7 when now - At > 0.35:
                    HealedBy = runner.playerHealth!.getHealth() - _hurt;
                    ArmorAfter = runner.playerHealth.getArmor();
                    GlowShown = runner.GetComponent<PlayerSpell>()!.LookOf(CardName.Sprint) != null;
                    // A missing HUD, handler or list counts as "not shown", so the test fails on
                    // its own message and not on a null reference. Timers whose object is already
                    // destroyed are ignored.
                    TimerShown = (RaceSession.Current.RegisteredHud as Racer.Game.Ui.HUDMultiplayer)?.GameObject.GetComponent<CardTimerHandler>()?.cardTimerDataList
                        .Any(t => t.name == CardName.Sprint && !t.radialTimerObject.IsDestroyed) ?? false;
                    Ask("played");
                    break;
                case 8:
                    Next(now);
                    break;
                // Leaves time for the played slots to be refilled before the last capture.
                case 9 when now - At > 1.2:
                    Ask("hand-after");
                    break;
                case 10:
                    // Ends the run so that PlayRace can return and the assertions can start.
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }
}
