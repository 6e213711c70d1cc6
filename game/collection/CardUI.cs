using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// The card widget every card screen draws with: the frame by rarity, the picture, power cost,
/// level, name, copies bar, the new label, the hero marks, a selection frame and the empty-slot look.
/// Elements a widget lacks are skipped; the frames and the widget's own button are always there.
/// </summary>
public sealed class CardUI : Behaviour, ICardCell
{
    public GameObject? _content;
    public GameObject? _heroBackgroundContent;
    public GameObject? _cardSelected;
    public GameObject? _background;
    public GameObject? _inactifBackground;
    public Image? m_cardVisual;
    public GameObject? _stackInteractive;
    public Sprite? _stackInteractiveCommon, _stackInteractiveRare, _stackInteractiveEpic, _stackInteractiveLegendary, _stackInteractiveInactive;
    public GameObject? _stack;
    public Sprite? _stackCommon, _stackRare, _stackEpic, _stackLegendary, _stackInactive;
    public GameObject? _single;
    public Sprite? _singleCommon, _singleRare, _singleEpic, _singleLegendary, _singleInactive;
    public GameObject? _power;
    public GameObject? _level;
    public Text? _levelValue;
    public Image? _levelBackground;
    public GameObject? m_newLabel;
    public GameObject? m_heroLabel;
    public GameObject? _heroName;
    public Text? _heroNameText;
    public GameObject? _cardName;
    public Text? _cardNameText;
    public Image? _cardNameBackground;
    public GameObject? m_progressBar;
    public GameObject? _iconLock;

    /// <summary>The widget's own button (on the same object).</summary>
    public Button? Button => GetComponent<Button>();

    public ConfigureCardProgressBar? ProgressBar => m_progressBar?.GetComponent<ConfigureCardProgressBar>();

    /// <summary>The card drawn last, or null.</summary>
    public CardsData.CardData? Card { get; private set; }

    /// <summary>Showing the empty-slot look.</summary>
    public bool IsInactive => _inactifBackground != null && _inactifBackground.ActiveSelf && (_content == null || !_content.ActiveSelf);

    /// <summary>Draws a card; with the player's entry also its level, new label and copies bar.</summary>
    public void ConfigureCard(CardsData.CardData cardData, PlayerDeck.PlayerCardData? playerCardData)
    {
        Card = cardData;
        _content?.SetActive(true);
        foreach (var o in new[] { _heroBackgroundContent, _cardSelected, _background, _inactifBackground, _stackInteractive, _stack, _single, _power, _level, _cardName, m_newLabel, m_heroLabel, _heroName, m_progressBar, _iconLock })
            o?.SetActive(false);

        var colour = CardManager.Instance?.getCardColorValue(cardData.rarity) ?? CardFaceArt.RarityColour(cardData.rarity);
        if (Button is { Interactable: true })
        {
            _stackInteractive?.SetActive(true);
            SetSprite(_stackInteractive, GetStackInteractiveSprite(cardData.rarity));
        }
        else
        {
            _stack?.SetActive(true);
            SetSprite(_stack, GetStackSprite(cardData.rarity));
        }
        _background?.SetActive(true);

        if (cardData.icon != null && m_cardVisual != null) m_cardVisual.Sprite = cardData.icon;
        if (playerCardData != null && m_newLabel != null && !cardData.isHeroCard) m_newLabel.SetActive(playerCardData.isNew);

        if (_power != null)
        {
            _power.SetActive(true);
            if (_power.GetComponentInChildren<Text>() is { } cost) cost.Value = cardData.powerCost.ToString(CultureInfo.InvariantCulture);
        }

        if (cardData.isHeroCard)
        {
            var hero = HeroManager.Instance?.GetHeroByCardName(cardData.name) ?? HeroName.NONE;
            m_heroLabel?.SetActive(true);
            _heroName?.SetActive(true);
            if (_heroNameText != null) _heroNameText.Value = hero.ToString();
            if (_heroBackgroundContent != null && GameManager.Instance.playerProfile?.selectedHeroName == hero)
            {
                _background?.SetActive(false);
                _inactifBackground?.SetActive(false);
                _heroBackgroundContent.SetActive(true);
            }
            _background?.SetActive(false);
            _inactifBackground?.SetActive(true);
        }

        if (playerCardData != null && _level != null)
        {
            _level.SetActive(true);
            ClampLevel(playerCardData, cardData);
            if (_levelValue != null) _levelValue.Value = string.Format(GameCulture.EnUs, Text("CARD_LEVEL"), playerCardData.level);
            if (_levelBackground != null) _levelBackground.Color = colour.WithAlpha(0.8f);
        }

        if (_cardName != null)
        {
            _cardName.SetActive(true);
            // The strip carries the card's own name as the catalogue writes it (Raging_Bull); the details panel localizes it.
            if (_cardNameText != null) _cardNameText.Value = cardData.name.ToString();
            if (_cardNameBackground != null) _cardNameBackground.Color = colour.WithAlpha(0.8f);
        }

        if (playerCardData != null && m_progressBar != null)
        {
            m_progressBar.SetActive(true);
            ProgressBar?.ConfigureProgressBar(playerCardData, cardData);
        }
    }

