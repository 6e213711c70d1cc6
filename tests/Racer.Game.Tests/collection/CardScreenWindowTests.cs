/*
 * Drives the card screen through a list of steps in a hosted window and saves a picture after each
 * one. Run prepares the records, lists the steps and hosts the engine; CaptureScript acts in
 * Update, waits, then leaves a name in pending, which its draw handler saves and clears before the
 * next step can start. The steps share one screen and the local variables of Run, so their order
 * matters. The last capture asks the engine to quit, which lets the host return and the final
 * assertions run.
 */
using Racer.Game.Core;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Collection;

/// <summary>
/// The card screen in a real window at two shapes, with a capture of each step (written to
/// $RACER_CAPTURE_DIR, else a "card-screen" folder in the temp folder): the collection, the lower
/// sections, the details before and after an upgrade, the swap panel and the deck after a drop.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardScreenWindowTests
{
    /// <summary>
    /// A variable that is set but empty counts as unset and gives the temp folder.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "card-screen");

    [WindowFact]
    public void The_card_screen_draws_its_steps_at_1280x720() => Run(1280, 720);

    [WindowFact]
    public void The_card_screen_draws_its_steps_at_1024x768() => Run(1024, 768);

    private static void Run(int width, int height)
    {
        // With a window, Open steps no frames itself; the first ones run once the host starts.
        var f = CardScreen.Open(r =>
        {
            CardScreen.WithHeroCard(r);
            foreach (var card in new[] { CardName.Freeze, CardName.Shrink, CardName.Fire_wall, CardName.Lightning, CardName.Decoy, CardName.Cloak }) CardScreen.Found(r, card, copies: 1);
            CardScreen.Found(r, CardName.Sentry);
            CardScreen.Found(r, CardName.Zappomatic);
            r.playerDeck.getCardByName(CardName.Raging_Bull)!.quantity = 1;
            r.playerDeck.getCardByName(CardName.Freeze)!.quantity = 3;
            r.playerDeck.getCardByName(CardName.Stasis)!.quantity = 3;
            // The upgrade of Stasis costs 5 coins, so 260 must end as 255.
            r.playerInventory.setCoinBalance(260, true);
        }, window: true);
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var script = new GameObject("Capture Script").AddComponent<CaptureScript>();
        script.Folder = folder;
        var stasisSlot = -1;
        var held = Vector2.Zero;
        // NaN is not below any limit, so the distance check at the end fails if the step that
        // measures it never ran.
        var heldOff = float.NaN;
        // A picture shows the screen after its own action and wait, in seconds, have passed.
        script.Steps =
        [
            new("collection", () => { }, 1.0),
            new("lower-sections", () =>
            {
                f.Screen.scrollRect!.VerticalNormalizedPosition = 0f;
                CardScreen.Press(f.Screen.cardsToBeFoundsBelow[1]);
            }, 0.5),
            new("details-before-upgrade", () =>
            {
                f.Screen.scrollRect!.VerticalNormalizedPosition = 1f;
                stasisSlot = f.Screen.battleDeckList.FindIndex(static c => c.name == CardName.Stasis);
                CardScreen.Press(f.Cell(stasisSlot));
                CardScreen.Press(f.Menu(stasisSlot).upgradeButtonDeck);
            }, 0.6),
            new("upgrade-panel", () => CardScreen.Press(f.Screen.cardDetails!.upgradeButton!.GameObject), 2.5),
            new("details-after-upgrade", () => f.Screen.cardUpgrade!.GameObject.SetActive(false), 0.6),
            new("swap-panel", () =>
            {
                CardScreen.Press(f.Screen.cardDetails!.buttonBack);
                // Steps run inside Update, so this uses the variant that does not step the engine;
                // the step's wait gives the view time to scroll instead.
                f.StartEquippingNow(CardName.Freeze);
            }, 1.0),
            new("dragging", () =>
            {
                // Held half way to the deck card: the dragged card shows under the pointer.
                var from = f.ScreenCentre(f.Screen.cardToEquip!);
                held = Vector2.Lerp(from, f.ScreenCentre(f.Cell(4)), 0.5f);
                // No touch up follows in this step, so the card is still held when the picture is
                // taken.
                InputSystem.Current.InjectTouchDown(InputSystem.MouseFinger, from);
                InputSystem.Current.InjectTouchMove(InputSystem.MouseFinger, held);
            }, 0.5),
            new("after-drop", () =>
            {
                // Measured before the pointer moves on, while the dragged card should still stand
                // at the held point.
                heldOff = Vector2.Distance(f.ScreenCentre(f.Screen.cardToEquip!), held);
                InputSystem.Current.InjectTouchMove(InputSystem.MouseFinger, f.ScreenCentre(f.Cell(4)));
                InputSystem.Current.InjectTouchUp(InputSystem.MouseFinger);
            }, 1.0),
        ];
        // The handler captures in the draw phase, and both it and the display are released once
        // the host returns.
        using (new PrivateDisplay(width, height))
        using (f.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(f.Engine, width, height);
            Assert.Equal(0, code);
        }

        Assert.Equal(script.Steps.Select(static s => s.Name), script.Shots);
        // A missing file throws here, and one of 10,000 bytes or less fails under its step's name.
        Assert.All(script.Shots, s => Assert.True(new FileInfo(Path.Combine(folder, s + ".png")).Length > 10_000, s));
        Assert.Equal(2, f.Deck.getCardByName(CardName.Stasis)!.level);
        Assert.Equal(255, f.Records.playerInventory.getCoinBalance());
        Assert.Contains(CardName.Freeze, f.DeckNames(0));
        Assert.True(heldOff < 20f, $"the dragged card stood {heldOff} px from the pointer");
    }

    internal sealed record Step(string Name, Action Act, double Wait);

    /// <summary>Runs the steps in turn: acts, waits, then asks the draw phase for a capture.</summary>
    internal sealed class CaptureScript : Behaviour
    {
        public string Folder = "";
        public List<Step> Steps = [];
        public readonly List<string> Shots = [];

        private int index;
        private bool acted;
        private double since;
        /// <summary>
        /// Hands a step's name from Update to the draw phase; while it is set, Update does nothing.
        /// </summary>
        private string? pending;

        protected override void Update()
        {
            if (pending != null || index >= Steps.Count) return;
            var step = Steps[index];
            if (!acted)
            {
                step.Act();
                acted = true;
                // The wait counts from the action, and the return below puts the capture at least
                // one Update later, even for a wait of zero.
                since = GameTime.Time;
                return;
            }
            if (GameTime.Time - since >= step.Wait) pending = step.Name;
        }

        public void CaptureIfAsked()
        {
            if (pending == null) return;
            Screenshot.Capture(Path.Combine(Folder, pending + ".png"));
            Shots.Add(pending);
            pending = null;
            // The script moves on only after the picture is saved, so a step's action cannot show
            // in the picture before it.
            index++;
            acted = false;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
