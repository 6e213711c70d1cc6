/*
 * Fills the store's confirmation popup and carries a purchase through to its message.
 * OpenConfirmationPopUp takes a StorePack, picks what to show from the module type and the first
 * item, and binds the buy button to OnClickBuy. That method calls StoreServer.Buy, whose callback
 * closes the popup, reports the outcome and refreshes the balance. Loot-box odds come back
 * separately, through events subscribed in OnEnable, into texts that AskForBoxOdds has reset.
 */
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The store's confirmation popup: what the pack holds and its price; Buy hands the pack to the store
/// server and tells the player what happened (bought, short of coins or gems, refused).
/// A loot box shows its odds per rarity, its coins and cards in the player's league, as the loot-box client
/// answers; an emote plays its loop.
/// </summary>
public sealed class StoreClient() : SingletonBehaviour<StoreClient>(SecondCopy.LastWins)
{
    public delegate void AnalyticsTransaction(AnalyticsUtilities.AnalyticsTransaction record);

    /// <summary>Raised once for each pack that went through, charged or free.</summary>
    public static event AnalyticsTransaction? analyticsTransaction { add => _analyticsTransaction.Add(value); remove => _analyticsTransaction.Remove(value); }

    private static readonly EngineEvent<AnalyticsTransaction> _analyticsTransaction = new();

    public GameObject? content;
    public Text? title;
    public Text? quantity;
    public Image? picture;
    public Text? pictureLabel;
    public ICardCell? card;
    public Text? rarityText;
    public GameObject? lootBoxLayout;
    public Text? coinRangeText;
    public Text? boxCountText;
    public Text? commonText;
    public Text? rareText;
    public Text? epicText;
    public Text? legendaryText;
    public Text? leagueName;
    public GameObject? infoBubble;
    public SkeletonAnimation? emote;
    public Text? priceText;
    public Text? oldPriceText;
    public GameObject? discountObject;
    public Text? discountText;
    public Button? buyButton;
    public GameObject? messagePanel;
    public Text? messageText;
    public Text? balanceText;

    /// <summary>
    /// Set by OpenConfirmationPopUp and null again after CloseConfirmationPopUp. A purchase does
    /// not read it: the button's listener holds its own pack, so clearing this during the callback
    /// does no harm.
    /// </summary>
    private StorePack? opened;

    protected override bool SurvivesSceneLoads => false;

    /// <summary>
    /// The scene object's active flag is the open state, so no second flag can disagree with it;
    /// without a content object this is false.
    /// </summary>
    public bool IsShown => content != null && content.ActiveSelf;

    public StorePack? OpenedPack => opened;

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    protected override void OnEnable()
    {
        PlayerInventory.playerInventoryChangedNew += OnBalance;
        LootBoxClientManager.lootBoxProbabilityEvent += LootBoxProbabilityEvent;
        LootBoxClientManager.lootBoxInformationsEvent += LootBoxInformationsEvent;
    }

    /// <summary>
    /// Must mirror OnEnable line for line. These events are reached through their types, not this
    /// object, so a handler left behind would still be called on a disabled popup, and a second
    /// enable would add it twice.
    /// </summary>
    protected override void OnDisable()
    {
        PlayerInventory.playerInventoryChangedNew -= OnBalance;
        LootBoxClientManager.lootBoxProbabilityEvent -= LootBoxProbabilityEvent;
        LootBoxClientManager.lootBoxInformationsEvent -= LootBoxInformationsEvent;
    }

    public void LootBoxProbabilityEvent(ProbabilityLoot odds) => LootBoxOddsText.ApplyOdds(odds, commonText, rareText, epicText, legendaryText, coinRangeText);

    public void LootBoxInformationsEvent(InformationsLootBox contents) => LootBoxOddsText.ApplyContents(contents, boxCountText);

    public void ToggleInfoBubble() => infoBubble?.SetActive(!infoBubble.ActiveSelf);

    /// <summary>
    /// The balance events report changes, so the first amounts have to be written here.
    /// </summary>
    protected override void Start() => RefreshBalance();

    /// <summary>
    /// The arguments are ignored because one text holds both currencies; both are read again
    /// whatever changed.
    /// </summary>
    private void OnBalance(PlayerInventoryEvent e, int before, int after) => RefreshBalance();

    public void RefreshBalance()
    {
        // Without an inventory the old text stays, rather than showing a false zero.
        if (balanceText == null || GameManager.Instance.playerInventory is not { } inventory) return;
        balanceText.Value = NumberFormat.Grouped(inventory.getCoinBalance()) + " <sprite=0>    " + NumberFormat.Grouped(inventory.getGemBalance()) + " <sprite=1>";
    }

