/*
 * Fills the panel of one owned card and spends coins to raise its level. ConfigureCard stores the
 * deck entry, the card and the deck flag in fields that the upgrade and equip handlers read later,
 * so it has to run before those buttons do anything. OnClickUpgrade passes the stored pair to the
 * static TryPayAndUpgrade, which checks, pays and rolls back by itself, and then refills the panel
 * from the same entry at its new level. The property rows are filled by a separate call, which
 * callers make after ConfigureCard.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The details panel of one owned card: name, rarity, level, copies bar, what an upgrade costs and
/// brings, and its property rows. Its upgrade button pays and upgrades in one step: both happen and
/// are stored by one save, or neither does.
/// </summary>
public sealed class CardDetails : Behaviour
{
    /// <summary>
    /// NotEnoughCoins comes with a positive missing amount. CannotUpgrade covers a missing
    /// inventory or deck, an entry that is not the deck's own, a card that is not upgradable, a
    /// negative cost, and a level that did not rise.
    /// </summary>
    public enum UpgradeResult { Upgraded, NotEnoughCoins, CannotUpgrade }

    public GameObject? buttonBack;
    public Text? cardName;
    public Image? rarityBackground;
    public Text? rarityName;
    public GameObject? card;
    public Button? useButton;
    public GameObject? progressBar;
    public Image? cardLevelBackground;
    public Text? cardLevelText;
    public GameObject? upgradePanel;
    public Button? upgradeButton;
    public Text? upgradeCostText;
    public Text? inactifUpgradeCostText;
    public Image? upgradeBackground;
    public Color upgradableBackgroundColor = new(0.2f, 0.62f, 0.3f);
    public Color inProgressBackgroundColor = new(0.35f, 0.37f, 0.45f);
    public Text? XPEarned;
    public Text? cardDescription;
    /// <summary>
    /// Despite its name this layout is passed on as the one for many rows, so it shows for four or
    /// more properties; the LessThan3 pair below serves zero to three.
    /// </summary>
    public GameObject? verticalLayoutCardPropertyUpTo3;
    public CardProperty[] cardPropertiesListUpTo3 = [];
    public GameObject? verticalLayoutCardPropertyLessThan3;
    public CardProperty[] cardPropertiesListLessThan3 = [];

    /// <summary>
    /// Null until ConfigureCard runs; OnClickUpgrade then returns without a sound or a payment.
    /// </summary>
    public PlayerDeck.PlayerCardData? playerCardDataRef;
    public CardsData.CardData? cardDataRef;
    public bool cardDeckRef;
    /// <summary>What the back button does; the card screen's own return when unset.</summary>
    public Action? back;

    public void ConfigureCard(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData cardData, bool cardDeck, bool canUpgrade, int upgradeCost)
    {
        playerCardDataRef = playerCardData;
        cardDataRef = cardData;
        cardDeckRef = cardDeck;
        var colour = CardFaceArt.RarityColour(cardData.rarity);
        if (cardName != null) cardName.Value = CardUI.LocalizedName(cardData.name);
        if (rarityBackground != null) rarityBackground.Color = colour.WithAlpha(0.4f);
        if (rarityName != null) rarityName.Value = CardUI.Text("CARD_RARITY_" + cardData.rarity);
        card?.GetComponent<CardUI>()?.ConfigureCard(cardData, playerCardData);
        card?.GetComponent<CardUIDetails>()?.configureCardFull(playerCardData, cardData);
        if (cardLevelBackground != null) cardLevelBackground.Color = colour.WithAlpha(0.7f);
        // A level above the maximum counts as maxed too, which hides the upgrade panel and button
        // below.
        var atMax = playerCardData.level >= CardManager.getMaxCardLevelForThisRarity(cardData.rarity);
        if (cardLevelText != null)
            cardLevelText.Value = atMax ? CardUI.Text("CARD_MAX_LEVEL") : string.Format(GameCulture.EnUs, CardUI.Text("CARD_LEVEL"), playerCardData.level);
        upgradePanel?.SetActive(!atMax);
        upgradeButton?.GameObject.SetActive(!atMax);
        progressBar?.GetComponent<ConfigureCardProgressBar>()?.ConfigureProgressBar(playerCardData, cardData);
        // The cost has no group separators, so 1500 becomes "1500<sprite=0>". Both labels get the
        // same text, even when a maxed card hides the panel.
        var cost = upgradeCost.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
        if (upgradeCostText != null) upgradeCostText.Value = cost;
        if (inactifUpgradeCostText != null) inactifUpgradeCostText.Value = cost;
        if (useButton != null) useButton.Interactable = !cardDeck;
        // This flag only sets how the button looks and responds; TryPayAndUpgrade checks the entry
        // again when it is pressed.
        if (upgradeButton != null) upgradeButton.Interactable = canUpgrade;
        if (upgradeBackground != null) upgradeBackground.Color = canUpgrade ? upgradableBackgroundColor : inProgressBackgroundColor;
        if (XPEarned != null)
        {
            // Asks for the level the upgrade would reach: a card at level 4 asks with 5. Without a
            // card manager the label shows 0.
            var xp = CardManager.Instance?.getXPGainedAfterUpgrading(playerCardData.level + 1, cardData.rarity) ?? 0;
            XPEarned.Value = "+ " + string.Format(GameCulture.EnUs, CardUI.Text("RESULTS_XP_TOTAL_AWARDED"), string.Format(GameCulture.EnUs, "{0:n0}", xp));
        }
        // The back action is read here, so one assigned later takes effect only at the next
        // ConfigureCard. Binding replaces the listeners, so refilling the panel does not stack
        // them.
        ButtonBinding.Bind(buttonBack, back ?? (static () => MenuCardsCollectionManager.Instance?.HideCardDetails()));
    }

    public void ConfigureCardProperties(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData cardData, bool canUpgrade)
    {
        // The key is the card's enum name in capitals, so Raging_Bull looks up
        // CARD_DESCRIPTION_RAGING_BULL.
        if (cardDescription != null) cardDescription.Value = CardUI.Text("CARD_DESCRIPTION_" + cardData.name.ToString().ToUpperInvariant());
        ConfigurePropertyRows(playerCardData, cardData, canUpgrade, verticalLayoutCardPropertyUpTo3, cardPropertiesListUpTo3, verticalLayoutCardPropertyLessThan3, cardPropertiesListLessThan3);
    }

    /// <summary>The exposed, non-co-operative properties in one of the two layouts (up to 3 rows, or 4 and more).</summary>
    internal static void ConfigurePropertyRows(PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData cardData, bool canUpgrade,
        GameObject? layoutMany, CardProperty[] rowsMany, GameObject? layoutFew, CardProperty[] rowsFew)
    {
        var shown = cardData.cardProperties.Where(static p => p.exposeProperty && p.mode != CardPropertyMode.COOP_ONLY).ToList();
        // Both layouts are hidden first, because the panel is reused and the previous card may
        // have needed the other one.
        layoutMany?.SetActive(false);
        layoutFew?.SetActive(false);
        var few = shown.Count <= 3;
        (few ? layoutFew : layoutMany)?.SetActive(true);
        var rows = few ? rowsFew : rowsMany;
        // Runs over the rows, not the properties, so rows left from a longer list are switched
        // off. With two properties and three rows, the third row is hidden.
        for (var k = 0; k < rows.Length; k++)
        {
            rows[k].GameObject.SetActive(k < shown.Count);
            if (k < shown.Count) rows[k].ConfigureCardProperty(shown[k], playerCardData, cardData, canUpgrade);
        }
    }

    public void OnClickUpgrade()
    {
        if (playerCardDataRef == null || cardDataRef == null) return;
        var sounds = IMenuSounds.Instance;
        var result = TryPayAndUpgrade(playerCardDataRef, cardDataRef, out var missing);
        if (result == UpgradeResult.NotEnoughCoins)
        {
            // The store's popup offers the missing coins for gems; the player upgrades again after converting.
            StoreNotEnoughCurrency.Instance?.OnClickShowNotEnoughCurrency(true, false, missing);
            sounds?.playUISound(UISoundType.NEGATIVE);
            return;
        }
        if (result == UpgradeResult.CannotUpgrade)
        {
            sounds?.playUISound(UISoundType.NEGATIVE);
            return;
        }
        // The upgrade popup gets the entry looked up afresh in the deck, or the stored one if the
        // lookup finds none.
        var entry = GameManager.Instance.playerDeck?.getCardByName(cardDataRef.name) ?? playerCardDataRef;
        MenuCardsCollectionManager.Instance?.cardUpgrade?.ConfigureUpgradePanel(entry, CardManager.Instance?.getCardByName(cardDataRef.name));
        // The level has just changed in the stored entry, so eligibility and cost are worked out
        // again for the next upgrade before the panel is refilled.
        var canUpgrade = ConfigureCardProgressBar.isUpgradable(playerCardDataRef, cardDataRef);
        var cost = ConfigureCardProgressBar.GetUpgradeCost(playerCardDataRef, cardDataRef);
        ConfigureCard(playerCardDataRef, cardDataRef, cardDeckRef, canUpgrade, cost);
        ConfigureCardProperties(playerCardDataRef, cardDataRef, canUpgrade);
        MenuCardsCollectionManager.Instance?.RefreshCoins();
        sounds?.playUISound(UISoundType.POSITIVE);
    }

    /// <summary>
    /// Pays the next upgrade's coins and upgrades the card, stored together by the upgrade's one save;
    /// a card that cannot be upgraded, or coins short of the cost, change nothing.
    /// </summary>
    public static UpgradeResult TryPayAndUpgrade(PlayerDeck.PlayerCardData entry, CardsData.CardData card, out int missingCoins)
    {
        missingCoins = 0;
        var gm = GameManager.Instance;
        // The entry must be the one the deck holds under this name; otherwise coins would be paid
        // while the level of another object rises.
        if (gm.playerInventory is not { } inventory || gm.playerDeck is not { } deck || deck.getCardByName(card.name) != entry) return UpgradeResult.CannotUpgrade;
        if (!ConfigureCardProgressBar.isUpgradable(entry, card)) return UpgradeResult.CannotUpgrade;
        var cost = ConfigureCardProgressBar.GetUpgradeCost(entry, card);
        var coins = inventory.getCoinBalance();
        // A negative cost would pass the coin test below and add coins: 100 coins at cost -1 would
        // become 101.
        if (cost < 0) return UpgradeResult.CannotUpgrade;
        if (coins < cost)
        {
            // With 70 coins and a cost of 100, 30 are missing. A balance equal to the cost is
            // enough.
            missingCoins = cost - coins;
            return UpgradeResult.NotEnoughCoins;
        }
        var hub = PlayerStatsManager.Instance;
        // Kept from before the payment so that a failed upgrade can put the hub's inventory back.
        var storedInventory = hub.getPlayerInventory();
        var level = entry.level;
        // The new balance goes into the save hub unsaved; the upgrade's save stores it with the deck.
        inventory.setCoinBalance(coins - cost, false);
        // Has to come before the upgrade, whose save would otherwise store the old balance beside
        // the new level.
        hub.setPlayerInventory(JsonRecord.ToJson(inventory));
        deck.upgradeCardByOneLevel(card.name);
        // Success is read from the entry itself: it must stand exactly one level higher. Anything
        // else falls through to the rollback, which restores both the live balance and the hub's
        // copy.
        if (entry.level == level + 1) return UpgradeResult.Upgraded;
        inventory.setCoinBalance(coins, false);
        hub.setPlayerInventory(storedInventory);
        return UpgradeResult.CannotUpgrade;
    }

    /// <summary>
    /// A hero card opens the confirmation popup over the details, which stay open; any other card
    /// closes them before the swap panel opens.
    /// </summary>
    public void OnClickEquip()
    {
        if (cardDataRef == null || MenuCardsCollectionManager.Instance is not { } screen) return;
        if (cardDataRef.isHeroCard)
        {
            screen.OpenChangeHeroCardPopup();
            screen.ConfigureHeroCardToSwap(cardDataRef);
        }
        else
        {
            screen.HideCardDetails();
            screen.ConfigureSelectedCardPanel(true, cardDataRef, playerCardDataRef, screen.battleDeckList);
        }
    }
}
