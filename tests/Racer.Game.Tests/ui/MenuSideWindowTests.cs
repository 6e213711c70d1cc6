/*
 * Walks one scripted player through the menu-side screens at two window sizes. Walk hands
 * MenuClicks.Run an ordered list of steps; for each, the driver runs Before, looks for the button,
 * taps it, waits for the reached test, lets the screen settle and captures it if asked. The
 * helpers here supply those tests and button finders as delegates, because the objects they look
 * for exist only once their scene is up. Steps share one running game, so each relies on the
 * screen and the player data that earlier ones left.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The menu-side screens reached by taps from the main menu in a real window: the top bar, the card
/// collection (an upgrade short of coins), the bounty road (a reward's and a league's popup), the heroes,
/// and the store (a box's odds, an emote, the free box). Captures go to $RACER_CAPTURE_DIR, else a
/// "menu-side" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuSideWindowTests
{
    /// <summary>
    /// An empty variable counts as unset. Walk adds a subfolder per window size, so the two runs do
    /// not overwrite each other's captures.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "menu-side");

    [WindowFact]
    public void Taps_reach_the_menu_side_screens_at_1280x720() => Walk(1280, 720);

    /// <summary>
    /// A 4:3 window, narrower in shape than the 16:9 one above, so the same taps must work on a
    /// differently fitted canvas.
    /// </summary>
    [WindowFact]
    public void Taps_reach_the_menu_side_screens_at_1024x768() => Walk(1024, 768);

    /// <summary>
    /// The popup is looked up again on each call; one that does not exist yet counts as not shown.
    /// </summary>
    private static Func<bool> Shown(Func<GameObject?> popup) => () => popup() is { ActiveInHierarchy: true };

    /// <summary>
    /// A missing popup counts as hidden, so this also holds before the popup has ever been made.
    /// </summary>
    private static Func<bool> Hidden(Func<GameObject?> popup) => () => popup() is not { ActiveInHierarchy: true };

    /// <summary>
    /// Gives null while no such pack is present; the driver then retries each frame until its step
    /// limit.
    /// </summary>
    private static Button? StorePrice(string uid) =>
        EngineObject.FindObjectsOfType<StorePack>().FirstOrDefault(p => p.pack?.uid == uid)?.priceButton;

    /// <summary>
    /// OnScreen drops buttons whose centre lies in the outer tenth of the screen: at 1280x720, x
    /// must be from 128 up to 1152 and y from 72 up to 648. Of the rest, the one closest to the
    /// middle is taken, which is where a camera flight puts its target.
    /// </summary>
    private static Button? NearestOnScreen(string name) =>
        EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.Name == name && b.IsInteractable() && b.GameObject.ActiveInHierarchy && MenuClicks.OnScreen(b) != null)
            .OrderBy(b => Vector2.Distance(MenuClicks.OnScreen(b)!.Value, new Vector2(Screen.Width, Screen.Height) / 2)).FirstOrDefault();

    /// <summary>Scrolls the store until <paramref name="target"/> is well on screen.</summary>
    private static void ScrollStoreTo(Func<Button?> target)
    {
        // Needs a ScrollRect in the scene. The sweep happens within one call, moving a twentieth
        // of the range at a time and measuring the target anew after each move. If no position
        // suits, the scroll stays at the last one tried.
        var scroll = EngineObject.FindObjectOfType<ScrollRect>()!;
        for (var p = 0f; p <= 1f; p += 0.05f)
        {
            scroll.HorizontalNormalizedPosition = p;
            if (MenuClicks.OnScreen(target()) is { } at && at.X > Screen.Width * 0.05f && at.X < Screen.Width * 0.95f) return;
        }
    }

    private static Button? EmotePrice() => EngineObject.FindObjectsOfType<StorePack>()
        .FirstOrDefault(p => p.module?.t == StoreData.ModuleType.Emotes && p.pack != null)?.priceButton;

    private static void FlyToFirstReward()
    {
        // The reward with the lowest cpsReq. The map must be loaded and hold at least one reward,
        // so this runs only after the step that opens the road.
        var map = SagaMap.Instance!;
        var first = map.m_rewardToWorldLocationDictionary.OrderBy(static r => r.Key.cpsReq).First();
        SagaMapCameraController.Instance!.RequestCameraFocus(first.Value, null);
    }

    /// <summary>
    /// Dots without an active league panel are skipped. At least one must remain, as its position
    /// is read straight away.
    /// </summary>
    private static void FlyToLeague()
    {
        // The first league along the road.
        var dot = EngineObject.FindObjectsOfType<SagaMapDot>().Where(static d => d._leaguePanel is { ActiveSelf: true }).MinBy(static d => d.WorldPosition.X)!;
        SagaMapCameraController.Instance!.RequestCameraFocus(dot.WorldPosition, null);
    }

    /// <summary>The flight is over and the nearest panel of that name has stood still on screen for a few frames.</summary>
    private static Func<bool> Framed(string panel)
    {
        // These two locals live on in the returned delegate, so each Framed call keeps its own
        // count. The delegate changes them when called, and the driver calls it once a frame.
        Vector2? last = null;
        var still = 0;
        return () =>
        {
            var at = SagaMapCameraController.Instance is { FlightUnderWay: false, m_interactionsAllowed: true } ? MenuClicks.OnScreen(NearestOnScreen(panel)) : null;
            // Counts successive moves of under half a pixel. A larger move, a flight under way or
            // a panel off screen sets it back to zero; the first sighting also gives zero, so ten
            // needs at least eleven frames.
            still = at is { } a && last is { } l && Vector2.Distance(a, l) < 0.5f ? still + 1 : 0;
            last = at;
            return still >= 10;
        };
    }

    private static void Walk(int width, int height)
    {
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        // A point at the left edge, halfway up: about (51, 360) at 1280x720. It is given as Point,
        // so no button is looked up, and the tap closes whichever road popup is open.
        var corner = () => (Vector2?)new Vector2(Screen.Width * 0.04f, Screen.Height * 0.5f);
        MenuClicks.Run(width, height, folder,
        [
            // A player past the first start and the tutorial: the free main menu, built again for them.
            new("first-start", MenuClicks.InScene("MainMenu"), null, Settle: 1, Capture: false),
            new("main-menu", MenuClicks.InScene("MainMenu"), null, Settle: 2.5, Before: () =>
            {
                // Both records must change before the reload, since the menu is built from them.
                // InScene also waits for loading to end.
                var records = PlayerDataManager.Instance!;
                records.playerConfiguration.setFirstTimePlaying(false);
                records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
                Racer.Platform.Scenes.SceneManager.LoadScene((int)GameScenes.MainMenu);
            }),
            new("top-bar", MenuClicks.InScene("MainMenu"), null, Settle: 2, Before: () =>
            {
                // A card with the copies for its next level and fewer coins than it costs; a free box ready.
                var inventory = GameManager.Instance.playerInventory!;
                GameManager.Instance.playerDeck!.getCardByName(CardName.Stasis)!.quantity = 2;
                // Three coins make the later upgrade tap open the not-enough-currency popup. The
                // 12400 coins for the store are added only after the card steps, so moving that
                // step earlier could break them.
                inventory.setCoinBalance(3, true);
                inventory.addGems(40);
                inventory.freeLootBox = new FreeLootBox(LootBoxType.LB_FREE, LootBoxState.FREE_READY);
                inventory.availableAdsToSkipTimer = 0;
                inventory.serializePlayerInventory(true);
            }),
            new("cards", MenuClicks.InScene("CardCollection"), "Cards", Settle: 2),
            new("card-menu", MenuClicks.InScene("CardCollection"), "Deck Card 0", Capture: false),
            new("card-details", Shown(() => EngineObject.FindObjectOfType<Racer.Game.Collection.CardDetails>(true)?.GameObject), null,
                Find: MenuClicks.Under("Deck Card 0", "Upgrade Deck")),
            new("card-not-enough-coins", () => StoreNotEnoughCurrency.Instance?.IsShown == true, null, Find: MenuClicks.Under("Card Details", "Upgrade")),
            new("close-not-enough", () => StoreNotEnoughCurrency.Instance?.IsShown == false, null, Capture: false, Find: MenuClicks.Under("Not Enough Currency", "Close")),
            new("close-details", Hidden(() => EngineObject.FindObjectOfType<Racer.Game.Collection.CardDetails>(true)?.GameObject), null, Capture: false,
                Find: MenuClicks.Under("Card Details", "Back")),
            new("back-from-cards", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("bounty-road", MenuClicks.InScene("BountyRoad"), "Bounty Road", Settle: 4),
            // The view is flown to a reward, then to a league, as the road does after a claim; the popups are opened by taps.
            new("road-framed", Framed("Reward Panel"), null, Capture: false, Settle: 0.2, Before: FlyToFirstReward),
            new("road-reward-popup", () => SagaMapPopupManager.Instance?._activePopup is { isShowing: true }, null, Settle: 1.5, Find: () => NearestOnScreen("Reward Panel")),
            new("close-reward-popup", () => SagaMapPopupManager.Instance?.IsPopupVisible() == false, null, Capture: false, Settle: 1, Point: corner),
            new("league-framed", Framed("League Panel"), null, Capture: false, Settle: 0.2, Before: FlyToLeague),
            new("road-league-popup", Shown(() => SagaMapPopupManager.Instance?._leaguePopup?.GameObject), null, Settle: 1.5, Find: () => NearestOnScreen("League Panel")),
            new("close-league-popup", () => SagaMapPopupManager.Instance?.IsPopupVisible() == false, null, Capture: false, Settle: 1, Point: corner),
            new("back-from-road", MenuClicks.InScene("MainMenu"), "Back", Capture: false, Settle: 1),
            new("heroes", MenuClicks.InScene("HeroCollection"), "Heroes", Settle: 2),
            new("back-from-heroes", MenuClicks.InScene("MainMenu"), "Back", Capture: false, Settle: 1, Before: () => GameManager.Instance.playerInventory!.addCoins(12400)),
            new("store", MenuClicks.InScene("Store"), "Store", Settle: 2),
            new("store-box-odds", () => StoreClient.Instance?.IsShown == true, null, Before: () => ScrollStoreTo(() => StorePrice("box_large")), Find: () => StorePrice("box_large")),
            new("close-box-odds", () => StoreClient.Instance?.IsShown == false, null, Capture: false, Find: MenuClicks.Under("Confirmation", "Close")),
            new("store-emote", () => StoreClient.Instance?.IsShown == true, null, Settle: 1.5,
                Before: () => ScrollStoreTo(EmotePrice), Find: EmotePrice),
            new("close-emote", () => StoreClient.Instance?.IsShown == false, null, Capture: false, Find: MenuClicks.Under("Confirmation", "Close")),
            new("store-free-box", () => GameManager.Instance.playerInventory!.freeLootBox.freeLootBoxState == LootBoxState.FREE_ON_TIMER, null, Settle: 2,
                Before: () => ScrollStoreTo(MenuClicks.Under("Free Box", "Ready To Open")), Find: MenuClicks.Under("Free Box", "Ready To Open")),
        ]);
        // Run has already failed the test on a missed step or capture. This reads the box once
        // more after the game has ended, so opening it must have lasted.
        Assert.Equal(LootBoxState.FREE_ON_TIMER, GameManager.Instance.playerInventory!.freeLootBox.freeLootBoxState);
    }
}
