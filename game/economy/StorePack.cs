using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// One pack on the store screen: title, picture, card or emote, quantity, price (with its discount), "new" tag
/// and purchased state. The free rewards' pack holds the free loot box itself, which takes its own taps.
/// </summary>
public sealed class StorePack : Behaviour
{
    public Image? background;
    public Text? title;
    public Text? quantityText;
    public Image? picture;
    public Text? pictureLabel;
    public ICardCell? card;
    /// <summary>The emote's picture, drawn through its skeleton view.</summary>
    public SkeletonAnimation? emote;
    /// <summary>The free loot box of a free rewards' pack.</summary>
    public LootBoxMainMenuUI? lootBoxPanel;
    public Button? priceButton;
    public Text? priceText;
    public Text? oldPriceText;
    public GameObject? discountObject;
    public Text? discountText;
    public GameObject? newTag;
    public GameObject? purchasedPanel;
    public GameObject? topPanel;

    public StoreData.PackInfo? pack;
    public StoreData.ModuleInfo? module;
    public int index;
    public StoreDataDailyDeals? dailyDeals;

    public static readonly Color InactiveColor = new(0.2f, 0.21f, 0.27f);

    /// <summary>Pack background colour by module type.</summary>
    public static Color PackColor(StoreData.ModuleType type) => type switch
    {
        StoreData.ModuleType.Free_Rewards => new Color(0.2f, 0.45f, 0.3f),
        StoreData.ModuleType.Titanium => new Color(0.22f, 0.3f, 0.55f),
        StoreData.ModuleType.Credits => new Color(0.5f, 0.4f, 0.18f),
        StoreData.ModuleType.Loot_Box => new Color(0.42f, 0.25f, 0.5f),
        StoreData.ModuleType.Daily_Deal => new Color(0.2f, 0.36f, 0.48f),
        StoreData.ModuleType.Emotes => new Color(0.5f, 0.25f, 0.3f),
        _ => Color.Black,
    };

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    public void Initialize(StoreData.PackInfo? shown, StoreData.ModuleInfo of, int slot, bool isNew, int unlockLevel = 0)
    {
        (pack, module, index) = (shown, of, slot);
        newTag?.SetActive(false);
        purchasedPanel?.SetActive(false);
        card?.GameObject.SetActive(false);
        emote?.GameObject.SetActive(false);
        if (of.t != StoreData.ModuleType.Free_Rewards || shown == null) RemoveLootBoxPanel();
        if (shown == null)
        {
            topPanel?.SetActive(false);
            priceButton?.GameObject.SetActive(false);
            if (quantityText != null) quantityText.RectTransform.AnchoredPosition = quantityText.RectTransform.AnchoredPosition with { X = 0 };
            if (background != null) background.Color = InactiveColor;
            if (quantityText != null)
            {
                quantityText.Value = of.t switch
                {
                    StoreData.ModuleType.Daily_Deal => string.Format(GameCulture.EnUs, T("STORE_UNLOCK_AT_LEVEL"), unlockLevel),
                    StoreData.ModuleType.Emotes => T("STORE_OUT_OF_STOCK"),
                    _ => "",
                };
            }
            return;
        }
        topPanel?.SetActive(true);
        if (background != null) background.Color = PackColor(of.t);
        newTag?.SetActive(isNew);
        if (title != null) title.Value = of.t == StoreData.ModuleType.Emotes ? EmoteTitle(shown.nK) : T(shown.nK);
        if (of.t == StoreData.ModuleType.Free_Rewards) ShowFreeLootBox(slot);
        if (quantityText != null)
        {
            quantityText.Value = of.t switch
            {
                StoreData.ModuleType.Loot_Box => T("LEAGUE_" + (int)(GameManager.Instance.playerProfile?.getCurrentLeague() ?? League.Tutorial)),
                StoreData.ModuleType.Emotes or StoreData.ModuleType.Free_Rewards => "",
                _ => QuantityText(shown),
            };
        }
        ShowPicture(shown, of);
        GetFinalPrice();
        var bought = StoreManager.IsPurchased(of, shown);
        if (bought) DisablePackButtons();
        else priceButton?.GameObject.SetActive(of.t != StoreData.ModuleType.Free_Rewards);
    }

    /// <summary>"x" and each item's quantity with a blank between thousands (1500 reads x1 500).</summary>
    public static string QuantityText(StoreData.PackInfo pack) => string.Concat(pack.i.Select(static i => "x" + NumberFormat.Grouped(i.q)));

    /// <summary>An emote pack's title is the emote's name; a name the catalogue lacks shows as it is.</summary>
    public static string EmoteTitle(string name) => StoreManager.EmoteOf(name) is { } e ? IEmoteCatalogue.LocalizedName(e) : name;

    /// <summary>The free box in its state from the inventory, in place of a picture and a price.</summary>
    private void ShowFreeLootBox(int slot)
    {
        picture?.GameObject.SetActive(false);
        if (background != null) background.Color = Color.Clear;
        if (lootBoxPanel == null) return;
        lootBoxPanel.isFreeLootBox = true;
        lootBoxPanel.index = slot;
        lootBoxPanel.OnLootBoxesChanged();
    }

    private void RemoveLootBoxPanel()
    {
        if (lootBoxPanel == null) return;
        Destroy(lootBoxPanel.GameObject);
        lootBoxPanel = null;
    }

