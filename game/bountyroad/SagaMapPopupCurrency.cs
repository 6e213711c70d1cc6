/*
 * Shows a coin or gem reward by switching on one of two pictures and writing a title and an
 * amount, all chosen by a single test on the reward's currency.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>A coin or gem reward: its picture, its title and the amount with the currency's sprite.</summary>
public sealed class SagaMapPopupCurrency : SagaMapPopupContent
{
    public GameObject? _softCurrencyImage;
    public GameObject? _hardCurrencyImage;
    public Text? _currencyCountText;
    public Text? _currencyTitle;

    public override void SetContentFromReward(Reward reward, League rewardLeague)
    {
        base.SetContentFromReward(reward, rewardLeague);
        // Only soft_currency counts as coins; any other value takes the gem picture, title and
        // sprite.
        var coins = reward.currency == Currency.soft_currency;
        _softCurrencyImage?.SetActive(coins);
        _hardCurrencyImage?.SetActive(!coins);
        Set(_currencyTitle, T(coins ? "STORE_SOFT_CURRENCY_TITLE" : "STORE_HARD_CURRENCY_TITLE"));
        // Clearing first is needed because the builder is kept between calls. 12500 coins become
        // "x12 500<size=90><sprite=0></size>"; gems use sprite 1.
        _stringBuilder.Clear().Append('x').Append(Grouped(reward.quantity)).Append("<size=90><sprite=").Append(coins ? '0' : '1').Append("></size>");
        Set(_currencyCountText, _stringBuilder.ToString());
    }
}
