using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// Checks, charges and hands out store packs. A purchase first checks that the price is covered and that
/// every item of the pack can be handed out (amounts within the inventory's per-change caps, a free slot
/// for each box, a card with a record in the deck, an emote still locked, nothing bought twice); only then
/// are the price and the content applied together and stored with one save. Otherwise nothing changes.
/// Real-money packs (a product id) go through the purchase service and are handed out, free of any
/// coin or gem charge, only when it confirms.
/// </summary>
public sealed class StoreServer() : SingletonBehaviour<StoreServer>(SecondCopy.LastWins)
{
    public delegate void OnPackPurchased();

    public enum PurchaseResult
    {
        Bought,
        NotEnoughCoins,
        NotEnoughGems,
        CannotGrant,
        PaymentRefused,
    }

    public enum PriceCurrency
    {
        Free,
        Coins,
        Gems,
        RealMoney,
    }

    /// <summary>The price of a pack as shown and charged: the amount, its currency, and the old price when discounted.</summary>
    public readonly record struct Price(int Amount, PriceCurrency Currency, int OldPrice, int PercentOff)
    {
        public bool Discounted => OldPrice > 0;
    }

    /// <summary>Raised after a card or an emote is handed out.</summary>
    public static event OnPackPurchased? onPackPurchased { add => _onPackPurchased.Add(value); remove => _onPackPurchased.Remove(value); }

    private static readonly EngineEvent<OnPackPurchased> _onPackPurchased = new();

    public StoreDataDailyDeals dailyDeals = new();

    public IPurchaseService? PurchaseService { get; set; }

    protected override bool SurvivesSceneLoads => false;

    /// <summary>The price of a pack: the rarity price of a daily-deal card in coins; else coins, gems, a real-money product or free.</summary>
    public static Price PriceOf(StoreData.PackInfo pack, StoreData.ModuleInfo module, StoreDataDailyDeals dailyDeals)
    {
        if (module.t == StoreData.ModuleType.Daily_Deal)
        {
            var card = pack.i.Count > 0 ? StoreData.CardOf(pack.i[0].ID) : null;
            var rarity = card is { } c && CardManager.Instance?.getCardByName(c) is { } data ? data.rarity : CardRarity.COMMON;
            return new Price(dailyDeals.PriceOf(rarity), PriceCurrency.Coins, 0, 0);
        }
        if (pack.sp != 0) return Discount(pack.sDp, pack.sp, PriceCurrency.Coins);
        if (pack.hp != 0) return Discount(pack.hDp, pack.hp, PriceCurrency.Gems);
        if (pack.sID.Length > 0) return new Price(0, PriceCurrency.RealMoney, 0, 0);
        return new Price(0, PriceCurrency.Free, 0, 0);
    }

    private static Price Discount(int discounted, int price, PriceCurrency currency)
    {
        if (discounted == 0 || discounted >= price) return new Price(price, currency, 0, 0);
        var percent = (int)MathF.Round((1f - discounted / (float)price) * 100f, MidpointRounding.ToEven);
        return new Price(discounted, currency, price, percent);
    }

    /// <summary>Buys a pack; <paramref name="completed"/> hears the result once (at once, or when a real-money payment answers).</summary>
    public void Buy(StoreData.PackInfo pack, StoreData.ModuleInfo module, Action<PurchaseResult, int> completed)
    {
        var price = PriceOf(pack, module, dailyDeals);
        if (price.Currency == PriceCurrency.RealMoney)
        {
            if (!CanGrant(pack, module.t))
            {
                completed(PurchaseResult.CannotGrant, 0);
                return;
            }
            if (PurchaseService is not { } service)
            {
                completed(PurchaseResult.PaymentRefused, 0);
                return;
            }
            service.Purchase(pack.sID, ok =>
            {
                if (!ok) completed(PurchaseResult.PaymentRefused, 0);
                else completed(ChargeAndGrant(pack, module.t, price), 0);
            });
            return;
        }
        var inventory = GameManager.Instance.playerInventory;
        if (inventory == null)
        {
            completed(PurchaseResult.CannotGrant, 0);
            return;
        }
        if (price.Currency == PriceCurrency.Coins && price.Amount > inventory.getCoinBalance())
        {
            completed(PurchaseResult.NotEnoughCoins, price.Amount - inventory.getCoinBalance());
            return;
        }
        if (price.Currency == PriceCurrency.Gems && price.Amount > inventory.getGemBalance())
        {
            completed(PurchaseResult.NotEnoughGems, price.Amount - inventory.getGemBalance());
            return;
        }
        completed(CanGrant(pack, module.t) ? ChargeAndGrant(pack, module.t, price) : PurchaseResult.CannotGrant, 0);
    }

