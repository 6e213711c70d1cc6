using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Cards;

/// <summary>
/// The card catalogue: lookups by <see cref="CardName"/>, the default cards, bot decks, league lists,
/// rarity colours and the three upgrade tables read from "CardsUpgrade/" (copies, coins and
/// experience per level reached, one column per rarity). Exists once and survives scene loads; a later
/// copy destroys its object as it wakes. Lists that the Parts call "none" come back empty.
/// </summary>
public sealed class CardManager : SingletonBehaviour<CardManager>, ICardValues, IDeckCatalogue
{
    public const int CARDS_IN_TURN_RIBBON = 4;
    public const char UNLOCKED_CARDS_SEPARATOR = ',';
    public const int CARDS_IN_BOT_DECK_DRAW = 7;

    private readonly Dictionary<CardName, CardsData.CardData> _cardDataByCardNameDictionary = [];
    private readonly Dictionary<int, List<int>> _numberOfCardsRequiredForUpgrade = [];
    private readonly Dictionary<int, List<int>> _coinsRequiredForUpgrade = [];
    private readonly Dictionary<int, List<int>> _xpGainedAfterUpgrading = [];
    private readonly string _cardsUpgradeFileFolder = "CardsUpgrade/";
    private readonly string _cardsDupesCostFile = "CardDupesCost";
    private readonly string _cardsSCCostFile = "CardSCCost";
    private readonly string _cardsUpgradeXPFile = "CardUpgradeXP";
    private bool tablesRead;

    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public CardsData cardsData = new();

    public List<CardsData.CardData> cardDataList = [];
    public List<CardsData.CardPropertyInfos> cardPropertyIconList = [];
    public Color commonColor;
    public Color rareColor;
    public Color epicColor;
    public Color legendaryColor;

    protected override void AwakeSingle()
    {
        cardDataList = cardsData.cardDataList;
        cardPropertyIconList = cardsData.cardPropertyInfosList;
        commonColor = Hex(cardsData.commonColor);
        rareColor = Hex(cardsData.rareColor);
        epicColor = Hex(cardsData.epicColor);
        legendaryColor = Hex(cardsData.legendaryColor);
        foreach (var card in cardDataList) _cardDataByCardNameDictionary[card.name] = card;
    }

    protected override void Start() => ReadTables();

    /// <summary>Reads the three upgrade tables (once); lookups do it themselves when asked before the component starts.</summary>
    public void ReadTables()
    {
        if (tablesRead) return;
        tablesRead = true;
        // A bad cell stops the reading there: later tables stay empty.
        _ = ReadTable(_cardsDupesCostFile, _numberOfCardsRequiredForUpgrade)
            && ReadTable(_cardsSCCostFile, _coinsRequiredForUpgrade)
            && ReadTable(_cardsUpgradeXPFile, _xpGainedAfterUpgrading);
    }

