using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The store's confirmation popup: what the pack holds and its price; Buy hands the pack to the store
/// server and tells the player what happened (bought, short of coins or gems, refused).
/// </summary>
// Minimal: a loot-box pack shows no odds or contents until the loot-box client's answers are there.
public sealed class StoreClient() : SingletonBehaviour<StoreClient>(SecondCopy.LastWins)
{
    public delegate void AnalyticsTransaction(AnalyticsUtilities.AnalyticsTransaction record);

    static StoreClient()
    {
        StaticState.Register(static () => analyticsTransaction = null);
    }

    /// <summary>Raised once for each pack that went through, charged or free.</summary>
    public static event AnalyticsTransaction? analyticsTransaction;

    public GameObject? content;
    public Text? title;
    public Text? quantity;
    public Image? picture;
    public Text? pictureLabel;
    public CardUI? card;
    public Text? rarityText;
    public Text? priceText;
    public Text? oldPriceText;
    public GameObject? discountObject;
    public Text? discountText;
    public Button? buyButton;
    public GameObject? messagePanel;
    public Text? messageText;
    public Text? balanceText;

    private StorePack? opened;

    protected override bool SurvivesSceneLoads => false;

    public bool IsShown => content != null && content.ActiveSelf;

    public StorePack? OpenedPack => opened;

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    protected override void OnEnable() => PlayerInventory.playerInventoryChangedNew += OnBalance;

    protected override void OnDisable() => PlayerInventory.playerInventoryChangedNew -= OnBalance;

    protected override void Start() => RefreshBalance();

    private void OnBalance(PlayerInventoryEvent e, int before, int after) => RefreshBalance();

    public void RefreshBalance()
    {
        if (balanceText == null || GameManager.Instance.playerInventory is not { } inventory) return;
        balanceText.Value = NumberFormat.Grouped(inventory.getCoinBalance()) + " <sprite=0>    " + NumberFormat.Grouped(inventory.getGemBalance()) + " <sprite=1>";
    }

    public void OpenConfirmationPopUp(StorePack pack)
    {
        if (pack.pack is not { } p || pack.module is not { } m) return;
        opened = pack;
        content?.SetActive(true);
        messagePanel?.SetActive(false);
        if (title != null) title.Value = pack.title?.Value ?? "";
        if (quantity != null) quantity.Value = m.t == StoreData.ModuleType.Loot_Box ? pack.quantityText?.Value ?? "" : StorePack.QuantityText(p);
        var cardName = p.i.Count > 0 ? StoreData.CardOf(p.i[0].ID) : null;
        var data = cardName is { } n ? CardManager.Instance?.getCardByName(n) : null;
        card?.GameObject.SetActive(data != null);
        picture?.GameObject.SetActive(data == null);
        if (data != null)
        {
            card!.ConfigureCard(data, GameManager.Instance.playerDeck?.getCardByName(data.name));
            if (rarityText != null) rarityText.Value = data.rarity.ToString();
        }
        else
        {
            if (rarityText != null) rarityText.Value = "";
            if (picture != null && pack.picture != null) picture.Color = pack.picture.Color;
            if (pictureLabel != null) pictureLabel.Value = pack.pictureLabel?.Value ?? "";
        }
        var price = StoreServer.PriceOf(p, m, StoreServer.Instance?.dailyDeals ?? new StoreDataDailyDeals());
        StorePack.WritePrice(price, m.t, priceText, oldPriceText, discountObject, discountText);
        if (buyButton != null)
        {
            buyButton.Interactable = true;
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(() => OnClickBuy(pack));
        }
    }

    public void OnClickBuy(StorePack pack)
    {
        if (pack.pack is not { } p || pack.module is not { } m || StoreServer.Instance is not { } server) return;
        if (buyButton != null) buyButton.Interactable = false;
        var price = StoreServer.PriceOf(p, m, server.dailyDeals);
        server.Buy(p, m, (result, missing) =>
        {
            CloseConfirmationPopUp();
            switch (result)
            {
                case StoreServer.PurchaseResult.Bought:
                    if (StoreManager.IsPurchased(m, p)) pack.DisablePackButtons();
                    TrackTransaction(p, price.Amount, m);
                    ShowMessage(string.Format(GameCulture.EnUs, T("STORE_PURCHASE_DONE"), pack.title?.Value ?? ""));
                    break;
                case StoreServer.PurchaseResult.NotEnoughCoins:
                    StoreNotEnoughCurrency.Instance?.OnClickShowNotEnoughCurrency(true, false, missing);
                    break;
                case StoreServer.PurchaseResult.NotEnoughGems:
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
        if (analyticsTransaction == null) return;
        var q = pack.i.Count > 0 ? pack.i[0].q : 0;
        var id = pack.i.Count > 0 ? pack.i[0].ID : "";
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
        analyticsTransaction(record);
    }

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
