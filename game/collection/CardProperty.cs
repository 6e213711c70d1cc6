/*
 * Draws one property row from a card's data at a given level. ConfigureProperty writes icon, title
 * and value, then either puts the row in its plain look or hands over to
 * DisplayPropertyUpgradeValue, which compares the level with the one below and may animate the
 * value between them. Both paths read the catalogue through CardManager and format with one fixed
 * culture, so digits look the same in each language. ShowIncrease and HideIncrease switch the
 * increase text and the background colour together, keeping the two in step.
 */
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>One property row of the card details and upgrade panels: icon, title, the value at the card's level and, when asked, what the upgrade adds.</summary>
public sealed class CardProperty : Behaviour
{
    public const float COUNT_DURATION = 0.5f;

    public Image? propertyIcon;
    public Image? background;
    public Color backgroundColorUpgrade = new(0.25f, 0.45f, 0.3f);
    public Color backgroundColor = new(0.18f, 0.2f, 0.3f);
    public Text? propertyTitle;
    public Text? propertyValue;
    public Text? propertyValueUpgrade;
    /// <summary>Counts the value from the previous level to this one; without it the value is written at once.</summary>
    public bool countsUp;

    private static CultureInfo Culture => GameCulture.EnUs;

    /// <summary>
    /// A card without a player entry is drawn at level 0.
    /// </summary>
    public void ConfigureCardProperty(CardsData.CardProperty cardProperty, PlayerDeck.PlayerCardData? playerCardData, CardsData.CardData cardData, bool displayUpgradeValue) =>
        ConfigureProperty(cardProperty, playerCardData?.level ?? 0, cardData, displayUpgradeValue);

    public void ConfigureProperty(CardsData.CardProperty cardProperty, int level, CardsData.CardData cardData, bool displayUpgradeValue)
    {
        var catalogue = CardManager.Instance;
        var type = cardProperty.type;
        // The sprite already on the row stays when there is no catalogue or it has no icon for
        // this type.
        if (propertyIcon != null) propertyIcon.Sprite = catalogue?.getCardPropertyIcon(type) ?? propertyIcon.Sprite;
        if (propertyTitle != null) propertyTitle.Value = CardUI.Text("CARD_PROPERTIES_" + type);
        var decimals = catalogue?.IsCardPropertyHasDecimals(type) ?? false;
        var unit = CardManager.getCardPropertyValueType(type);
        var v = cardData.getCardPropertyValue(type, level);
        if (propertyValue != null)
        {
            // A range of exactly -1 means unlimited and is written as a word. Accuracy is stored
            // as its complement: 0.25 is shown as 1 - 0.25 = 0.75.
            propertyValue.Value = type switch
            {
                CardPropertyType.RANGE when v == -1f => CardUI.Text("CARD_PROPERTIES_INFINITE"),
                CardPropertyType.TARGET => CardUI.Text("CARD_PROPERTIES_TARGET_" + cardData.getCardPropertyTargetType()),
                CardPropertyType.ACCURACY => Percent(1f - v, decimals),
                _ => WithUnit(Number(v, decimals), unit),
            };
        }
        if (displayUpgradeValue && cardProperty.upgradeValue != 0f)
        {
            // The empty increase comes first because the next call can return early for TARGET and
            // unlimited RANGE, leaving the upgrade colour with no number.
            ShowIncrease("");
            DisplayPropertyUpgradeValue(cardProperty, level, cardData);
        }
        else
        {
            HideIncrease();
        }
    }

    /// <summary>
    /// Takes level as the level already reached: the increase is value(level) minus value(level -
    /// 1).
    /// </summary>
    public void DisplayPropertyUpgradeValue(CardsData.CardProperty cardProperty, int level, CardsData.CardData cardData)
    {
        var type = cardProperty.type;
        if (type == CardPropertyType.TARGET) return;
        var decimals = CardManager.Instance?.IsCardPropertyHasDecimals(type) ?? false;
        var unit = CardManager.getCardPropertyValueType(type);
        var from = cardData.getCardPropertyValue(type, level - 1);
        var to = cardData.getCardPropertyValue(type, level);
        if (type == CardPropertyType.RANGE && to == -1f) return;
        if (type == CardPropertyType.ACCURACY)
        {
            // Both ends are turned round before subtracting, so a stored fall from 0.3 to 0.2
            // becomes a gain of 0.1.
            from = 1f - from;
            to = 1f - to;
            var d = to - from;
            Count(from, to, decimals, v => Percent(v, decimals));
            if (decimals) ShowIncrease("+" + string.Format(Culture, "{0:P}", d));
            else if (MathF.Truncate(to + d) == MathF.Truncate(to)) HideIncrease();
            else ShowIncrease("+" + string.Format(Culture, "{0:P}", MathF.Round(d, MidpointRounding.ToEven)));
        }
        else
        {
            var d = to - from;
            Count(from, to, decimals, v => WithUnit(Number(v, decimals), unit));
            if (decimals) ShowIncrease("+" + d.ToString(type == CardPropertyType.RANGE ? "N0" : "0.##", Culture));
            else if (MathF.Truncate(to + d) == MathF.Truncate(to)) HideIncrease();
            else ShowIncrease("+" + MathF.Round(d, MidpointRounding.ToEven).ToString(Culture));
        }
        // Runs last so that it overrides whatever was shown above: at the rarity's maximum level
        // the row returns to its plain look.
        if (level == CardManager.getMaxCardLevelForThisRarity(cardData.rarity)) HideIncrease();
    }

    /// <summary>The increase is shown.</summary>
    public bool ShowsIncrease => propertyValueUpgrade != null && propertyValueUpgrade.GameObject.ActiveSelf;

    private void Count(float from, float to, bool decimals, Func<float, string> write)
    {
        // Without countsUp nothing is written here, and the value set by ConfigureProperty stands.
        if (!countsUp || propertyValue == null) return;
        var text = propertyValue;
        text.Value = write(from);
        // Whole-number properties are truncated at each step, and completion writes the exact end
        // value.
        Tweens.Value(from, to, COUNT_DURATION, v => text.Value = write(decimals ? v : MathF.Truncate(v))).SetTarget(text).OnCompleted(() => text.Value = write(to));
    }

    private void ShowIncrease(string text)
    {
        if (propertyValueUpgrade != null)
        {
            propertyValueUpgrade.GameObject.SetActive(true);
            propertyValueUpgrade.Value = text;
        }
        if (background != null) background.Color = backgroundColorUpgrade;
    }

    private void HideIncrease()
    {
        propertyValueUpgrade?.GameObject.SetActive(false);
        if (background != null) background.Color = backgroundColor;
    }

    private static string Number(float v, bool decimals) => decimals ? v.ToString("N2", Culture) : ((int)v).ToString(Culture);

    /// <summary>
    /// The trailing space left by an empty unit is trimmed off.
    /// </summary>
    private static string WithUnit(string number, string unit) => string.Format(Culture, number + " {0}", unit).TrimEnd();

    private static string Percent(float a, bool decimals) => string.Format(Culture, "{0:P}", decimals ? a : MathF.Truncate(a));
}