    private bool ReadTable(string file, Dictionary<int, List<int>> table)
    {
        var path = _cardsUpgradeFileFolder + file;
        var rows = csvLoader.ReadCSVFile(path);
        if (rows.Count == 0) Log.Warn($"The card upgrade table '{path}' is missing or empty.");
        for (var level = 0; level < rows.Count; level++)
        {
            var cells = new List<int>(4);
            for (var c = 1; c < rows[level].Count; c++)
            {
                if (!int.TryParse(rows[level][c].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    Log.Error($"The card upgrade table '{path}': row of level {level}, cell {c + 1} ('{rows[level][c]}') is not a whole number; the reading stopped there.");
                    return false;
                }
                cells.Add(n);
            }
            table[level] = cells;
        }
        return true;
    }

    public bool doesCardExist(CardName name, out CardsData.CardData? card) => _cardDataByCardNameDictionary.TryGetValue(name, out card);

    public CardsData.CardData? getCardByName(CardName name) => _cardDataByCardNameDictionary.GetValueOrDefault(name);

    float? ICardValues.getCardPropertyValue(CardName card, CardPropertyType type, int level) => getCardByName(card)?.getCardPropertyValue(type, level);

    public List<CardsData.CardData> getAllCards() => cardDataList;

    public int getTotalNumberOfCards() => cardDataList.Count;

    public Sprite? GetCardIcon(CardName name) => cardDataList.LastOrDefault(c => c.name == name)?.icon;

    public CardRarity GetCardRarity(CardName name) => cardDataList.LastOrDefault(c => c.name == name)?.rarity ?? CardRarity.COMMON;

    /// <summary>11 − 2 × rarity; 0 for any other value.</summary>
    public static int getMaxCardLevelForThisRarity(CardRarity rarity) => IDeckCatalogue.getMaxCardLevelForThisRarity(rarity);

    public static bool isCardAtMaxLevel(int level, CardRarity rarity) => level == getMaxCardLevelForThisRarity(rarity);

    public Color getCardColorValue(CardRarity rarity) => rarity switch
    {
        CardRarity.RARE => rareColor,
        CardRarity.EPIC => epicColor,
        CardRarity.LEGENDARY => legendaryColor,
        _ => commonColor,
    };

    /// <summary>The rarity colour as eight hexadecimal digits: red, green, blue, alpha.</summary>
    public string getCardColorHexValue(CardRarity rarity)
    {
        var c = getCardColorValue(rarity);
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }

    public static Color getCardUpgradeColor(CardUpgradeColor state) => state switch
    {
        CardUpgradeColor.NOT_ENOUGH_CARDS_TO_UPGRADE => Color.Blue,
        CardUpgradeColor.ENOUGH_CARDS_TO_UPGRADE => Color.Green,
        CardUpgradeColor.MAXED_OUT => Color.Red,
        _ => Color.White,
    };

    public Sprite? getCardPropertyIcon(CardPropertyType type) => cardPropertyIconList.Find(i => i.type == type)?.icon;

    public bool IsCardPropertyHasDecimals(CardPropertyType type) => cardPropertyIconList.Find(i => i.type == type)?.exposeDecimals ?? false;

    /// <summary>The unit shown after a value.</summary>
    public static string getCardPropertyValueType(CardPropertyType type) => type switch
    {
        CardPropertyType.RANGE or CardPropertyType.RADIUS or CardPropertyType.AIM_RANGE or CardPropertyType.HEIGHT => "m",
        CardPropertyType.DURATION => "sec.",
        CardPropertyType.SPEED => "m/s",
        _ => "",
    };

    /// <summary>Copies consumed by the upgrade to <paramref name="level"/> (−1: none are counted); 0 when the table lacks the cell.</summary>
    public int getNumberOfCardsRequiredForUpgrade(int level, CardRarity rarity) => Cell(_numberOfCardsRequiredForUpgrade, level, rarity);

    /// <summary>Coins paid for the upgrade to <paramref name="level"/>; 0 when the table lacks the cell.</summary>
    public int getCoinsRequiredForUpgrade(int level, CardRarity rarity) => Cell(_coinsRequiredForUpgrade, level, rarity);

    /// <summary>Experience granted when a card reaches <paramref name="level"/>; 0 when the table lacks the cell.</summary>
    public int getXPGainedAfterUpgrading(int level, CardRarity rarity) => Cell(_xpGainedAfterUpgrading, level, rarity);

    /// <summary>Both the copies and the coin tables hold a cell for the upgrade to <paramref name="level"/>; without them the card cannot go there.</summary>
    public bool hasUpgradeValues(int level, CardRarity rarity) =>
        HasCell(_numberOfCardsRequiredForUpgrade, level, rarity) && HasCell(_coinsRequiredForUpgrade, level, rarity);

    /// <summary>The copies the next upgrade needs (the row of min(level + 1, maximum)); −1 reads as 0.</summary>
    public int GetCardsNeededForUpgrade(PlayerDeck.PlayerCardData owned, CardsData.CardData card)
    {
        var level = Math.Min(owned.level + 1, getMaxCardLevelForThisRarity(card.rarity));
        return Math.Max(0, getNumberOfCardsRequiredForUpgrade(level, card.rarity));
    }

    /// <summary>The copies from level 1 to the rarity's maximum (the cells of levels 2 to the maximum).</summary>
    public float GetCardsNeededForUpgradeToMaxLevel(CardsData.CardData card)
    {
        var total = 0f;
        var max = getMaxCardLevelForThisRarity(card.rarity);
        for (var level = 2; level <= max; level++) total += Math.Max(0, getNumberOfCardsRequiredForUpgrade(level, card.rarity));
        return total;
    }

    public List<CardsData.CardData> getAllDefaultCards() => cardDataList.FindAll(c => c.isPartOfInitialDeck);

    CardRarity? IDeckCatalogue.getCardRarity(CardName card) => getCardByName(card)?.rarity;

    int IDeckCatalogue.getCardPowerCost(CardName card) => getCardByName(card)?.powerCost ?? 0;

    float IDeckCatalogue.GetCardsNeededForUpgradeToMaxLevel(CardName card) => getCardByName(card) is { } c ? GetCardsNeededForUpgradeToMaxLevel(c) : 0f;

    IEnumerable<(CardName name, bool isHeroCard)> IDeckCatalogue.getAllCardNames() => cardDataList.Select(static c => (c.name, c.isHeroCard));

    IEnumerable<(CardName name, bool isHeroCard)> IDeckCatalogue.getAllDefaultCardNames() => getAllDefaultCards().Select(static c => (c.name, c.isHeroCard));

    public List<CardsData.CardData> getTutorialCardsThatAreNotDefault() => cardDataList.FindAll(c => !c.isPartOfInitialDeck && c.league == League.Tutorial);

    public List<CardsData.CardData> getAllCardsForLeague(League league) => cardDataList.FindAll(c => c.league == league && !c.isHeroCard);

    public List<CardsData.CardData> getAllCardsForLeagueBelow(League league) => cardDataList.FindAll(c => c.league <= league && !c.isHeroCard);

    /// <summary>The cards of that league or lower, hero cards included, that the player's deck holds.</summary>
    public List<CardsData.CardData> getAllCardsUnlocksForLeagueBelow(League league)
    {
        var deck = GameManager.Instance.playerDeck;
        return deck == null ? [] : cardDataList.FindAll(c => c.league <= league && deck.doesCardExist(c.name, out _));
    }

    public string getAllCardsForLeagueAsString(League league) =>
        string.Join(UNLOCKED_CARDS_SEPARATOR, getAllCardsForLeague(league).Select(static c => c.name.ToString()));

    /// <summary>A bot deck: 7 different non-hero cards of that league or lower, drawn at random; empty when fewer qualify.</summary>
    public List<CardsData.CardData> getSevenCardsUpToThisLeague(League league) => DrawSeven(getAllCardsForLeagueBelow(league));

    /// <summary>The same among the cards useful in the co-operative modes, or the competition draw when fewer than 7 are.</summary>
    public List<CardsData.CardData> getSevenCoopCardsUpToThisLeague(League league)
    {
        var coop = getAllCardsForLeagueBelow(league).FindAll(c => c.isUsefulInCoop);
        return coop.Count >= CARDS_IN_BOT_DECK_DRAW ? DrawSeven(coop) : getSevenCardsUpToThisLeague(league);
    }

    private static List<CardsData.CardData> DrawSeven(List<CardsData.CardData> candidates)
    {
        if (candidates.Count < CARDS_IN_BOT_DECK_DRAW) return [];
        var drawn = new List<CardsData.CardData>(CARDS_IN_BOT_DECK_DRAW);
        for (var i = 0; i < CARDS_IN_BOT_DECK_DRAW; i++)
        {
            var index = SharedRandom.Range(0, candidates.Count);
            drawn.Add(candidates[index]);
            candidates.RemoveAt(index);
        }
        return drawn;
    }

    /// <summary>A random card of that rarity unlocked at or below the league; None when there is none.</summary>
    public CardName getRandomCard(League current, CardRarity rarity)
    {
        var candidates = cardDataList.FindAll(c => c.rarity == rarity && c.league <= current);
        return candidates.Count == 0 ? CardName.None : candidates[SharedRandom.Range(0, candidates.Count)].name;
    }

    /// <summary>The player's deck gets every card of exactly that league it lacks, at level 1 with no copies, not found.</summary>
    public void unlocksCardsForLeague(League league) => Unlock(getAllCardsForLeague(league), isNew: false);

    /// <summary>The same for the cards of that league and below, marked new.</summary>
    public void unlocksAllCardsForLeagueBelow(League league) => Unlock(getAllCardsForLeagueBelow(league), isNew: true);

    private static void Unlock(List<CardsData.CardData> cards, bool isNew)
    {
        if (GameManager.Instance.playerDeck is not { } deck) return;
        foreach (var card in cards)
        {
            if (deck.doesCardExist(card.name, out _)) continue;
            deck.ConfigurePlayerCardData(card.name, 1, 0, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, card.isHeroCard, isNew, false);
        }
    }

    /// <summary>
    /// A reward screen's card: after the end of the frame, the amount, name, rarity colours and text,
    /// the copies bar counting from the copies before the grant to the copies now (when the player owns
    /// the card), then the card cell. Nothing for a card the catalogue lacks.
    /// </summary>
    public IEnumerator AddCards(CardName cardName, int quantity, ICardRewardWidgets widgets)
    {
        yield return Wait.EndOfFrame;
        if (!doesCardExist(cardName, out var card) || card == null) yield break;
        var texts = LocalizationManager.Instance;
        var colour = getCardColorValue(card.rarity);
        if (widgets.AmountText != null) widgets.AmountText.Value = "x" + quantity.ToString(CultureInfo.InvariantCulture);
        if (widgets.Title != null) widgets.Title.Value = texts.getText("CARD_NAME_" + cardName.ToString().ToUpperInvariant());
        if (widgets.RarityBackground != null) widgets.RarityBackground.Color = colour.WithAlpha(0.7f);
        if (widgets.LevelBackground != null) widgets.LevelBackground.Color = colour.WithAlpha(0.7f);
        if (widgets.RarityIcon != null) widgets.RarityIcon.Color = colour;
        if (widgets.RarityText != null) widgets.RarityText.Value = texts.getText("CARD_RARITY_" + card.rarity);
        var owned = GameManager.Instance.playerDeck?.getCardByName(cardName);
        if (owned != null) widgets.UpdateProgressBar(owned, card, owned.quantity - quantity, owned.quantity);
        widgets.ConfigureCard(card, owned);
    }

    private bool HasCell(Dictionary<int, List<int>> table, int level, CardRarity rarity)
    {
        ReadTables();
        var column = (int)rarity;
        return table.TryGetValue(level, out var row) && column >= 0 && column < row.Count;
    }

    private int Cell(Dictionary<int, List<int>> table, int level, CardRarity rarity)
    {
        ReadTables();
        var column = (int)rarity;
        return table.TryGetValue(level, out var row) && column >= 0 && column < row.Count ? row[column] : 0;
    }

    private static Color Hex(string text) => Color.TryParseHex(text ?? "", out var c) ? c : Color.White;
}
