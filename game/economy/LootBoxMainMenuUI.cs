/*
 * Keeps one main-menu slot in step with the player's inventory. OnLootBoxesChanged runs at Start
 * and on each inventory change: it fetches the record, works out when the timer ends and passes
 * the state to UpdateVisualLootBox, which switches panels and icons. Update then compares that end
 * time with the current time every frame, refreshing the countdown or sending one state request
 * when time is up. OnClickLootBox uses the same end time and the price last computed by Update.
 * isFreeLootBox selects the record and the end time that apply, so the two kinds of slot never mix
 * their fields.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// One slot of earned boxes, or the free box, on the main menu: draws the record's state, counts its
/// timer down with the gem price of opening at once, and turns taps and the end of the timer into
/// requests. It holds no state of its own beyond the timer it reads from the record.
/// </summary>
public sealed class LootBoxMainMenuUI : Behaviour
{
    public GameObject? notInitialized;
    public GameObject? readyToUnlock;
    public GameObject? buyable;
    public GameObject? readyToOpen;
    public GameObject? locked;
    public GameObject? freeLootBoxOnTimer;
    public GameObject? cliquablePanel;
    public Button? cliquablePanelShop;
    public GameObject? skipWithAdAvailable;
    public GameObject? skipWithAdUnavailable;
    public Text? readyToUnlockTimerText;
    public Text? lockTimerText;
    public Text? priceLootBoxBuyableInHCText;
    public Text? remainingAdsText;
    public Text? remainingAdsUnavailableText;
    public UITimer? uITimerLootBoxBuyable;
    public UITimer? uITimerFreeLootBox;
    public Image? readyToUnlockIconLootBox;
    public Image? buyableIconLootBox;
    public Image? readyToOpenIconLootBox;
    public Image? lockedIconLootBox;
    public Image? lootBoxFreeIcon;
    public int index;
    public bool isFreeLootBox;

    public LootBoxOwnedMainMenu? lootBoxOwnedMainMenu;
    public FreeLootBox? freeLootBox;
    /// <summary>
    /// Only recomputed when the record is BUYABLE, so it has meaning in that state alone;
    /// openFreeLootBoxTime likewise belongs to FREE_ON_TIMER.
    /// </summary>
    public DateTime openLootBoxTime;
    public DateTime openFreeLootBoxTime;
    public TimeSpan remaingingTimeToOpen;
    /// <summary>
    /// Latch that limits the end of a timer to one request. Update clears it only when it sees the
    /// slot in a state without a running timer.
    /// </summary>
    public bool timerEndNotifiedToServer;
    public int costInHC;
    /// <summary>
    /// The price currently written in the text. -1 stands for none, so the next countdown frame
    /// writes the price whatever it is.
    /// </summary>
    public int lastCostInHC = -1;

    private static PlayerInventory? Inventory => GameManager.Instance.playerInventory;

    /// <summary>
    /// Without a PlayerDataManager this gives the enum's zero value, so callers need no null check.
    /// </summary>
    private static TutorialStage Stage => PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() ?? 0;

    private static DateTime Now => TimeManager.GetCurrentTime();

    /// <summary>
    /// The event belongs to the type, not to an inventory object, so OnDisable must unsubscribe or
    /// it would keep calling a disabled slot.
    /// </summary>
    protected override void OnEnable() => PlayerInventory.OnLootBoxesChanged += OnLootBoxesChanged;

    protected override void OnDisable() => PlayerInventory.OnLootBoxesChanged -= OnLootBoxesChanged;

    /// <summary>
    /// The event reports changes only, so the first drawing has to be asked for here.
    /// </summary>
    protected override void Start() => OnLootBoxesChanged();

    private LootBoxState State => isFreeLootBox ? freeLootBox?.freeLootBoxState ?? 0 : lootBoxOwnedMainMenu?.lootBoxState ?? 0;

    /// <summary>
    /// Reloads the record and redraws the slot. Without an inventory it leaves everything as it
    /// was.
    /// </summary>
    public void OnLootBoxesChanged()
    {
        if (Inventory is not { } inventory) return;
        if (isFreeLootBox)
        {
            freeLootBox = inventory.freeLootBox;
            if (freeLootBox.freeLootBoxState == LootBoxState.FREE_ON_TIMER)
            {
                openFreeLootBoxTime = LootBoxServerManager.FreeLootBoxReadyTime(freeLootBox);
                // With 2 ads the available panel shows "(x2)" and the shop button reacts; with 0
                // the unavailable panel shows "(x0)" and the button is off.
                var ads = inventory.availableAdsToSkipTimer;
                skipWithAdAvailable?.SetActive(ads >= 1);
                skipWithAdUnavailable?.SetActive(ads < 1);
                if (cliquablePanelShop != null) cliquablePanelShop.Interactable = ads >= 1;
                var text = "(x" + ads.ToString(CultureInfo.InvariantCulture) + ")";
                if (remainingAdsText != null) remainingAdsText.Value = text;
                if (remainingAdsUnavailableText != null) remainingAdsUnavailableText.Value = text;
            }
            // The duration is 0 because only READY_TO_UNLOCK and LOCKED print it.
            UpdateVisualLootBox(freeLootBox.freeLootBoxType, 0, freeLootBox.freeLootBoxState);
            return;
        }
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range. A slot without a record keeps its previous
        // drawing.
        if ((uint)index >= (uint)inventory.lootBoxesOwned.Count) return;
        lootBoxOwnedMainMenu = inventory.lootBoxesOwned[index];
        if (lootBoxOwnedMainMenu.lootBoxState == LootBoxState.BUYABLE)
            openLootBoxTime = LootBoxServerManager.UnlockEnd(lootBoxOwnedMainMenu, Stage == TutorialStage.READY_TO_UNLOCK_LOOT_BOX);
        // The record may be a different box now, so the price text must be written again even if
        // the amount happens to match.
        lastCostInHC = -1;
        UpdateVisualLootBox(lootBoxOwnedMainMenu.lootBoxType, lootBoxOwnedMainMenu.timeToUnlockInHours, lootBoxOwnedMainMenu.lootBoxState);
    }

    /// <summary>
    /// Each panel is tied to its own state, so a call shows at most one state panel. The switch
    /// then fills in the icon and duration that go with it.
    /// </summary>
    public void UpdateVisualLootBox(LootBoxType type, int durationLootBox, LootBoxState state)
    {
        notInitialized?.SetActive(state == LootBoxState.NOT_INITIALIZED);
        readyToUnlock?.SetActive(state == LootBoxState.READY_TO_UNLOCK);
        buyable?.SetActive(state == LootBoxState.BUYABLE);
        readyToOpen?.SetActive(state is LootBoxState.READY_TO_OPEN or LootBoxState.FREE_READY);
        locked?.SetActive(state == LootBoxState.LOCKED);
        freeLootBoxOnTimer?.SetActive(state == LootBoxState.FREE_ON_TIMER);
        // Hidden first and shown again only on the last line, so a state that leaves through the
        // default case, such as NOT_INITIALIZED, stays without it.
        cliquablePanel?.SetActive(false);
        var texts = LocalizationManager.Instance;
        var picture = LootBoxClientManager.Instance?.GetIconLootBox(type);
        var duration = durationLootBox.ToString(CultureInfo.InvariantCulture);
        Image? icon = null;
        switch (state)
        {
            case LootBoxState.READY_TO_UNLOCK:
                // During these two tutorial stages only the wording changes to seconds; the number
                // put in place of {0} is still the duration passed in.
                var key = Stage is TutorialStage.FIRST_RACE_COMPLETED or TutorialStage.READY_TO_UNLOCK_LOOT_BOX ? "LOOT_BOX_SECONDS" : "LOOT_BOX_HOUR";
                if (readyToUnlockTimerText != null) readyToUnlockTimerText.Value = texts.getText(key).Replace("{0}", duration, StringComparison.Ordinal);
                icon = readyToUnlockIconLootBox;
                break;
            case LootBoxState.BUYABLE:
                icon = buyableIconLootBox;
                break;
            case LootBoxState.READY_TO_OPEN:
                icon = readyToOpenIconLootBox;
                break;
            case LootBoxState.LOCKED:
                if (lockTimerText != null) lockTimerText.Value = texts.getText("LOOT_BOX_HOUR").Replace("{0}", duration, StringComparison.Ordinal);
                icon = lockedIconLootBox;
                break;
            case LootBoxState.FREE_ON_TIMER:
                icon = lootBoxFreeIcon;
                break;
            default:
                return;
        }
        if (icon != null) icon.Sprite = picture;
        cliquablePanel?.SetActive(true);
    }

    /// <summary>
    /// Polls the timer each frame. Both halves follow the same order: leave and clear the latch if
    /// no timer runs, draw the countdown if it is still running, otherwise send the request once.
    /// </summary>
    protected override void Update()
    {
        var now = Now;
        if (isFreeLootBox)
        {
            if (State != LootBoxState.FREE_ON_TIMER)
            {
                timerEndNotifiedToServer = false;
                return;
            }
            if (!LootBoxTimer.HasEnded(openFreeLootBoxTime, now))
            {
                uITimerFreeLootBox?.UpdateTimer(openFreeLootBoxTime - now);
                return;
            }
            if (timerEndNotifiedToServer) return;
            // Set before the request, so later frames return above while the state is still
            // FREE_ON_TIMER.
            timerEndNotifiedToServer = true;
            LootBoxClientManager.Instance?.RequestStateChanged(index, true);
            return;
        }
        if (State != LootBoxState.BUYABLE || lootBoxOwnedMainMenu == null)
        {
            timerEndNotifiedToServer = false;
            return;
        }
        if (!LootBoxTimer.HasEnded(openLootBoxTime, now))
        {
            remaingingTimeToOpen = openLootBoxTime - now;
            uITimerLootBoxBuyable?.UpdateTimer(remaingingTimeToOpen);
            // The price is recomputed every frame from the time left, with the same tutorial flag
            // that was used for the end time. The text is touched only when the amount differs
            // from the last one written.
            costInHC = LootBoxServerManager.SkipCost(lootBoxOwnedMainMenu, openLootBoxTime, now, Stage == TutorialStage.READY_TO_UNLOCK_LOOT_BOX);
            if (costInHC != lastCostInHC)
            {
                if (priceLootBoxBuyableInHCText != null) priceLootBoxBuyableInHCText.Value = costInHC.ToString(CultureInfo.InvariantCulture);
                lastCostInHC = costInHC;
            }
            return;
        }
        if (timerEndNotifiedToServer) return;
        timerEndNotifiedToServer = true;
        // The second argument tells the client which kind of slot the index refers to: false for
        // an earned box, true for the free one.
        LootBoxClientManager.Instance?.RequestStateChanged(index, false);
    }

    /// <summary>A tap on the slot: the skip offer while it unlocks, an ad while the free box waits, otherwise the state request.</summary>
    public void OnClickLootBox()
    {
        if (IAnalyticsLocation.Instance is { } analytics) analytics.SetLocation(AnalyticsUtilities.ActionLocation.MAIN_MENU);
        var now = Now;
        var client = LootBoxClientManager.Instance;
        // Once the time is up this test fails even if the state is still BUYABLE, and the tap goes
        // on to the ordinary state request.
        if (!isFreeLootBox && State == LootBoxState.BUYABLE && !LootBoxTimer.HasEnded(openLootBoxTime, now))
        {
            // Compares with the price from the latest Update. With a price of 5, a player with 4
            // gems gets the refusal and one with 5 gets the offer; a missing inventory counts as 0
            // gems.
            if ((Inventory?.currentGems ?? 0) < costInHC) LootBoxSkipTimer.ShowNotEnoughtGemsPopUp();
            else if (LootBoxSkipTimer.Instance is { } popup && lootBoxOwnedMainMenu != null)
            {
                // The popup must receive its box, end time and slot before it is shown.
                popup.Init(this, lootBoxOwnedMainMenu, openLootBoxTime, index);
                popup.ShowSkipTimerPopUp(GameObject);
            }
            return;
        }
        if (!isFreeLootBox || State != LootBoxState.FREE_ON_TIMER)
        {
            client?.RequestStateChanged(index, isFreeLootBox);
            return;
        }
        if ((Inventory?.availableAdsToSkipTimer ?? 0) < 1) return;
        // The callback may run much later, so it keeps the index from the moment of the tap and
        // looks the client up again when it runs.
        var slot = index;
        IRewardedAds.Instance?.ShowRewardedVideo(() => LootBoxClientManager.Instance?.RequestStateChanged(slot, true), null);
    }
}
