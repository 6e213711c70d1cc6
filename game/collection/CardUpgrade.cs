using System.Collections;
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The panel over the details after an upgrade: the old and new level, the copies bar spending the
/// copies, the properties counting up to their new values and a burst of sparks. A press anywhere closes it.
/// </summary>
public sealed class CardUpgrade : Behaviour, IPointerDownHandler
{
    /// <summary>Raised as a press closes the panel, with (CARD_UPGRADE_COMPLETED, None): the menu tutorial's upgrade step ends with it.</summary>
    public static event Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent? triggerTutorialEvent { add => _triggerTutorialEvent.Add(value); remove => _triggerTutorialEvent.Remove(value); }

    private static readonly EngineEvent<Racer.Game.Ui.ButtonEventHandler.TriggerTutorialEvent> _triggerTutorialEvent = new();

    public const float SPARKS_DURATION = 0.8f;

    /// <summary>The sparks' picture, burst once each time the panel opens.</summary>
    public Image? sparksAnimation;
    public Text? cardName;
    public GameObject? card;
    public GameObject? progressBar;
    public Image? cardLevelBackground;
    public Text? cardOldLevelText;
    public Text? cardNewLevelText;
    public GameObject? verticalLayoutCardPropertyUpTo3;
    public CardProperty[] cardPropertiesListUpTo3 = [];
    public GameObject? verticalLayoutCardPropertyLessThan3;
    public CardProperty[] cardPropertiesListLessThan3 = [];

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Opens the panel for a card just upgraded (the entry holds its new level).</summary>
    public void ConfigureUpgradePanel(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData? cardData)
    {
        GameObject.SetActive(true);
        if (cardData == null) return;
        ConfigureCard(playerCardData, cardData);
        ConfigureCardProperties(playerCardData, cardData, true);
        StartRoutine(playAnimation());
    }

    public void ConfigureCard(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData cardData)
    {
        if (cardName != null) cardName.Value = CardUI.LocalizedName(cardData.name);
        card?.GetComponent<CardUI>()?.ConfigureCard(cardData, playerCardData);
        var spent = Math.Max(0, CardManager.Instance?.getNumberOfCardsRequiredForUpgrade(playerCardData.level, cardData.rarity) ?? 0);
        progressBar?.GetComponent<ConfigureCardProgressBar>()?.UpdateCardProgressBar(playerCardData, cardData, playerCardData.quantity + spent, playerCardData.quantity);
        if (cardLevelBackground != null) cardLevelBackground.Color = CardFaceArt.RarityColour(cardData.rarity).WithAlpha(0.7f);
        if (cardOldLevelText != null) cardOldLevelText.Value = (playerCardData.level - 1).ToString(CultureInfo.InvariantCulture);
        if (cardNewLevelText != null) cardNewLevelText.Value = playerCardData.level.ToString(CultureInfo.InvariantCulture);
    }

    public void ConfigureCardProperties(PlayerDeck.PlayerCardData playerCardData, CardsData.CardData cardData, bool canUpgrade) =>
        CardDetails.ConfigurePropertyRows(playerCardData, cardData, canUpgrade, verticalLayoutCardPropertyUpTo3, cardPropertiesListUpTo3, verticalLayoutCardPropertyLessThan3, cardPropertiesListLessThan3);

    public IEnumerator playAnimation()
    {
        yield return Wait.EndOfFrame;
        if (sparksAnimation == null) yield break;
        var t = sparksAnimation.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.2f);
        sparksAnimation.Color = sparksAnimation.Color.WithAlpha(1f);
        t.TweenScale(1.4f, SPARKS_DURATION).SetEase(Ease.OutCubic);
        sparksAnimation.TweenFade(0f, SPARKS_DURATION).SetEase(Ease.InCubic);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _triggerTutorialEvent.Handlers?.Invoke(MenuTutorialEvent.CARD_UPGRADE_COMPLETED, CardName.None);
        GameObject.SetActive(false);
    }
}
