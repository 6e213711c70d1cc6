using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The main menu's level-up popup: the new level in large metal digits, the runner's full health before and
/// after, and, when the level opens more daily-deal slots in the store, a second screen with the slot counts.
/// </summary>
public sealed class LevelUpManager : Behaviour
{
    public const int POPUP_SORTING_ORDER = 15;

    public LevelUpPopupData levelUpPopUpData = new();
    /// <summary>The popup's effect (its glow), played while the popup shows.</summary>
    public Behaviour? animatorLvLUpEffect;
    public GameObject? panel;
    public Transform? horizontalLayoutLevel;
    /// <summary>Makes one digit image under the row.</summary>
    public Func<Transform, string, Image>? digitTemplate;
    public Button? button;
    public Text? previousHPText;
    public Text? newHPText;
    /// <summary>The store's daily-deal slots per level; the store's own when it is open.</summary>
    public StoreDataDailyDeals? dailyDeals;
    public GameObject? dailySlots;
    public Text? previousDailyDealSlotsPText;
    public Text? newDailyDealSlotsText;

    /// <summary>The digits shown, in order.</summary>
    public List<Image> Digits { get; } = [];

    public void LevelUp(int currentLevel, int previousLevel)
    {
        if (panel != null)
        {
            panel.SetActive(true);
            if (panel.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = POPUP_SORTING_ORDER;
        }
        if (animatorLvLUpEffect != null) animatorLvLUpEffect.Enabled = true;
        dailySlots?.SetActive(false);
        ClearDigits();
        foreach (var ch in currentLevel.ToString(CultureInfo.InvariantCulture))
        {
            var digit = ch.ToString();
            if (horizontalLayoutLevel == null || digitTemplate == null) continue;
            var image = digitTemplate(horizontalLayoutLevel, digit);
            image.Sprite = GetMetalNumberForLevel(digit);
            Digits.Add(image);
        }
        var progression = ProgressionManager.Instance;
        if (previousHPText != null) previousHPText.Value = (progression?.GetHPForLevel(previousLevel) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (newHPText != null) newHPText.Value = (progression?.GetHPForLevel(currentLevel) ?? 0).ToString(CultureInfo.InvariantCulture);
        var deals = dailyDeals ?? StoreManager.Instance?.m_storeDailyDeals;
        var before = deals?.GetExpectedAvailableSlotsNumber(previousLevel) ?? 0;
        var after = deals?.GetExpectedAvailableSlotsNumber(currentLevel) ?? 0;
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        if (before == after) button.OnClick.AddListener(HideLevelUpPopup);
        else button.OnClick.AddListener(() => MaxHPAndAdditionalSlotsScreen(before, after));
    }

    public void MaxHPAndAdditionalSlotsScreen(int slotAvailablePreviousLevel, int slotAvailableNewLevel)
    {
        dailySlots?.SetActive(true);
        if (previousDailyDealSlotsPText != null) previousDailyDealSlotsPText.Value = slotAvailablePreviousLevel.ToString(CultureInfo.InvariantCulture);
        if (newDailyDealSlotsText != null) newDailyDealSlotsText.Value = slotAvailableNewLevel.ToString(CultureInfo.InvariantCulture);
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(HideLevelUpPopup);
    }

    public void HideLevelUpPopup()
    {
        panel?.SetActive(false);
        if (animatorLvLUpEffect != null) animatorLvLUpEffect.Enabled = false;
        ClearDigits();
    }

    public Sprite? GetMetalNumberForLevel(string levelNumber) => levelUpPopUpData.m_levelUpData.Find(d => d.m_id == levelNumber)?.m_levelUpMetalNumber;

    private void ClearDigits()
    {
        foreach (var d in Digits) EngineObject.Destroy(d.GameObject);
        Digits.Clear();
        if (horizontalLayoutLevel == null) return;
        for (var i = horizontalLayoutLevel.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(horizontalLayoutLevel.GetChild(i).GameObject);
    }
}
