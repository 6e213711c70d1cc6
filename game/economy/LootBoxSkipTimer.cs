/*
 * Shows the time left and the gem price of one unlocking slot and sends the player's confirmation
 * on. Init has to name the slot's record and end time before ShowSkipTimerPopUp; from then on
 * Update refreshes both figures and closes the popup when the box stops unlocking. OnClickConfirm
 * leaves the charge to the loot-box service, reached through LootBoxClientManager, and judges the
 * result by the gem balance. Both closing and confirming depend on isFadingOut, which stays set
 * from HidePopup until the next showing.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The popup that offers to open an unlocking box at once for gems; one per menu scene.</summary>
public sealed class LootBoxSkipTimer() : SingletonBehaviour<LootBoxSkipTimer>(SecondCopy.LaterRemovesItself)
{
    public delegate void AnalyticsTransaction(AnalyticsUtilities.AnalyticsTransaction record);

    /// <summary>Raised when a box's unlock is skipped for gems.</summary>
    public static event AnalyticsTransaction? analyticsTransaction { add => _analyticsTransaction.Add(value); remove => _analyticsTransaction.Remove(value); }

    private static readonly EngineEvent<AnalyticsTransaction> _analyticsTransaction = new();

    public const int SORTING_ORDER = 105;
    /// <summary>How far right of its slot the popup stands, in canvas units.</summary>
    public const float OFFSET_FROM_SLOT = 50f;

    public GameObject? skipTimerLootBoxPopUp;
    /// <summary>The popup's fade; without one the popup shows and hides at once.</summary>
    public FadeInCanvasGroup? fade;
    public Canvas? content;
    public Text? lootBoxNameText;
    public UITimer? uiTimerRemaingingTime;
    public Image? lootBoxIcon;
    public Text? costInHCText;

    public LootBoxMainMenuUI? lootBoxMainMenuUIPopUp;
    /// <summary>
    /// The slot's own record, not a snapshot of its values, as Update watches its state to know
    /// when to close.
    /// </summary>
    public LootBoxOwnedMainMenu? lootBoxOwnedMainMenuPopUp;
    public DateTime openLootBoxTimePopUp;
    public TimeSpan remaingingTimeToOpen;
    public int indexLootBoxPopUp;
    public bool isFadingOut;
    /// <summary>
    /// The price last written to the text, also reported as the cost after a confirmation. It is -1
    /// before the first price, so that the first comparison differs and the text gets written.
    /// </summary>
    public int lastCostInHC = -1;

    protected override bool SurvivesSceneLoads => false;

    public bool IsShown => skipTimerLootBoxPopUp?.ActiveSelf == true && !isFadingOut;

    /// <summary>Shown and done fading in.</summary>
    public bool IsFullyShown => IsShown && fade is not { isFadingIn: true };

    public void Init(LootBoxMainMenuUI slot, LootBoxOwnedMainMenu record, DateTime openLootBoxTime, int index)
    {
        lootBoxMainMenuUIPopUp = slot;
        lootBoxOwnedMainMenuPopUp = record;
        openLootBoxTimePopUp = openLootBoxTime;
        indexLootBoxPopUp = index;
        lastCostInHC = -1;
    }

    public void ShowSkipTimerPopUp(GameObject slotObject)
    {
        // Cleared before the Update call below, which would otherwise return at once and leave the
        // previous box's time and price on show.
        isFadingOut = false;
        if (fade != null) fade.fadeIn();
        else skipTimerLootBoxPopUp?.SetActive(true);
        // The content has its own canvas, so its sorting order can lift it over the rest of the
        // menu, and it is moved beside the tapped slot on each showing.
        if (content != null)
        {
            content.OverrideSorting = true;
            content.SortingOrder = SORTING_ORDER;
            PlaceBeside(content.RectTransform, slotObject.Transform);
        }
        var type = lootBoxOwnedMainMenuPopUp?.lootBoxType ?? LootBoxType.NONE;
        if (lootBoxIcon != null) lootBoxIcon.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(type);
        // Types other than medium and large, NONE included, take the small box's name.
        var key = type switch
        {
            LootBoxType.LB_RACE_MEDIUM => "LOOT_BOX_NAME_LB_RACE_MEDIUM",
            LootBoxType.LB_RACE_LARGE => "LOOT_BOX_NAME_LB_RACE_LARGE",
            _ => "LOOT_BOX_NAME_LB_RACE_SMALL",
        };
        if (lootBoxNameText != null) lootBoxNameText.Value = LocalizationManager.Instance.getText(key);
        // Fills in time and price now rather than on the next frame.
        Update();
    }

    protected override void Update()
    {
        if (skipTimerLootBoxPopUp?.ActiveSelf != true || isFadingOut || lootBoxOwnedMainMenuPopUp == null) return;
        var now = TimeManager.GetCurrentTime();
        // The box can leave BUYABLE without this popup, and its timer can run out while the popup
        // is open; in both cases there is nothing left to skip.
        if (lootBoxOwnedMainMenuPopUp.lootBoxState != LootBoxState.BUYABLE || LootBoxTimer.HasEnded(openLootBoxTimePopUp, now))
        {
            HidePopup();
            return;
        }
        remaingingTimeToOpen = openLootBoxTimePopUp - now;
        uiTimerRemaingingTime?.UpdateTimer(remaingingTimeToOpen);
        var inSeconds = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.READY_TO_UNLOCK_LOOT_BOX;
        var cost = LootBoxServerManager.SkipCost(lootBoxOwnedMainMenuPopUp, openLootBoxTimePopUp, now, inSeconds);
        // The time changes each frame but the price seldom does, so the text is rewritten only for
        // a new price.
        if (cost == lastCostInHC) return;
        lastCostInHC = cost;
        if (costInHCText != null) costInHCText.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickConfirm()
    {
        if (isFadingOut) return;
        // Taken before the request, since a lower balance afterwards is the sign that the skip was
        // paid. This relies on the gems being deducted before RequestStateChanged returns.
        var gemsBefore = GameManager.Instance.playerInventory?.getGemBalance() ?? 0;
        LootBoxClientManager.Instance?.RequestStateChanged(indexLootBoxPopUp, false);
        HidePopup();
        if (_analyticsTransaction.Handlers is not { } send) return;
        // A refused skip (gems short) charges nothing and is not a purchase.
        var charged = (GameManager.Instance.playerInventory?.getGemBalance() ?? 0) < gemsBefore;
        send(new AnalyticsUtilities.AnalyticsTransaction
        {
            m_currencyType = Currency.hard_currency, m_cost = lastCostInHC, m_transactionType = AnalyticsUtilities.TransactionType.SKIP_TIMER,
            m_category = AnalyticsUtilities.ItemCategory.LOOT_BOX, m_itemPurchased = (lootBoxOwnedMainMenuPopUp?.lootBoxType ?? LootBoxType.NONE).ToString(),
            m_quantity = 1, m_result = charged ? AnalyticsUtilities.ResultAction.SUCCESS : AnalyticsUtilities.ResultAction.FAILURE,
        });
    }

    public void HidePopup()
    {
        // Set before the fade starts, so that a second click during it sends no second request.
        // The fade runs only on an object active in the scene; otherwise the popup is switched off
        // directly.
        isFadingOut = true;
        if (fade != null && skipTimerLootBoxPopUp?.ActiveInHierarchy == true) fade.fadeOut();
        else skipTimerLootBoxPopUp?.SetActive(false);
    }

    /// <summary>Moves the popup to the slot's x plus <see cref="OFFSET_FROM_SLOT"/>, keeping its height, and keeps it inside its parent.</summary>
    public static void PlaceBeside(RectTransform popup, Transform slot)
    {
        if (popup.Transform.Parent is not { } parent) return;
        var x = parent.InverseTransformPoint(slot.Position).X + OFFSET_FROM_SLOT;
        if (parent.GameObject.GetComponent<RectTransform>() is { } area)
        {
            // Half the room left over on both sides. In a parent 1920 wide, a popup 720 wide may
            // move 600 either way, so a wanted x of 750 becomes 600. A popup wider than its parent
            // gets 0 and is centred; without the Max the bounds would cross and Math.Clamp would
            // throw.
            var half = MathF.Max(0f, (area.Rect.Width - popup.Rect.Width) * 0.5f);
            x = Math.Clamp(x, -half, half);
        }
        popup.AnchoredPosition = popup.AnchoredPosition with { X = x };
    }

    /// <summary>The not-enough-gems message.</summary>
    public static void ShowNotEnoughtGemsPopUp()
    {
        IMessagePopup.Instance?.displayPopup("LOOT_BOX_NOT_ENOUGH_GEMS", ConnexionErrorCode.NONE);
    }
}