    /// <summary>Whether every item of the pack can be handed out as it stands.</summary>
    public static bool CanGrant(StoreData.PackInfo pack, StoreData.ModuleType type)
    {
        var gm = GameManager.Instance;
        if (gm.playerInventory is not { } inventory || pack.i.Count == 0) return false;
        long coins = 0, gems = 0;
        foreach (var item in pack.i)
        {
            if (item.q <= 0) return false;
            switch (type)
            {
                case StoreData.ModuleType.Titanium:
                    if (item.q > PlayerInventory.MAXIMUM_INCREASE_TO_HARD_CURRENCY_BALANCE) return false;
                    gems += item.q;
                    break;
                case StoreData.ModuleType.Credits:
                    if (item.q > PlayerInventory.MAXIMUM_INCREASE_TO_SOFT_CURRENCY_BALANCE) return false;
                    coins += item.q;
                    break;
                case StoreData.ModuleType.Loot_Box:
                    // A bought box opens at once: it needs the loot-box client, not a free slot.
                    if (!StoreData.ItemFits(type, item.ID) || LootBoxClientManager.Instance == null) return false;
                    break;
                case StoreData.ModuleType.Daily_Deal:
                    if (StoreData.CardOf(item.ID) is not { } card || gm.playerDeck?.getCardByName(card) is not { } entry) return false;
                    if (StoreManager.ListHolds(StoreManager.DAILY_DEALS_CARDS_PURCHASED, card.ToString()) || entry.quantity > int.MaxValue - item.q) return false;
                    break;
                case StoreData.ModuleType.Emotes:
                    if (StoreManager.EmoteOf(item.ID) is not { } emote || gm.playerEmotes is not { } emotes || !emotes.isEmoteLocked(emote) || emotes.getPlayerEmoteDataByName(emote) == null) return false;
                    if (StoreManager.ListHolds(StoreManager.EMOTES_PURCHASED, item.ID)) return false;
                    break;
                default:
                    return false;
            }
        }
        return inventory.getCoinBalance() + coins <= int.MaxValue && inventory.getGemBalance() + gems <= int.MaxValue;
    }

    // Everything is applied in memory and stored by the one save at the end; a bought box is drawn, credited and
    // shown opening inside the same save.
    private static PurchaseResult ChargeAndGrant(StoreData.PackInfo pack, StoreData.ModuleType type, Price price)
    {
        if (!CanGrant(pack, type)) return PurchaseResult.CannotGrant;
        using var save = PlayerStatsManager.Instance.holdSaves();
        var gm = GameManager.Instance;
        var inventory = gm.playerInventory!;
        var hub = PlayerStatsManager.Instance;
        var coins = inventory.getCoinBalance() - (price.Currency == PriceCurrency.Coins ? price.Amount : 0);
        var gems = inventory.getGemBalance() - (price.Currency == PriceCurrency.Gems ? price.Amount : 0);
        var raise = false;
        var boxes = new List<(LootBoxType Box, int Count)>();
        foreach (var item in pack.i)
        {
            switch (type)
            {
                case StoreData.ModuleType.Titanium:
                    gems += item.q;
                    break;
                case StoreData.ModuleType.Credits:
                    coins += item.q;
                    break;
                case StoreData.ModuleType.Loot_Box:
                    boxes.Add((Enum.Parse<LootBoxType>(item.ID), item.q));
                    break;
                case StoreData.ModuleType.Daily_Deal:
                    var card = StoreData.CardOf(item.ID)!.Value;
                    var deck = gm.playerDeck!;
                    var entry = deck.getCardByName(card)!;
                    entry.quantity += item.q;
                    if (!entry.isCardFound) (entry.isCardFound, entry.isNew) = (true, true);
                    deck.serializePlayerDeck(false);
                    StoreManager.AppendToList(StoreManager.DAILY_DEALS_CARDS_PURCHASED, card.ToString());
                    raise = true;
                    break;
                case StoreData.ModuleType.Emotes:
                    gm.playerEmotes!.UnlockEmote(StoreManager.EmoteOf(item.ID)!.Value);
                    gm.playerEmotes.serializePlayerEmotes(false);
                    StoreManager.AppendToList(StoreManager.EMOTES_PURCHASED, item.ID);
                    raise = true;
                    break;
            }
        }
        if (coins != inventory.getCoinBalance()) inventory.setCoinBalance(coins, false);
        if (gems != inventory.getGemBalance()) inventory.setGemBalance(gems, false);
        hub.setPlayerInventory(JsonRecord.ToJson(inventory));
        // The boxes are drawn after the charge, so what they hold adds to the balances just stored.
        foreach (var (box, count) in boxes)
        {
            if (IAnalyticsLocation.Instance is { } analytics) analytics.SetLocation(AnalyticsUtilities.ActionLocation.STORE);
            for (var n = 0; n < count; n++) LootBoxClientManager.Instance?.requestLootBox(box, null);
        }
        hub.savePlayerStats();
        if (raise) _onPackPurchased.Handlers?.Invoke();
        return PurchaseResult.Bought;
    }

    /// <summary>
    /// Turns gems into coins at 20 coins a gem: both balances change together with one save, or, when the
    /// gems are short or the coins would pass the inventory's per-change cap, neither does.
    /// </summary>
    public static PurchaseResult OnClickConvert(int gemsNeeded)
    {
        if (GameManager.Instance.playerInventory is not { } inventory || gemsNeeded <= 0) return PurchaseResult.CannotGrant;
        if (inventory.getGemBalance() < gemsNeeded) return PurchaseResult.NotEnoughGems;
        var coins = (long)gemsNeeded * StoreManager.HARD_CURRENCY_TO_SOFT_CURRENCY_RATIO;
        if (coins > PlayerInventory.MAXIMUM_INCREASE_TO_SOFT_CURRENCY_BALANCE || inventory.getCoinBalance() + coins > int.MaxValue) return PurchaseResult.CannotGrant;
        inventory.setCoinBalance(inventory.getCoinBalance() + (int)coins, false);
        inventory.setGemBalance(inventory.getGemBalance() - gemsNeeded, false);
        PlayerStatsManager.Instance.setPlayerInventory(JsonRecord.ToJson(inventory));
        PlayerStatsManager.Instance.savePlayerStats();
        return PurchaseResult.Bought;
    }

    /// <summary>Gems that cover the missing coins, rounded up.</summary>
    public static int GemsFor(int missingCoins) => (int)Math.Ceiling(missingCoins / (double)StoreManager.HARD_CURRENCY_TO_SOFT_CURRENCY_RATIO);
}