    /// <summary>The emote a pack sells, from its title key; none when the catalogue lacks it.</summary>
    public static EmotesData.EmoteData? EmoteOf(StoreData.PackInfo pack) =>
        StoreManager.EmoteOf(pack.nK) is { } name ? IEmoteCatalogue.Instance?.getEmoteByName(name) : null;

    /// <summary>Points <paramref name="view"/> at the emote and plays its animation with that suffix.</summary>
    public static void PlayEmote(SkeletonAnimation view, EmotesData.EmoteData shown, string suffix, bool loop) =>
        IEmoteCatalogue.Instance?.ShowEmote(view, shown, suffix, loop);

    private void ShowPicture(StoreData.PackInfo shown, StoreData.ModuleInfo of)
    {
        var first = shown.i.Count > 0 ? shown.i[0].ID : "";
        if (of.t == StoreData.ModuleType.Daily_Deal && StoreData.CardOf(first) is { } name && CardManager.Instance?.getCardByName(name) is { } data && card != null)
        {
            card.GameObject.SetActive(true);
            card.ConfigureCard(data, GameManager.Instance.playerDeck?.getCardByName(name));
            picture?.GameObject.SetActive(false);
            return;
        }
        if (of.t == StoreData.ModuleType.Free_Rewards) return;
        if (of.t == StoreData.ModuleType.Emotes && EmoteOf(shown) is { } shownEmote && emote != null)
        {
            emote.GameObject.SetActive(true);
            PlayEmote(emote, shownEmote, "Idle", true);
            picture?.GameObject.SetActive(false);
            return;
        }
        picture?.GameObject.SetActive(true);
        if (of.t == StoreData.ModuleType.Loot_Box && Enum.TryParse<LootBoxType>(first, out var box) && picture != null)
        {
            picture.Sprite = LootBoxClientManager.Instance?.GetIconLootBox(box);
            picture.Type = ImageType.Simple;
            picture.Color = Color.White;
            if (pictureLabel != null) pictureLabel.Value = "";
            return;
        }
        if (picture != null) picture.Color = of.t switch
        {
            StoreData.ModuleType.Titanium => new Color(0.45f, 0.8f, 1f),
            StoreData.ModuleType.Credits => new Color(1f, 0.82f, 0.3f),
            StoreData.ModuleType.Loot_Box or StoreData.ModuleType.Free_Rewards => new Color(0.75f, 0.5f, 0.95f),
            StoreData.ModuleType.Emotes => new Color(1f, 0.6f, 0.65f),
            _ => Color.White,
        };
        if (pictureLabel != null) pictureLabel.Value = of.t switch
        {
            StoreData.ModuleType.Titanium => "<sprite=1>",
            StoreData.ModuleType.Credits => "<sprite=0>",
            StoreData.ModuleType.Emotes => ":)",
            _ => "?",
        };
    }

    /// <summary>Writes the price texts and returns the price charged.</summary>
    public float GetFinalPrice()
    {
        if (pack == null || module == null) return 0;
        var price = StoreServer.PriceOf(pack, module, dailyDeals ?? StoreServer.Instance?.dailyDeals ?? new StoreDataDailyDeals());
        WritePrice(price, module.t, priceText, oldPriceText, discountObject, discountText);
        // A pack with neither a coin nor a gem price shows its word on no button colour.
        if (priceButton?.GetComponent<Image>() is { } area && module.t != StoreData.ModuleType.Free_Rewards && IsWithoutPrice(price))
            area.Color = area.Color.WithAlpha(0f);
        return price.Amount;
    }

    /// <summary>The price texts of a pack, shared with the confirmation popup.</summary>
    public static void WritePrice(StoreServer.Price price, StoreData.ModuleType type, Text? priceText, Text? oldPriceText, GameObject? discountObject, Text? discountText)
    {
        var sprite = price.Currency == StoreServer.PriceCurrency.Gems ? 1 : 0;
        discountObject?.SetActive(price.Discounted);
        if (oldPriceText != null) oldPriceText.Value = price.Discounted ? NumberFormat.Grouped(price.OldPrice) + "<sprite=" + sprite + ">" : "";
        if (discountText != null) discountText.Value = price.Discounted ? "-" + price.PercentOff + "%" : "";
        if (priceText == null) return;
        priceText.Value = IsWithoutPrice(price)
            ? type == StoreData.ModuleType.Free_Rewards ? "" : T("STORE_FREE")
            : NumberFormat.Grouped(price.Amount) + "<sprite=" + sprite + ">";
    }

    /// <summary>Neither coins nor gems: a free pack, or one the purchase service sells (which charges nothing here).</summary>
    private static bool IsWithoutPrice(StoreServer.Price price) => price.Currency is StoreServer.PriceCurrency.Free or StoreServer.PriceCurrency.RealMoney;

    public void DisablePackButtons()
    {
        priceButton?.GameObject.SetActive(false);
        purchasedPanel?.SetActive(true);
    }

    public void OnClickPack()
    {
        if (pack == null || module == null || StoreManager.IsPurchased(module, pack)) return;
        // The free box answers its own taps; a tap beside it has nothing to buy.
        if (module.t == StoreData.ModuleType.Free_Rewards) return;
        StoreClient.Instance?.OpenConfirmationPopUp(this);
    }
}
