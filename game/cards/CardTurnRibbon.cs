using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Cards;

/// <summary>
/// One card slot of the hand: its border (the availability colour), its face (the card's icon, or its name
/// while the card has none), its cost, the radial fill of the power still missing and the stolen and locked marks.
/// </summary>
public sealed class CardTurnRibbon : Behaviour
{
    public const float EFFECT_DURATION = 0.12f;

    public Image? cardBorder;
    public Image? cardImage;
    public Text? cardNameText;
    public Text? powerCost;
    public Image? powerCostTimerImage;
    public GameObject? iconStolenCard;
    public GameObject? lockedCardBackground;
    public CardName cardName;
    public bool isAvailable;
    public bool? isEffective;
    public float progress = -1f;

    /// <summary>The face shown over the card: blank while the slot waits, stolen, hacked; none shows the card.</summary>
    public string? overrideFace;

    public void configureTurnRibbonCard(CardsData.CardData? card)
    {
        cardName = card?.name ?? CardName.None;
        overrideFace = null;
        if (cardImage != null)
        {
            cardImage.Sprite = card?.icon;
            cardImage.Enabled = card?.icon != null;
        }
        if (cardNameText != null) cardNameText.Value = card == null ? "" : LocalizationManager.Instance.getText("CARD_NAME_" + card.name.ToString().ToUpperInvariant());
        setCardCost(card == null ? "" : card.powerCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        resetAvailability(false, true);
    }

    /// <summary>Shows a face over the card (blank, stolen or hacked), or the card again with none.</summary>
    public void overrideCardImage(string? face, string cost)
    {
        overrideFace = face;
        if (cardNameText != null) cardNameText.Value = face ?? LocalizationManager.Instance.getText("CARD_NAME_" + cardName.ToString().ToUpperInvariant());
        if (cardImage != null) cardImage.Enabled = face == null && cardImage.Sprite != null;
        setCardCost(cost);
    }

    public void setCardCost(string cost)
    {
        if (powerCost != null) powerCost.Value = cost;
    }

    public void resetAvailability(bool available, bool effective)
    {
        isAvailable = available;
        isEffective = effective;
        Paint();
    }

    public void setAvailability(bool available, bool effective)
    {
        if (available == isAvailable && isEffective == effective) return;
        isAvailable = available;
        isEffective = effective;
        Paint();
    }

    public void setTimerProgress(float p)
    {
        if (p == progress) return;
        progress = p;
        if (powerCostTimerImage != null) powerCostTimerImage.FillAmount = p;
    }

    private void Paint()
    {
        var border = !isAvailable ? TurnRibbonHandler.cardUnavailableColor
            : isEffective == false ? TurnRibbonHandler.cardNotEffectiveColor : TurnRibbonHandler.cardAvailableColor;
        if (cardBorder != null) cardBorder.Color = border;
        if (powerCost != null) powerCost.Color = isAvailable ? Color.White : new Color(0.55f, 0.6f, 0.62f, 1f);
    }
}
