/*
 * Routes menu clicks down two paths: panel methods switch objects of the current MainMenuManager
 * on or off through Show, and scene methods go through Load, which runs the inherited loadScene as
 * a routine. The store path can span many frames. OnClickShowStore either opens the store at once
 * or starts a fetch and sets waitingForStore, after which OnStoreFetched or the time-out in Update
 * ends the wait. The soft and hard currency buttons run StoreAtModule, which follows that same
 * state and then scrolls to its module.
 */
using System.Collections;
using Racer.Game.Core;

namespace Racer.Game.Ui;

/// <summary>
/// What the main menu's buttons do: which panel each shows, which scene each loads (one load at a time
/// per handler), and the store's wait for the remote store catalogue. A catalogue fetch that does not
/// answer within <see cref="STORE_FETCH_TIME_OUT"/> seconds ends as a failed one (popup, code 606), so
/// the store button works again.
/// </summary>
public sealed class ButtonEventHandler : Menu
{
    public delegate void TriggerTutorialEvent(MenuTutorialEvent menuTutorialEvent, Racer.Game.Core.CardName card);

    /// <summary>Unscaled seconds a store-catalogue fetch may take.</summary>
    public const float STORE_FETCH_TIME_OUT = 10f;

    /// <summary>
    /// Run in list order by InvokePostAnimAction. The list is not emptied afterwards, so an action
    /// stays for the next call until something removes it.
    /// </summary>
    public readonly List<Action> PostAnimActions = [];

    public MenuTutorialEvent menuTutorialEvent;
    public Racer.Game.Core.CardName cardName;
    /// <summary>
    /// Result of the latest catalogue check. StoreAtModule reads it after the wait to tell an
    /// opened store from a failed fetch.
    /// </summary>
    public bool canShowStore;
    /// <summary>
    /// True from the start of a fetch until its answer or the time-out. Meanwhile further store
    /// clicks start no second fetch.
    /// </summary>
    public bool waitingForStore;

    /// <summary>Makes the remote configuration on the first visit to the store; the scene sets it.</summary>
    public Func<IRemoteConfig>? createRemoteConfig;

    private float waitStartedAt;

    public static event TriggerTutorialEvent? triggerTutorialEvent
    {
        add => _triggerTutorialEvent.Add(value);
        remove => _triggerTutorialEvent.Remove(value);
    }

    /// <summary>
    /// Static, so one subscriber list serves all handlers and outlives any scene; a listener that
    /// goes away has to remove itself.
    /// </summary>
    private static readonly EngineEvent<TriggerTutorialEvent> _triggerTutorialEvent = new();

    /// <summary>
    /// Looked up afresh on each use and null when there is no main menu manager, in which case the
    /// panel methods do nothing.
    /// </summary>
    private static MainMenuManager? Menu => MainMenuManager.Instance;

    public bool IsLevelLoading => levelLoading;

    private void Load(GameScenes scene) => StartRoutine(loadScene(scene));

    public void OnClickOpenPlayModes() => Load(GameScenes.PlayModes);

    public void OnClickOpenTraining() => Load(GameScenes.Training);

    public void OnClickOpenLootBox() => Load(GameScenes.LootBox);

    public void OnClickOpenHeroCollection() => Load(GameScenes.HeroCollection);

    public void OnClickOpenCardCollection() => Load(GameScenes.CardCollection);

    public void OnClickOpenEmoteCollection() => Load(GameScenes.EmoteCollection);

    public void OnClickOpenIconCollection() => Load(GameScenes.IconCollection);

    public void OnClickShowCareerProfile() => Load(GameScenes.CareerProfile);

    public void OnClickOpenOptionsMenu() => Load(GameScenes.Options);

    public void OnClickOpenMainMenuScene() => Load(GameScenes.MainMenu);

    public void OnClickShowMatchmakingModeFourPlayers()
    {
        // The mode is stored before the load begins, so that it is already in place when the
        // matchmaking scene starts.
        GameManager.Instance.setPlayMode(PlayMode.FourPlayersFreeForAll);
        Load(GameScenes.Matchmaking);
    }

    public void OnClickOpenSagaMap() => Load(GameScenes.BountyRoad);

    public void OnClickShowMainMenu()
    {
        var m = Menu;
        if (m == null) return;
        Show(m.m_mainMenuHero, true);
        Show(m.m_mainMenuBackgroundContent, true);
        HideHeroSelection();
        IVoiceOvers.Instance?.UnloadAllVoiceSound();
        Show(m.m_mainMenuPanel, true);
        Show(m.m_playButtonPanel, true);
        Show(m.m_storeManager, false);
        UniversalTopBar.Instance?.showTopBar(true);
        Show(m.m_topBar, true);
        Show(m.m_backButtonTopBar, false);
        Show(m.m_sagaMap, false);
        Show(m.m_cardMenu, false);
        Show(m.m_cardDetails, false);
    }

    public static void HideHeroSelection()
    {
        var m = Menu;
        if (m == null) return;
        // Closing the hero selection also means turning the main menu camera back on, so callers
        // need not do that themselves.
        Show(m.m_mainMenuCamera, true);
        Show(m.m_heroSelection3DContent, false);
        Show(m.m_heroSelectionPanel, false);
        Show(m.m_heroDetailPopup, false);
    }

    public void OnClickShowHeroSelection()
    {
        var m = Menu;
        if (m == null) return;
        HideHome(m);
        Show(m.m_backButtonTopBar, true);
        Show(m.m_storeManager, false);
        Show(m.m_heroSelectionPanel, true);
    }

