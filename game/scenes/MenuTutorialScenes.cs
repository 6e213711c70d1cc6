using Racer.Game.BountyRoad;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tutorial;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The menu tutorial's canvas on the screens the main menu opens during the tutorial: the card
/// collection (upgrade Stasis, equip Raging Bull), the loot boxes and the bounty road. Each screen's
/// builder calls its method once, last; the controls the hand points at are found on the built
/// screen (cards by the card they show, buttons by name) and report their tutorial events.
/// </summary>
public static class MenuTutorialScenes
{
    private static readonly Vector2 Below = new(0, -110);
    private static readonly Vector2 SmallBelow = new(0, -70);

    private static bool InTutorial => PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() is { } s
        && s >= TutorialStage.HERO_SELECTION_COMPLETED && s < TutorialStage.TUTORIAL_COMPLETED;

    // ---------------------------------------------------------------- the card collection

    public static MenuTutorialManager? Cards(MenuCardsCollectionManager screen)
    {
        if (!InTutorial) return null;
        var tutorial = MenuTutorialBuilder.Overlay(MenuTutorialPlace.CardCollection, screen.GameObject.GetComponent<Canvas>());
        var list = tutorial.pointer!.pointerDataList;
        foreach (var i in new[] { 4, 6, 8, 9 }) TutorialLayout.Place(list[i], Below);
        // The small buttons of a cell: the hand just under them.
        foreach (var i in new[] { 5, 10, 11 }) TutorialLayout.Place(list[i], SmallBelow);
        TutorialLayout.Place(list[7], new Vector2(0, -300));
        TutorialLayout.Place(list[12], new Vector2(0, 110));
        tutorial.findTarget = e => e switch
        {
            4 => Cell(screen, CardName.Stasis),
            5 => Cell(screen, CardName.Stasis)?.GetComponent<CardMenu>() is { } m ? Shown(m.upgradeButtonDeck, m.upgradeButtonCollection) : null,
            6 => screen.cardDetails?.upgradeButton?.GameObject,
            7 => screen.cardUpgrade?.GameObject,
            8 => screen.cardDetails?.buttonBack,
            9 => Cell(screen, CardName.Raging_Bull),
            10 => Cell(screen, CardName.Raging_Bull)?.GetComponent<CardMenu>()?.equipButtonCollection,
            11 => SwapTarget(screen),
            12 => screen.backButtonTopBar,
            _ => null,
        };

        foreach (var cell in Cells(screen))
        {
            var ui = cell.GetComponent<CardUI>();
            ui?.Button?.OnClick.AddPersistentListener(() => Later(MenuTutorialEvent.CARD_CLICKED, ui.Card?.name ?? CardName.None));
            if (cell.GetComponent<CardMenu>() is not { } menu) continue;
            OnPress(menu.upgradeButtonDeck, MenuTutorialEvent.CARD_UPGRADE_BUTTON_CLICKED);
            OnPress(menu.upgradeButtonCollection, MenuTutorialEvent.CARD_UPGRADE_BUTTON_CLICKED);
            OnPress(menu.equipButtonCollection, MenuTutorialEvent.CARD_EQUIP_BUTTON_CLICKED);
            OnPress(menu.swapButtonDeck, MenuTutorialEvent.CARD_SWAP_BUTTON_CLICKED);
        }
        OnPress(screen.cardDetails?.upgradeButton?.GameObject, MenuTutorialEvent.CARD_UPGRADE_DETAIL_BUTTON_CLICKED);
        OnPress(screen.cardDetails?.buttonBack, MenuTutorialEvent.EXITING_CARD_DETAIL_POPUP);
        // The home button leaves the scene: its event is taken at once.
        MenuTutorialBuilder.Report(screen.backButtonTopBar, MenuTutorialEvent.CARD_HOME_BUTTON_CLICKED, replace: false);
        return tutorial;
    }

    private static IEnumerable<GameObject> Cells(MenuCardsCollectionManager screen) =>
        screen.cardsDecks.Concat(screen.cardsCollectionTop).Concat(screen.cardsCollectionBelow).Concat(screen.heroCardsTop).Concat(screen.heroCardsBelow)
            .Where(c => c != null);

