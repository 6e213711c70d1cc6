/*
 * Shows one of two layouts in a shared panel, for missing coins or missing gems. Opening it for
 * coins stores a gem price, which the convert button later hands to StoreServer; the outcome
 * closes the panel, reopens it for gems, or closes it and tells the listener.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The popup for short coins or gems; short of coins it offers the missing coins for gems at 20 coins a gem.</summary>
public sealed class StoreNotEnoughCurrency() : SingletonBehaviour<StoreNotEnoughCurrency>(SecondCopy.LastWins)
{
    public const int SORTING_ORDER = 15;

    public GameObject? content;
    public GameObject? coinsLayout;
    public GameObject? gemsLayout;
    public Text? title;
    public Text? conversionText;

    private int _gemsNeeded;

    /// <summary>Called after a conversion went through, so the screen can show the new balances.</summary>
    public Action? converted;

    protected override bool SurvivesSceneLoads => false;

    public int GetGemsNeeded() => _gemsNeeded;

    public void SetGemsNeeded(int gems) => _gemsNeeded = gems;

    public bool IsShown => content != null && content.ActiveSelf;

    public void OnClickShowNotEnoughCurrency(bool isSoftCurrency, bool isHardCurrency, float missingCoins)
    {
        content?.SetActive(true);
        coinsLayout?.SetActive(isSoftCurrency);
        gemsLayout?.SetActive(isHardCurrency && !isSoftCurrency);
        if (isSoftCurrency)
        {
            if (title != null) title.Value = LocalizationManager.Instance.getText("CURRENCY_POPUP_NOT_ENOUGH_SOFT_CURRENCY");
            // A fraction of a coin is rounded up first, then the gems: 40.2 missing coins become
            // 41, which cost 3 gems and bring in 60 coins.
            SetGemsNeeded(StoreServer.GemsFor((int)MathF.Ceiling(missingCoins)));
            if (conversionText != null) conversionText.Value = _gemsNeeded + " <sprite=1>";
        }
        else if (title != null) title.Value = LocalizationManager.Instance.getText("CURRENCY_POPUP_NOT_ENOUGH_HARD_CURRENCY");
    }

    public void OnClickConvertTitanium()
    {
        var result = StoreServer.OnClickConvert(_gemsNeeded);
        // Hiding has to come before the result is handled, because the gem shortage shows this
        // same panel again and a later hide would close it.
        HideNotEnoughCurrency();
        if (result == StoreServer.PurchaseResult.NotEnoughGems) OnClickShowNotEnoughCurrency(false, true, 0);
        else if (result == StoreServer.PurchaseResult.Bought) converted?.Invoke();
    }

    public void HideNotEnoughCurrency() => content?.SetActive(false);
}