    /// <summary>A card still to be found: its frame and picture under the lock, and the hero mark of a hero card; nothing of an owned card.</summary>
    public void ConfigureCardNotFound(CardsData.CardData cardData)
    {
        ConfigureCard(cardData, null);
        foreach (var o in new[] { _power, _cardName, _heroName, _heroBackgroundContent }) o?.SetActive(false);
        _iconLock?.SetActive(true);
        m_heroLabel?.SetActive(cardData.isHeroCard);
    }

    /// <summary>The empty-slot look.</summary>
    public void ConfigureInactiveCard()
    {
        if (_inactifBackground == null) return;
        Card = null;
        _content?.SetActive(false);
        _inactifBackground.SetActive(true);
    }

    public void ConfigureCardSelected()
    {
        _background?.SetActive(false);
        m_progressBar?.SetActive(false);
        _cardSelected?.SetActive(true);
    }

    public void HideCardSelected()
    {
        MenuCardsCollectionManager.onCardSelected -= HideCardSelected;
        _background?.SetActive(true);
        m_progressBar?.SetActive(true);
        _cardSelected?.SetActive(false);
    }

    /// <summary>Listens for the next selection, which clears this widget's selection frame.</summary>
    public void ListenForNextSelection() => MenuCardsCollectionManager.onCardSelected += HideCardSelected;

    protected override void OnDisable() => MenuCardsCollectionManager.onCardSelected -= HideCardSelected;

    public Sprite? GetStackInteractiveSprite(CardRarity rarity) => rarity switch
    {
        CardRarity.RARE => _stackInteractiveRare,
        CardRarity.EPIC => _stackInteractiveEpic,
        CardRarity.LEGENDARY => _stackInteractiveLegendary,
        _ => _stackInteractiveCommon,
    };

    public Sprite? GetStackSprite(CardRarity rarity) => rarity switch
    {
        CardRarity.RARE => _stackRare,
        CardRarity.EPIC => _stackEpic,
        CardRarity.LEGENDARY => _stackLegendary,
        _ => _stackCommon,
    };

    public Sprite? GetSingleSprite(CardRarity rarity) => rarity switch
    {
        CardRarity.RARE => _singleRare,
        CardRarity.EPIC => _singleEpic,
        CardRarity.LEGENDARY => _singleLegendary,
        _ => _singleCommon,
    };

    /// <summary>A stored level above the rarity's maximum comes down to it, and the deck is saved.</summary>
    internal static void ClampLevel(PlayerDeck.PlayerCardData entry, CardsData.CardData card)
    {
        var max = CardManager.getMaxCardLevelForThisRarity(card.rarity);
        if (entry.level <= max) return;
        entry.level = max;
        GameManager.Instance.playerDeck?.serializePlayerDeck(true);
    }

    internal static string Text(string key) => LocalizationManager.Instance.getText(key);

    /// <summary>The card's name in the chosen language.</summary>
    public static string LocalizedName(CardName name) => Text(NameKey(name));

    public static string NameKey(CardName name) => "CARD_NAME_" + name.ToString().ToUpperInvariant();

    private static void SetSprite(GameObject? holder, Sprite? sprite)
    {
        if (sprite != null && holder?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