    public void OpenConfirmationPopUp(StorePack pack)
    {
        // A pack lacking its data or its module returns before anything is touched, so a popup
        // already open keeps its contents.
        if (pack.pack is not { } p || pack.module is not { } m) return;
        opened = pack;
        content?.SetActive(true);
        messagePanel?.SetActive(false);
        if (title != null) title.Value = pack.title?.Value ?? "";
        // A box's league stands in its own layout, and an emote is one of a kind.
        if (quantity != null) quantity.Value = m.t is StoreData.ModuleType.Loot_Box or StoreData.ModuleType.Emotes ? "" : StorePack.QuantityText(p);
        // The first item alone decides the visual. A pack without items gives an empty id, which
        // names neither a card nor a box, so the plain picture is used.
        var first = p.i.Count > 0 ? p.i[0].ID : "";
        var cardName = StoreData.CardOf(first);
        var data = cardName is { } n ? CardManager.Instance?.getCardByName(n) : null;
        var shownEmote = m.t == StoreData.ModuleType.Emotes ? StorePack.EmoteOf(p) : null;
        var isBox = m.t == StoreData.ModuleType.Loot_Box && Enum.TryParse<LootBoxType>(first, out _);
        // The widgets are reused between packs, so each is switched on or off here. Card and emote
        // replace the picture; a loot box shows its layout together with the picture, since it has
        // neither card nor emote data.
        card?.GameObject.SetActive(data != null);
        emote?.GameObject.SetActive(shownEmote != null);
        lootBoxLayout?.SetActive(isBox);
        infoBubble?.SetActive(false);
        picture?.GameObject.SetActive(data == null && shownEmote == null);
        if (rarityText != null) rarityText.Value = data?.rarity.ToString() ?? "";
        if (data != null) card!.ConfigureCard(data, GameManager.Instance.playerDeck?.getCardByName(data.name));
        else if (shownEmote != null) StorePack.PlayEmote(emote!, shownEmote, "Loop", true);
        else if (picture != null && pack.picture != null)
        {
            // The look is copied from the pack's own picture in the store, so the popup matches
            // what was tapped.
            picture.Sprite = pack.picture.Sprite;
            picture.Type = pack.picture.Type;
            picture.Color = pack.picture.Color;
            if (pictureLabel != null) pictureLabel.Value = pack.pictureLabel?.Value ?? "";
        }
        if (isBox) AskForBoxOdds(Enum.Parse<LootBoxType>(first));
        // With no store server an empty deals table is passed, so that a price can still be worked
        // out and written. OnClickBuy computes the price again from the server's table.
        var price = StoreServer.PriceOf(p, m, StoreServer.Instance?.dailyDeals ?? new StoreDataDailyDeals());
        StorePack.WritePrice(price, m.t, priceText, oldPriceText, discountObject, discountText);
        if (buyButton != null)
        {
            buyButton.Interactable = true;
            // Listeners pile up on a reused button: without this, opening pack A and then pack B
            // would make one click buy both.
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(() => OnClickBuy(pack));
        }
    }

    /// <summary>Clears the box's texts and asks the loot-box client for its odds in the player's league and its contents; the answers fill them.</summary>
    private void AskForBoxOdds(LootBoxType box)
    {
        // The dashes replace the previous box's numbers while the answers are on their way, and
        // remain if there is no client to ask.
        foreach (var t in new[] { coinRangeText, boxCountText, commonText, rareText, epicText, legendaryText })
            if (t != null) t.Value = "-";
        var league = GameManager.Instance.playerProfile?.getCurrentLeague() ?? League.Tutorial;
        // The text key ends in the league's number, so a league of value 3 looks up "LEAGUE_3";
        // renumbering the enum would change the names shown.
        if (leagueName != null) leagueName.Value = T("LEAGUE_" + (int)league);
        if (LootBoxClientManager.Instance is not { } client) return;
        client.requestLootBoxProbability(box, league);
        client.requestLootBoxInformation(box);
    }