    public void OnClickShowCardMenu()
    {
        var m = Menu;
        if (m == null) return;
        HideHome(m);
        Show(m.m_backButtonTopBar, true);
        HideHeroSelection();
        Show(m.m_cardMenu, true);
        Show(m.m_storeManager, false);
    }

    public void OnClickShowCardDetails()
    {
        Show(Menu?.m_cardMenu, false);
        Show(Menu?.m_backButtonTopBar, false);
        Show(Menu?.m_cardDetails, true);
    }

    public void OnClickHideCardDetails()
    {
        Show(Menu?.m_cardMenu, true);
        Show(Menu?.m_backButtonTopBar, true);
        Show(Menu?.m_cardDetails, false);
    }

    /// <summary>
    /// Goes back to the hero popup and leaves the card menu as it is, unlike
    /// OnClickHideCardDetails, which reopens the card menu and the back button.
    /// </summary>
    public void OnClickReturnToHeroDetail()
    {
        Show(Menu?.m_cardDetails, false);
        Show(Menu?.m_heroDetailPopup, true);
    }

    public void OpenChangeHeroCardPopup()
    {
        Show(Menu?.m_changeHeroCard, true);
        if (Menu?.m_changeHeroCard?.GetComponent<Racer.Platform.Ui.Canvas>() is { } canvas) canvas.SortingOrder = 10;
    }

    public void HideChangeHeroCardPopup() => Show(Menu?.m_changeHeroCard, false);

    public void OnClickShowStore()
    {
        if (waitingForStore) return;
        // The remote configuration lives for the run from the first visit to the store.
        if ((IRemoteConfig.Instance ?? createRemoteConfig?.Invoke()) is not { } config)
        {
            StoreNotDownloaded();
            return;
        }
        // An assignment inside the condition, not a comparison: the answer is kept in canShowStore
        // for StoreAtModule as well as tested here.
        if (canShowStore = config.HasStoreCatalogue)
        {
            waitingForStore = false;
            OpenStore();
            return;
        }
        canShowStore = false;
        // The flag, the start time and the callback are set before FetchConfigs, because
        // OnStoreFetched drops any answer that arrives while waitingForStore is false, even one
        // given during the call itself.
        waitingForStore = true;
        waitStartedAt = GameTime.UnscaledTime;
        config.SetFetchCompletedCallback(OnStoreFetched);
        config.FetchConfigs();
    }

    private void OnStoreFetched(ConfigOrigin origin)
    {
        // An answer that comes after the time-out has ended the wait is ignored, so it cannot open
        // the store or show a second popup.
        if (!waitingForStore) return;
        waitingForStore = false;
        if (origin == ConfigOrigin.Remote && IRemoteConfig.Instance is { HasStoreCatalogue: true })
        {
            // The flag is already cleared, so this second pass gets beyond the guard, finds the
            // catalogue and opens the store.
            OnClickShowStore();
            return;
        }
        StoreNotDownloaded();
    }

    protected override void Update()
    {
        // Unscaled time keeps the limit the same when the game's time scale is changed or zero. A
        // fetch begun at 42 s is given up in the first update at or after 52 s.
        if (!waitingForStore || GameTime.UnscaledTime - waitStartedAt < STORE_FETCH_TIME_OUT) return;
        Log.Warn($"The store catalogue did not arrive within {STORE_FETCH_TIME_OUT} s.");
        IRemoteConfig.Instance?.SetFetchCompletedCallback(null);
        waitingForStore = false;
        StoreNotDownloaded();
    }

    private static void StoreNotDownloaded() =>
        MultiPurposePopup.Instance?.displayPopup("REMOTE_CONFIG_NOT_DOWNLOADED", ConnexionErrorCode.REMOTE_CONFIG_NOT_DOWNLOADED);

    private void OpenStore() => Load(GameScenes.Store);

    public void OnClickShowSoftCurrencyStore() => StartRoutine(StoreAtModule(() => Menu?.m_shopModuleCredit));

    public void OnClickShowHardCurrencyStore() => StartRoutine(StoreAtModule(() => Menu?.m_shopModuleTitanium));

    /// <summary>
    /// The module comes as a function so that it is looked up after the wait, on the menu that
    /// exists by then. If another click's fetch is already running, OnClickShowStore returns at
    /// once and this routine simply waits for that fetch's outcome.
    /// </summary>
    private IEnumerator StoreAtModule(Func<Racer.Platform.Ui.RectTransform?> module)
    {
        OnClickShowStore();
        while (waitingForStore) yield return null;
        if (!canShowStore) yield break;
        yield return null;
        yield return null;
        if (Menu is { m_storeScrollRect: { } scroll } m && scroll.Content is { } content)
            m.ScrollToTarget(module(), scroll, content, 0.5f, true);
    }

    public void InvokePostAnimAction()
    {
        // Loops over a copy, so an action may add to or remove from the list without breaking the
        // loop. An action that throws stops the rest and the tutorial event below.
        foreach (var a in PostAnimActions.ToArray()) a();
        _triggerTutorialEvent.Handlers?.Invoke(menuTutorialEvent, cardName);
    }

    private static void HideHome(MainMenuManager m)
    {
        Show(m.m_mainMenuHero, false);
        Show(m.m_mainMenuBackgroundContent, false);
        Show(m.m_mainMenuPanel, false);
        Show(m.m_playButtonPanel, false);
    }

    private static void Show(GameObject? go, bool on) => go?.SetActive(on);
}
