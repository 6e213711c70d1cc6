/*
 * Plays a scripted race in a real window and checks that the skill-bonus popup is visible, worded
 * correctly and inside the window. BonusScript.Update is a step machine: it joins with a bot,
 * starts running, deals the deck, plays the first card by key, moves the bot into the fire and
 * measures the popup. It then freezes time and captures the frame with the popup and again without
 * it. Play compares the two pictures within the popup's rectangle, using the fields the script
 * filled in.
 */
using Racer.Game.Cards;
using Racer.Game.Cards.Objects;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Tests.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// In a real window, a race against a bot on Forest where the person plays a fire wall with key 1 and the bot runs
/// into it: the skill-bonus popup shows on the HUD (captured to $RACER_CAPTURE_DIR, else a "skill-bonus" folder in
/// the temp folder), at two window shapes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SkillBonusWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("skill-bonus");

    /// <summary>
    /// Fire_wall has to stay first, because the script plays it by pressing key 1.
    /// </summary>
    private static readonly CardName[] Deck =
        [CardName.Fire_wall, CardName.Armor, CardName.Sprint, CardName.Grenade, CardName.Supercharger, CardName.Reflect, CardName.Cloak, CardName.Freeze];

    [WindowFact]
    public void A_fire_wall_that_burns_the_bot_shows_the_skill_bonus_popup() => Play(1280, 720);

    [WindowFact]
    public void The_skill_bonus_popup_fits_a_tall_narrow_window() => Play(480, 720);

    private static void Play(int width, int height)
    {
        var script = ScriptedWindow.PlayRace<BonusScript>(new RaceFixture(joinOffline: false, window: true, hud: true), CaptureDirectory, width, height);
        // The order of the two names confirms that the script reached its end; a failed step would
        // leave a picture out.
        Assert.Equal(["bonus", "bonus-hidden"], script.Shots);
        Assert.Equal("Fire wall hit! +5", script.Shown);
        Assert.True(script.InsideWindow, "the popup stands inside the window");
        // The same stopped frame with the popup and without it: the popup's own rectangle holds what it drew.
        var share = Captures.ChangedShare(script.Prefix + "bonus.png", script.Prefix + "bonus-hidden.png", script.Area);
        // The text and the corners could be right while nothing is drawn. A change in more than a
        // tenth of the rectangle shows that the popup really reached the screen.
        Assert.True(share > 0.1, $"the popup changes only {share:P0} of its rectangle on the screen");
    }

    /// <summary>
    /// Next moves to the following step and restarts the wait measured from At; the capturing steps
    /// call Ask instead. Fail ends a step whose condition cannot be met.
    /// </summary>
    private sealed class BonusScript : RaceWindowScript
    {
        public PlayerControl? Runner;
        public PlayerControl? Bot;
        public string? Shown;
        public bool InsideWindow;
        /// <summary>
        /// The popup's bounds on the screen, with the vertical axis pointing up; it stays all zero
        /// if no active popup is found.
        /// </summary>
        public (float Left, float Bottom, float Right, float Top) Area;
        private GameObject? _popup;

        protected override void Update()
        {
            // While a requested picture is outstanding the script does nothing, so the scene
            // cannot change before it is taken.
            if (Pending != null) return;
            var now = GameTime.Time;
            switch (Step)
            {
                case 0:
                    (Runner, Bot) = JoinWithBot(3, (2f, 0f), (40f, 0f));
                    PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, false);
                    Next(now);
                    break;
                case 1 when now - At > 0.3:
                    StartRunning();
                    GameManager.Instance.setGameState(GameState.Normal);
                    Next(now);
                    break;
                case 2 when now - At > 1.0:
                    // The cards are dealt through TurnRibbonHandler, so another kind of hand, or
                    // no runner, makes the script fail with a message.
                    if (Runner?.cardHand is not TurnRibbonHandler hand)
                    {
                        Fail("the person's runner has no hand");
                        return;
                    }
                    hand.Deal([.. Deck.Select(n => new TurnRibbonHandler.HandCard(CardManager.Instance!.getCardByName(n)!, 1))], false);
                    // Power is filled before the key press so that a lack of it cannot keep the
                    // card from being played.
                    Runner.playerPower!.SetPower(PlayerPower.MAX_POWER);
                    InputSystem.Current.InjectKeyPress(Key.Alpha1);
                    Next(now);
                    break;
                case 3 when now - At > 0.8:
                    // Once the flames stand, the bot runs into them.
                    if (EngineObject.FindObjectOfType<Firewall>() is not { } wall)
                    {
                        if (now - At > 5) Fail("no fire wall stood");
                        return;
                    }
                    // Repeated on each update of this step, so the bot is held in the flames until
                    // the bonus appears or five seconds have passed.
                    Bot!.Transform.Position = wall.Transform.Position + new Vector3(0f, 0.1f, 0f);
                    if (GameManager.Instance.playerProfile!.getSkillBonus() > 0) Next(now);
                    else if (now - At > 5) Fail("the burn earned no skill bonus");
                    break;
                case 4 when now - At > 0.6:
                    var handler = ((Racer.Game.Ui.HUDMultiplayer)Racer.Game.Race.RaceSession.Current.Hud!).skillBonusHandler!;
                    var popup = handler.skillBonusHolder!.GetComponentsInChildren<Racer.Game.Ui.SkillBonusUI>().FirstOrDefault(p => p.GameObject.ActiveSelf);
                    // Without an active popup this is null and InsideWindow stays false, so the
                    // script still finishes and the asserts in Play report the failure.
                    Shown = popup?.messageText?.Value;
                    if (popup?.rectTransform is { } rt)
                    {
                        var corners = new Vector3[4];
                        rt.GetWorldCorners(corners);
                        // Half a pixel of overhang is allowed for rounding: at a width of 480 a
                        // corner at 480.5 passes and one at 481 fails.
                        InsideWindow = corners.All(c => c.X >= -0.5f && c.Y >= -0.5f && c.X <= Screen.Width + 0.5f && c.Y <= Screen.Height + 0.5f);
                        // Taking the smallest and largest coordinates gives the rectangle whatever
                        // the order of the corners.
                        Area = (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
                    }
                    _popup = popup?.GameObject;
                    // Nothing moves from here on, so the next capture differs from this one by the popup alone.
                    Engine.Current.Time.TimeScale = 0f;
                    Ask("bonus");
                    break;
                // This step and the next have no wait, because the game clock stands still once
                // the time scale is zero and a wait would not end.
                case 5:
                    _popup?.SetActive(false);
                    Ask("bonus-hidden");
                    break;
                case 6:
                    Engine.Current.RequestQuit();
                    break;
            }
        }
    }
}