    public void OnClickBuy(StorePack pack)
    {
        if (pack.pack is not { } p || pack.module is not { } m || StoreServer.Instance is not { } server) return;
        // Disabled before the request goes out, so a second click cannot start another purchase
        // while the first is pending. OpenConfirmationPopUp enables it again.
        if (buyButton != null) buyButton.Interactable = false;
        // Taken before Buy and kept for the callback, so analytics reports the price as it stood
        // at the click.
        var price = StoreServer.PriceOf(p, m, server.dailyDeals);
        server.Buy(p, m, (result, missing) =>
        {
            CloseConfirmationPopUp();
            switch (result)
            {
                case StoreServer.PurchaseResult.Bought:
                    // IsPurchased reads the saved purchase lists, which cover emotes and
                    // daily-deal cards. Packs of other modules give false and keep their buttons,
                    // so they can be bought again.
                    if (StoreManager.IsPurchased(m, p)) pack.DisablePackButtons();
                    TrackTransaction(p, price.Amount, m);
                    ShowMessage(string.Format(GameCulture.EnUs, T("STORE_PURCHASE_DONE"), pack.title?.Value ?? ""));
                    break;
                case StoreServer.PurchaseResult.NotEnoughCoins:
                    StoreNotEnoughCurrency.Instance?.OnClickShowNotEnoughCurrency(true, false, missing);
                    break;
                case StoreServer.PurchaseResult.NotEnoughGems:
                    // The shortfall is passed on for coins; for gems the amount given is 0.
                    StoreNotEnoughCurrency.Instance?.OnClickShowNotEnoughCurrency(false, true, 0);
                    break;
                case StoreServer.PurchaseResult.PaymentRefused:
                    ShowMessage(T("STORE_PAYMENT_REFUSED"));
                    break;
                default:
                    ShowMessage(T("STORE_PURCHASE_NOT_POSSIBLE"));
                    break;
            }
            RefreshBalance();
        });
    }

    /// <summary>The analytics record of a pack that was bought; modules that are not sold for coins or gems give an empty record.</summary>
    public static void TrackTransaction(StoreData.PackInfo pack, int price, StoreData.ModuleInfo module)
    {
        // With no subscriber the record is not built at all.
        if (_analyticsTransaction.Handlers is not { } send) return;
        var q = pack.i.Count > 0 ? pack.i[0].q : 0;
        var id = pack.i.Count > 0 ? pack.i[0].ID : "";
        // Fills the part shared by gem-priced modules, with hp as original price and hDp as
        // discount. The daily-deal case below builds its own record because it uses soft currency
        // with sp and sDp.
        AnalyticsUtilities.AnalyticsTransaction Gems(AnalyticsUtilities.TransactionType type, AnalyticsUtilities.ActionLocation location,
            AnalyticsUtilities.ItemCategory category, string item) => new()
            {
                m_currencyType = Currency.hard_currency, m_cost = price, m_transactionType = type, m_location = location, m_category = category,
                m_itemPurchased = item, m_quantity = q, m_pricePercentDiscount = pack.hDp, m_originalPrice = pack.hp,
            };
        var record = module.t switch
        {
            StoreData.ModuleType.Credits => Gems(AnalyticsUtilities.TransactionType.SOFT_CURRENCY_PURCHASE, AnalyticsUtilities.ActionLocation.STORE,
                AnalyticsUtilities.ItemCategory.NONE, "soft_currency"),
            StoreData.ModuleType.Loot_Box => Gems(AnalyticsUtilities.TransactionType.LOOT_BOX, AnalyticsUtilities.ActionLocation.LOOT_BOX,
                AnalyticsUtilities.ItemCategory.LOOT_BOX, Enum.TryParse<LootBoxType>(id, out var box) ? box.ToString() : ""),
            StoreData.ModuleType.Emotes => Gems(AnalyticsUtilities.TransactionType.EMOTES, AnalyticsUtilities.ActionLocation.STORE,
                AnalyticsUtilities.ItemCategory.EMOTES, pack.nK),
            StoreData.ModuleType.Daily_Deal => new AnalyticsUtilities.AnalyticsTransaction
            {
                m_currencyType = Currency.soft_currency, m_cost = price, m_transactionType = AnalyticsUtilities.TransactionType.ITEM_PURCHASE,
                m_location = AnalyticsUtilities.ActionLocation.STORE, m_category = AnalyticsUtilities.ItemCategory.CARD,
                m_itemPurchased = StoreData.CardOf(id)?.ToString() ?? "", m_quantity = q, m_pricePercentDiscount = pack.sDp, m_originalPrice = pack.sp,
            },
            _ => default,
        };
        send(record);
    }

    /// <summary>
    /// Leaves the message panel alone, so the purchase callback can close first and show its
    /// message afterwards.
    /// </summary>
    public void CloseConfirmationPopUp()
    {
        content?.SetActive(false);
        opened = null;
    }

    public void ShowMessage(string text)
    {
        messagePanel?.SetActive(true);
        if (messageText != null) messageText.Value = text;
    }

    public void HideMessage() => messagePanel?.SetActive(false);
}
