using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The popup that offers to open an unlocking box at once for gems; one per menu scene.</summary>
public sealed class LootBoxSkipTimer() : SingletonBehaviour<LootBoxSkipTimer>(SecondCopy.LaterRemovesItself)
{
    public delegate void AnalyticsTransaction(AnalyticsUtilities.AnalyticsTransaction record);

    static LootBoxSkipTimer()
    {
        StaticState.Register(static () => analyticsTransaction = null);
    }

    /// <summary>Raised when a box's unlock is skipped for gems.</summary>
    public static event AnalyticsTransaction? analyticsTransaction;

    public GameObject? skipTimerLootBoxPopUp;
    public RectTransform? content;
    public Text? lootBoxNameText;
    public Text? uiTimerRemaingingTime;
    public Image? lootBoxIcon;
    public Text? costInHCText;

    public LootBoxMainMenuUI? lootBoxMainMenuUIPopUp;
    public LootBoxOwnedMainMenu? lootBoxOwnedMainMenuPopUp;
    public DateTime openLootBoxTimePopUp;
    public TimeSpan remaingingTimeToOpen;
    public int indexLootBoxPopUp;
    public bool isFadingOut;
    public int lastCostInHC = -1;

    protected override bool SurvivesSceneLoads => false;

    public bool IsShown => skipTimerLootBoxPopUp?.ActiveSelf == true && !isFadingOut;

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
        isFadingOut = false;
        skipTimerLootBoxPopUp?.SetActive(true);
        var type = lootBoxOwnedMainMenuPopUp?.lootBoxType ?? LootBoxType.NONE;
        if (lootBoxIcon != null) lootBoxIcon.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(type);
        var key = type switch
        {
            LootBoxType.LB_RACE_MEDIUM => "LOOT_BOX_NAME_LB_RACE_MEDIUM",
            LootBoxType.LB_RACE_LARGE => "LOOT_BOX_NAME_LB_RACE_LARGE",
            _ => "LOOT_BOX_NAME_LB_RACE_SMALL",
        };
        if (lootBoxNameText != null) lootBoxNameText.Value = LocalizationManager.Instance.getText(key);
        Update();
    }

    protected override void Update()
    {
        if (skipTimerLootBoxPopUp?.ActiveSelf != true || isFadingOut || lootBoxOwnedMainMenuPopUp == null) return;
        var now = TimeManager.GetCurrentTime();
        if (lootBoxOwnedMainMenuPopUp.lootBoxState != LootBoxState.BUYABLE || LootBoxTimer.HasEnded(openLootBoxTimePopUp, now))
        {
            HidePopup();
            return;
        }
        remaingingTimeToOpen = openLootBoxTimePopUp - now;
        if (uiTimerRemaingingTime != null) uiTimerRemaingingTime.Value = LootBoxMainMenuUI.FormatTimeLeft(remaingingTimeToOpen);
        var inSeconds = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.READY_TO_UNLOCK_LOOT_BOX;
        var cost = LootBoxServerManager.SkipCost(lootBoxOwnedMainMenuPopUp, openLootBoxTimePopUp, now, inSeconds);
        if (cost == lastCostInHC) return;
        lastCostInHC = cost;
        if (costInHCText != null) costInHCText.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickConfirm()
    {
        if (isFadingOut) return;
        var gemsBefore = GameManager.Instance.playerInventory?.getGemBalance() ?? 0;
        LootBoxClientManager.Instance?.RequestStateChanged(indexLootBoxPopUp, false);
        HidePopup();
        if (analyticsTransaction == null) return;
        // A refused skip (gems short) charges nothing and is not a purchase.
        var charged = (GameManager.Instance.playerInventory?.getGemBalance() ?? 0) < gemsBefore;
        analyticsTransaction(new AnalyticsUtilities.AnalyticsTransaction
        {
            m_currencyType = Currency.hard_currency, m_cost = lastCostInHC, m_transactionType = AnalyticsUtilities.TransactionType.SKIP_TIMER,
            m_category = AnalyticsUtilities.ItemCategory.LOOT_BOX, m_itemPurchased = (lootBoxOwnedMainMenuPopUp?.lootBoxType ?? LootBoxType.NONE).ToString(),
            m_quantity = 1, m_result = charged ? AnalyticsUtilities.ResultAction.SUCCESS : AnalyticsUtilities.ResultAction.FAILURE,
        });
    }

    public void HidePopup()
    {
        isFadingOut = true;
        skipTimerLootBoxPopUp?.SetActive(false);
    }

    /// <summary>The not-enough-gems message.</summary>
    public static void ShowNotEnoughtGemsPopUp()
    {
        IMessagePopup.Instance?.displayPopup("LOOT_BOX_NOT_ENOUGH_GEMS", ConnexionErrorCode.NONE);
    }
}
