/*
 * Fills a card widget from the card's data and the player's entry, skipping elements that are not
 * set. Each configure method starts with configureCardBasic, which draws the static parts and
 * clears pcd, and then adds its own state: full progress, the league look or the upgrade
 * animation. The animation runs in two stages, with AfterSpending started by the completion of the
 * bar's emptying tween. The methods share cd, pcd and CanBeClicked, the last of which the tap
 * component reads to choose between success and failure.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The older card widget: picture, name, power cost, level and a filled copies bar in three colour
/// sets (in progress, upgradable, maxed), and the animation of an upgrade that spends the copies.
/// </summary>
public sealed class CardUIDetails : Behaviour, UIDetailInterface
{
    /// <summary>
    /// Seconds for the bar to empty. With the 0.5 s pause and the 1 s refill that follow, the whole
    /// upgrade animation takes 3.5 s.
    /// </summary>
    public const float SPEND_DURATION = 2f;
    public const float REFILL_DELAY = 0.5f;
    public const float REFILL_DURATION = 1f;


    public Image? cardImage;
    public GameObject? newRibbon;
    public GameObject? cardLevelProgressBackground;
    public Text? cardName;
    public Text? powerCost;
    public Text? levelPrefixText;
    public Text? levelText;
    public Text? progressBarText;
    public Image? progressBarBackground;
    public Color progressBarBackgroundNormal = new(0.1f, 0.12f, 0.2f), progressBarBackgroundUpgradable = new(0.1f, 0.3f, 0.12f), progressBarBackgroundMaxed = new(0.35f, 0.25f, 0.05f);
    public Image? progressBarFill;
    public Color progressBarFillNormal = new(0.2f, 0.8f, 0.95f), progressBarFillUpgradable = new(0.35f, 0.9f, 0.35f), progressBarFillMaxed = new(1f, 0.7f, 0.2f);
    public Image? cardLevelBackground;
    public Color cardLevelBackgroundNormal = new(0.3f, 0.32f, 0.42f), cardLevelBackgroundUpgradable = new(0.2f, 0.62f, 0.3f), cardLevelBackgroundMaxed = new(0.9f, 0.6f, 0.15f);
    public GameObject? cardUpgradableArrows;
    public GameObject? LockedIconLeague;
    public Sprite? cardCommonImage, cardRareImage, cardEpicImage, cardLegendaryImage;
    /// <summary>
    /// The entry drawn last; null after a basic or league drawing, or when the player has no entry.
    /// </summary>
    public PlayerDeck.PlayerCardData? pcd;
    public CardsData.CardData? cd;

    public bool CanBeClicked { get; set; }

    /// <summary>The localized "LEAGUE", in the language chosen now.</summary>
    public static string LeagueTranslation => CardUI.Text("LEAGUE");

    public void configureCardBasic(CardsData.CardData card)
    {
        if (cardImage != null)
        {
            // Writes this widget's rectangle into the card data itself, so the widget that drew
            // the card last is the one it points to.
            card.rectTransform = cardImage.RectTransform;
            // The card's own icon wins; the picture by rarity is used only when the icon is null.
            cardImage.Sprite = card.icon ?? card.rarity switch
            {
                CardRarity.RARE => cardRareImage,
                CardRarity.EPIC => cardEpicImage,
                CardRarity.LEGENDARY => cardLegendaryImage,
                _ => cardCommonImage,
            };
        }
        if (cardName != null) cardName.Value = CardUI.LocalizedName(card.name);
        if (powerCost != null) powerCost.Value = card.powerCost.ToString(CultureInfo.InvariantCulture);
        pcd = null;
        cd = card;
    }

    /// <summary>
    /// Draws the card with the player's progress. A null entry gives level 0, an empty bar without
    /// text, and neither arrows nor ribbon.
    /// </summary>
    public void configureCardFull(PlayerDeck.PlayerCardData? entry, CardsData.CardData card)
    {
        configureCardBasic(card);
        var max = CardManager.getMaxCardLevelForThisRarity(card.rarity);
        if (entry != null)
        {
            // Must come before any use of entry.level: it lowers a level above the maximum, and
            // the texts and costs below rely on the corrected number.
            CardUI.ClampLevel(entry, card);
            CanBeClicked = true;
            if (levelText != null) levelText.Value = entry.level.ToString(CultureInfo.InvariantCulture);
            // Copies needed for the next level, not for the current one.
            var need = Need(entry.level + 1, card.rarity);
            // The maximum is tested first, so isUpgradable is not asked about a level beyond it.
            var upgradable = entry.level + 1 <= max && ConfigureCardProgressBar.isUpgradable(entry, card);
            if (entry.level + 1 > max) ShowMaxed();
            else if (upgradable)
            {
                // An upgradable card has its bar full, however many copies exceed the need.
                Colours(cardLevelBackgroundUpgradable, progressBarBackgroundUpgradable, progressBarFillUpgradable, 1f);
                SetBarText(Copies(entry) + "/<color=#D800FF>" + need.ToString(CultureInfo.InvariantCulture) + "</color>");
            }
            else
            {
                // The bar shows the share of copies collected: 3 of 10 fills 0.3. A need of 0
                // leaves it empty and avoids dividing by zero.
                Colours(cardLevelBackgroundNormal, progressBarBackgroundNormal, progressBarFillNormal, need <= 0 ? 0f : Math.Clamp((float)entry.quantity / need, 0f, 1f));
                SetBarText(Copies(entry) + "/<color=#00FFC0>" + need.ToString(CultureInfo.InvariantCulture) + "</color>");
            }
            cardUpgradableArrows?.SetActive(upgradable);
            if (cardImage != null) cardImage.Material = card.cardMaterial;
            newRibbon?.SetActive(entry.isNew);
        }
        else
        {
            if (levelText != null) levelText.Value = "0";
            Colours(cardLevelBackgroundNormal, progressBarBackgroundNormal, progressBarFillNormal, 0f);
            SetBarText("");
            cardUpgradableArrows?.SetActive(false);
            if (cardImage != null) cardImage.Material = card.cardMaterial;
            newRibbon?.SetActive(false);
        }
        // Set again here because configureCardBasic cleared it.
        pcd = entry;
        cd = card;
    }

    /// <summary>
    /// Shows the card without player progress: the level and copies area is hidden and the ribbon
    /// is shown regardless of any entry. The other configure methods don't turn that area back on.
    /// </summary>
    public void configureCardForLeague(CardsData.CardData card)
    {
        configureCardBasic(card);
        cardUpgradableArrows?.SetActive(false);
        cardLevelProgressBackground?.SetActive(false);
        newRibbon?.SetActive(true);
    }

    /// <summary>The animation after an upgrade: the copies spent count away, the level steps up, and the bar refills against the next need.</summary>
    public void configureCardUpgrade(PlayerDeck.PlayerCardData? entry, CardsData.CardData card)
    {
        configureCardBasic(card);
        var max = CardManager.getMaxCardLevelForThisRarity(card.rarity);
        if (entry == null)
        {
            if (levelText != null) levelText.Value = "0";
            if (cardImage != null) cardImage.Material = card.cardMaterial;
            newRibbon?.SetActive(false);
            cd = card;
            return;
        }
        CardUI.ClampLevel(entry, card);
        CanBeClicked = true;
        if (levelText != null) levelText.Value = (entry.level - 1).ToString(CultureInfo.InvariantCulture);
        var copies = Copies(entry);
        var spent = Need(entry.level, card.rarity);
        cardUpgradableArrows?.SetActive(true);
        // At the maximum there is no next need to refill against, so the maxed look and the new
        // level appear at once, without animation.
        if (entry.level + 1 > max)
        {
            ShowMaxed();
            cardUpgradableArrows?.SetActive(false);
            if (levelText != null) levelText.Value = entry.level.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Colours(cardLevelBackgroundUpgradable, progressBarBackgroundUpgradable, progressBarFillUpgradable, 1f);
            var spend = CardUI.Text("CARD_UPDGRADE");
            if (progressBarText != null)
            {
                var text = progressBarText;
                // The copies left stay fixed at the front of the text while only the spent amount
                // counts down to 0.
                Tweens.Value(spent, 0, SPEND_DURATION, v => text.Value = copies + string.Format(GameCulture.EnUs, spend, v)).SetTarget(text);
            }
            if (progressBarFill != null)
            {
                // The second stage hangs on this tween, so the level text steps up only when the
                // bar's fill image is set.
                progressBarFill.TweenFillAmount(0f, SPEND_DURATION).SetEase(Ease.OutCubic).OnCompleted(() => AfterSpending(entry, card, copies));
            }
        }
        cd = card;
        pcd = entry;
    }

    /// <summary>
    /// Second stage of the upgrade: back to normal colours, the new level, and a bar that refills
    /// towards the next one. Quantity and level are read from the entry now, while copies is the
    /// text made when the animation began.
    /// </summary>
    private void AfterSpending(PlayerDeck.PlayerCardData entry, CardsData.CardData card, string copies)
    {
        var needAfter = Need(entry.level + 1, card.rarity);
        // With 12 copies left, a need of 20 or of exactly 12 takes the first text, and a need of
        // 10 the second.
        var key = needAfter >= entry.quantity ? "CARD_AFTER_UPDGRADE" : "CARD_UPDGRADE";
        SetBarText(copies + string.Format(GameCulture.EnUs, CardUI.Text(key), needAfter));
        cardUpgradableArrows?.SetActive(false);
        if (cardLevelBackground != null)
        {
            cardLevelBackground.Color = cardLevelBackgroundNormal;
            cardLevelBackground.RectTransform.TweenPunchAnchorPos(new Vector2(0, 20), 0.5f, 8, 0.2f);
        }
        if (progressBarBackground != null) progressBarBackground.Color = progressBarBackgroundNormal;
        if (progressBarFill != null)
        {
            progressBarFill.Color = progressBarFillNormal;
            // 12 copies against a need of 20 refill the bar to 0.6; against a need of 10 the share
            // is capped at 1.
            var share = needAfter <= 0 ? 0f : Math.Clamp((float)entry.quantity / needAfter, 0f, 1f);
            progressBarFill.TweenFillAmount(share, REFILL_DURATION).SetEase(Ease.OutCubic).SetDelay(REFILL_DELAY);
        }
        if (levelText != null) levelText.Value = entry.level.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMaxed()
    {
        Colours(cardLevelBackgroundMaxed, progressBarBackgroundMaxed, progressBarFillMaxed, 1f);
        SetBarText(CardUI.Text("CARD_MAX_LEVEL"));
        cardUpgradableArrows?.SetActive(false);
    }

    /// <summary>
    /// Sets the three colours and the fill together, so one state's look doesn't mix with
    /// another's. The fill jumps to the amount; tweens are started by the callers.
    /// </summary>
    private void Colours(Color level, Color back, Color fill, float amount)
    {
        if (cardLevelBackground != null) cardLevelBackground.Color = level;
        if (progressBarBackground != null) progressBarBackground.Color = back;
        if (progressBarFill != null)
        {
            progressBarFill.Color = fill;
            progressBarFill.FillAmount = amount;
        }
    }

    private void SetBarText(string text)
    {
        if (progressBarText != null) progressBarText.Value = text;
    }

    private static string Copies(PlayerDeck.PlayerCardData entry) => entry.quantity.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Copies required to reach the given level. A missing catalogue or a negative answer becomes
    /// 0, which callers treat as an empty bar.
    /// </summary>
    private static int Need(int level, CardRarity rarity) => Math.Max(0, CardManager.Instance?.getNumberOfCardsRequiredForUpgrade(level, rarity) ?? 0);
}
