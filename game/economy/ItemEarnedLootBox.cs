/*
 * Shows one drawn loot by hiding all five panels, then switching on the one that matches its type
 * and filling in its text, picture or card cell. Because each call starts from everything hidden,
 * an entry can be reused for another loot without the earlier panel staying visible. Panels and
 * widgets that are not set are skipped.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>One entry of the opening screen's summary: the loot's picture and amount.</summary>
public sealed class ItemEarnedLootBox : Behaviour
{
    public GameObject? coinPanel;
    public GameObject? gemPanel;
    public GameObject? cardPanel;
    public GameObject? playerIconPanel;
    public GameObject? voiceLinePanel;
    public Text? coinQuantityText;
    public Text? gemQuantityText;
    public ICardCell? cardUI;
    public Text? cardQuantityText;
    public Image? playerIconImage;
    public Text? voiceLineHeroNameText;

    public void UpdateItemEarned(LootBox.Loot loot)
    {
        // A loot type without a case below leaves every panel hidden.
        foreach (var p in new[] { coinPanel, gemPanel, cardPanel, playerIconPanel, voiceLinePanel }) p?.SetActive(false);
        // Invariant digits, so a quantity of 250 reads "x250" in any system language.
        var amount = "x" + loot.quantity.ToString(CultureInfo.InvariantCulture);
        switch (loot.type)
        {
            case LootType.COINS:
                coinPanel?.SetActive(true);
                if (coinQuantityText != null) coinQuantityText.Value = amount;
                break;
            case LootType.GEMS:
                gemPanel?.SetActive(true);
                if (gemQuantityText != null) gemQuantityText.Value = amount;
                break;
            case LootType.CARDS:
                cardPanel?.SetActive(true);
                // The cell needs the card's definition and is left as it was when none is found;
                // the amount below is written either way.
                if (cardUI != null && CardManager.Instance?.getCardByName(loot.cardName) is { } card)
                    cardUI.ConfigureCard(card, GameManager.Instance.playerDeck?.getCardByName(loot.cardName));
                if (cardQuantityText != null) cardQuantityText.Value = amount;
                break;
            case LootType.PLAYER_ICON:
                playerIconPanel?.SetActive(true);
                // An id without an icon sets the sprite to null, which clears a previous picture.
                if (playerIconImage != null) playerIconImage.Sprite = ProgressionManager.Instance?.getPlayerIconSpriteByUniqueId(loot.uniqueItemID)?.icon;
                break;
            case LootType.VOICE_LINE:
                voiceLinePanel?.SetActive(true);
                if (voiceLineHeroNameText != null) voiceLineHeroNameText.Value = loot.heroName.ToString();
                break;
        }
    }
}