    /// <summary>The shown cell (deck first) that holds <paramref name="card"/>.</summary>
    private static GameObject? Cell(MenuCardsCollectionManager screen, CardName card) =>
        Cells(screen).FirstOrDefault(c => c.ActiveInHierarchy && c.GetComponent<CardUI>()?.Card?.name == card);

    /// <summary>The deck card to give up for the card being equipped: the last deck cell with its swap button out, clear of the robot.</summary>
    private static GameObject? SwapTarget(MenuCardsCollectionManager screen) =>
        screen.cardsDecks.Select(c => c.GetComponent<CardMenu>()?.swapButtonDeck).LastOrDefault(b => b != null && b.ActiveInHierarchy);

    private static GameObject? Shown(params GameObject?[] candidates) => candidates.FirstOrDefault(c => c != null && c.ActiveInHierarchy);

    private static void Later(MenuTutorialEvent e, CardName card) => MenuTutorialManager.Instance?.TriggerNextFrame(e, card);

    /// <summary>A control that reports <paramref name="e"/> on the frame after it is pressed, whatever the screen binds to it later.</summary>
    private static void OnPress(GameObject? control, MenuTutorialEvent e) =>
        control?.GetComponent<Button>()?.OnClick.AddPersistentListener(() => Later(e, CardName.None));

    // ---------------------------------------------------------------- the loot boxes

    public static MenuTutorialManager? LootBoxes(Transform screen)
    {
        if (!InTutorial || MenuTutorialBuilder.Find(screen, "Slot 0") is not { } slot) return null;
        var tutorial = MenuTutorialBuilder.Overlay(MenuTutorialPlace.LootBoxes, screen.GameObject.GetComponent<Canvas>());
        var list = tutorial.pointer!.pointerDataList;
        foreach (var i in new[] { 1, 2, 14 }) list[i] = TutorialLayout.Entry("loot box", slot, MenuTutorialBuilder.SlotOffset);
        MenuTutorialBuilder.ReportLootBox(slot);
        return tutorial;
    }

    // ---------------------------------------------------------------- the bounty road

    public static MenuTutorialManager? BountyRoad(Transform screen)
    {
        if (!InTutorial) return null;
        var tutorial = MenuTutorialBuilder.Overlay(MenuTutorialPlace.BountyRoad, screen.GameObject.GetComponent<Canvas>());
        var list = tutorial.pointer!.pointerDataList;
        TutorialLayout.Place(list[16], Below);
        TutorialLayout.Place(list[17], new Vector2(0, 110));
        var back = MenuTutorialBuilder.Find(screen, "Back");
        MenuTutorialBuilder.Report(back, MenuTutorialEvent.ROAD_MAP_BACK_BUTTON_CLICKED, replace: false);
        var hooked = new HashSet<Button>(ReferenceEqualityComparer.Instance);
        tutorial.findTarget = e => e switch
        {
            16 => FirstReward(tutorial, hooked),
            17 => back,
            _ => null,
        };
        // The claimed box's opening counts as the claim's popup.
        tutorial.popupShown = () => (SagaMapPopupManager.Instance?.IsPopupVisible() ?? false) || Racer.Game.Economy.LootBoxMenu.Instance is { IsOpen: true };
        return tutorial;
    }

    /// <summary>
    /// The panel of the first reward the player can claim, once the road takes touches (not while its
    /// intro or a camera flight runs); pressing it tells the tutorial.
    /// </summary>
    private static GameObject? FirstReward(MenuTutorialManager tutorial, HashSet<Button> hooked)
    {
        if (SagaMapCameraController.Instance is not { m_interactionsAllowed: true } || SagaMap.Instance is not { IntroRunning: false }) return null;
        var dot = EngineObject.FindObjectsOfType<SagaMapDot>().FirstOrDefault(d => d._claimMe != null && d._claimMe.ActiveInHierarchy);
        if (dot?._rewardPanel?.GetComponent<Button>() is not { } button) return null;
        if (hooked.Add(button)) button.OnClick.AddPersistentListener(tutorial.RoadRewardPressed);
        return dot._rewardPanel;
    }
}
