using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The store's confirmation popup: what the pack holds and its price; Buy hands the pack to the store
/// server and tells the player what happened (bought, short of coins or gems, refused).
/// </summary>
// Minimal: no transaction record goes to analytics and a loot-box pack shows no odds or contents, until the analytics records and the loot-box client's answers are there.
public sealed class StoreClient() : SingletonBehaviour<StoreClient>(SecondCopy.LastWins)
{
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
        server.Buy(p, m, (result, missing) =>
        {
            CloseConfirmationPopUp();
            switch (result)
            {
                case StoreServer.PurchaseResult.Bought:
                    if (StoreManager.IsPurchased(m, p)) pack.DisablePackButtons();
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
