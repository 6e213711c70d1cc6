using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Cards;

/// <summary>
/// The card data asset: every card with its rarity, power cost, properties and their growth per
/// level, the league that unlocks it, its flags and worth-playing conditions, the property display
/// list and the rarity colours (as "RRGGBBAA" texts). Loading checks the rules the game relies on
/// (see <see cref="Validate"/>); a fault names the file and the field.
/// </summary>
public sealed class CardsData : IHeroCardRules
{
    public const string ResourcePath = "Cards/CardsData";

    /// <summary>Cards in a new player's deck.</summary>
    public const int INITIAL_DECK_SIZE = 7;

    /// <summary>The most power a runner holds, so the most a card can cost.</summary>
    public const int MAX_POWER_COST = 10;

    public List<CardData> cardDataList = [];
    public List<CardPropertyInfos> cardPropertyInfosList = [];
    public string commonColor = "B8C4CCFF";
    public string rareColor = "F28C28FF";
    public string epicColor = "A64DFFFF";
    public string legendaryColor = "FFC61AFF";

    /// <summary>The properties each card's effect reads.</summary>
    public static readonly IReadOnlyDictionary<CardName, CardPropertyType[]> RequiredProperties = new Dictionary<CardName, CardPropertyType[]>
    {
        [CardName.Raging_Bull] = [CardPropertyType.DURATION, CardPropertyType.SPEED_MULTIPLIER, CardPropertyType.DAMAGE],
        [CardName.Stasis] = [CardPropertyType.DURATION, CardPropertyType.TAPS, CardPropertyType.RANGE],
        [CardName.Sprint] = [CardPropertyType.DURATION, CardPropertyType.SPEED_MULTIPLIER],
        [CardName.Trip_Mine] = [CardPropertyType.RADIUS, CardPropertyType.DAMAGE, CardPropertyType.DURATION],
        [CardName.Smoke_Bomb] = [CardPropertyType.DURATION],
        [CardName.Heal] = [CardPropertyType.HEALTH_REGAIN],
        [CardName.Armor] = [CardPropertyType.ARMOR],
        [CardName.Freeze] = [CardPropertyType.DURATION, CardPropertyType.TAPS, CardPropertyType.DAMAGE_PER_SECOND, CardPropertyType.RANGE],
        [CardName.Fire_wall] = [CardPropertyType.DURATION, CardPropertyType.DAMAGE],
        [CardName.Grenade] = [CardPropertyType.RADIUS, CardPropertyType.DAMAGE],
        [CardName.Shrink] = [CardPropertyType.RANGE, CardPropertyType.DURATION, CardPropertyType.RADIUS, CardPropertyType.MAX_TARGETS],
        [CardName.Sentry] = [CardPropertyType.DURATION_WITH_TIMER, CardPropertyType.AIM_RANGE, CardPropertyType.DAMAGE, CardPropertyType.HEALTH],
        [CardName.Force_Field] = [CardPropertyType.DURATION, CardPropertyType.HEIGHT, CardPropertyType.HEALTH],
        [CardName.Steal] = [],
        [CardName.Decoy] = [CardPropertyType.DURATION_WITH_TIMER],
        [CardName.Lightning] = [CardPropertyType.DAMAGE, CardPropertyType.RANGE, CardPropertyType.RADIUS, CardPropertyType.MAX_TARGETS],
        [CardName.Linked_Fate] = [CardPropertyType.DURATION_WITH_TIMER],
        [CardName.Supercharger] = [CardPropertyType.DURATION_WITH_TIMER, CardPropertyType.ENERGY_RATE_MULTIPLIER],
        [CardName.Homing_Missile] = [CardPropertyType.DAMAGE, CardPropertyType.SPEED],
        [CardName.Shockwave] = [CardPropertyType.RADIUS, CardPropertyType.DAMAGE],
        [CardName.Cloak] = [CardPropertyType.DURATION_WITH_TIMER, CardPropertyType.SPEED_MULTIPLIER],
        [CardName.Quantum_Rift] = [CardPropertyType.DAMAGE, CardPropertyType.RANGE],
        [CardName.Hack] = [CardPropertyType.DURATION, CardPropertyType.RADIUS, CardPropertyType.MAX_TARGETS],
        [CardName.Reflect] = [CardPropertyType.DURATION_WITH_TIMER],
        [CardName.Zappomatic] = [CardPropertyType.RANGE, CardPropertyType.DAMAGE, CardPropertyType.RADIUS, CardPropertyType.MAX_TARGETS],
    };

    /// <summary>The asset at <paramref name="path"/>, checked.</summary>
    /// <exception cref="DataAssetException">The asset is missing or breaks a rule.</exception>
    public static CardsData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<CardsData>(path) ?? throw new DataAssetException(file, "", "the card data is missing");
        data.Validate(file);
        return data;
    }

    /// <summary>
    /// Every card once; exactly <see cref="INITIAL_DECK_SIZE"/> initial cards, none of them a hero card;
    /// power costs 0 to 10; each card's required properties, and the properties its condition bits
    /// read; finite values; known enumeration values; colours as hex texts.
    /// </summary>
    /// <exception cref="DataAssetException">A rule is broken.</exception>
    public void Validate(string file)
    {
        foreach (var name in Enum.GetValues<CardName>())
        {
            if (name == CardName.None) continue;
            var count = cardDataList.Count(c => c.name == name);
            if (count != 1) throw new DataAssetException(file, "cardDataList", $"{count} entries for {name}; every card needs exactly one");
        }
        for (var i = 0; i < cardDataList.Count; i++) CheckCard(file, $"cardDataList[{i}]", cardDataList[i]);
        var initial = cardDataList.Count(c => c.isPartOfInitialDeck);
        if (initial != INITIAL_DECK_SIZE)
            throw new DataAssetException(file, "cardDataList", $"{initial} cards are part of the initial deck; exactly {INITIAL_DECK_SIZE} must be");
        for (var i = 0; i < cardPropertyInfosList.Count; i++)
        {
            if (!Enum.IsDefined(cardPropertyInfosList[i].type))
                throw new DataAssetException(file, $"cardPropertyInfosList[{i}].type", $"{(int)cardPropertyInfosList[i].type} is not a property type");
        }
        foreach (var (field, text) in new[] { ("commonColor", commonColor), ("rareColor", rareColor), ("epicColor", epicColor), ("legendaryColor", legendaryColor) })
        {
            if (!Color.TryParseHex(text ?? "", out _)) throw new DataAssetException(file, field, $"'{text}' is not a colour (RRGGBB or RRGGBBAA)");
        }
    }

    private static void CheckCard(string file, string at, CardData card)
    {
        if (!Enum.IsDefined(card.name) || card.name == CardName.None) throw new DataAssetException(file, $"{at}.name", $"{(int)card.name} is not a card");
        if (!Enum.IsDefined(card.rarity)) throw new DataAssetException(file, $"{at}.rarity", $"{(int)card.rarity} is not a rarity ({card.name})");
        if (!Enum.IsDefined(card.league) || card.league == League.Not_Applicable)
            throw new DataAssetException(file, $"{at}.league", $"{(int)card.league} is not a league ({card.name})");
        if (card.powerCost is < 0 or > MAX_POWER_COST)
            throw new DataAssetException(file, $"{at}.powerCost", $"{card.powerCost} is outside 0 to {MAX_POWER_COST} ({card.name})");
        if (card.isPartOfInitialDeck && card.isHeroCard)
            throw new DataAssetException(file, $"{at}.isPartOfInitialDeck", $"{card.name} is a hero card; hero cards come with their hero");
        for (var p = 0; p < card.cardProperties.Count; p++)
        {
            var prop = card.cardProperties[p];
            var where = $"{at}.cardProperties[{p}]";
            if (!Enum.IsDefined(prop.type)) throw new DataAssetException(file, $"{where}.type", $"{(int)prop.type} is not a property type ({card.name})");
            if (!float.IsFinite(prop.baseValue) || !float.IsFinite(prop.upgradeValue))
                throw new DataAssetException(file, where, $"the values of {prop.type} must be numbers ({card.name})");
        }
        if (RequiredProperties.TryGetValue(card.name, out var required))
        {
            foreach (var type in required)
            {
                if (!card.doesCardHaveThisProperty(type, out _))
                    throw new DataAssetException(file, $"{at}.cardProperties", $"{card.name} needs a {type} property");
            }
        }
        foreach (var (conditions, field) in new[] { (card.conditionsEfficienciesCardPLAYER, "conditionsEfficienciesCardPLAYER"), (card.conditionsEfficienciesCardBOT, "conditionsEfficienciesCardBOT") })
        {
            var missing = MissingForConditions(card, conditions.ModeCompetition);
            if (missing != null) throw new DataAssetException(file, $"{at}.{field}.ModeCompetition", $"{card.name}: {missing}");
        }
    }

    // What a set bit needs of the card to be testable, or null when the card has it.
    private static string? MissingForConditions(CardData card, ConditionsEfficienciesCardsCOMP bits)
    {
        bool Has(CardPropertyType t) => card.doesCardHaveThisProperty(t, out _);
        var range = card.name == CardName.Sentry ? CardPropertyType.AIM_RANGE : CardPropertyType.RANGE;
        if ((bits & ConditionsEfficienciesCardsCOMP.IsThereNearTargetWithinCardRange) != 0 && !Has(range))
            return $"the near-target bit needs a {range} property";
        if ((bits & ConditionsEfficienciesCardsCOMP.IsThereABestTargetWithinRange) != 0 && !Has(CardPropertyType.RANGE))
            return "the best-target bit needs a RANGE property";
        if ((bits & ConditionsEfficienciesCardsCOMP.IsTargetWithinBlastRadius) != 0 && !Has(CardPropertyType.RADIUS))
            return "the blast-radius bit needs a RADIUS property";
        if ((bits & ConditionsEfficienciesCardsCOMP.IsTargetInFront) != 0 && card.getCardPropertyTargetType() != CardPropertyTargetType.IN_FRONT)
            return "the target-in-front bit needs a TARGET property aimed IN_FRONT";
        if ((bits & ConditionsEfficienciesCardsCOMP.HealthNotFull) != 0 && !Has(CardPropertyType.HEALTH_REGAIN))
            return "the health bit needs a HEALTH_REGAIN property";
        if ((bits & ConditionsEfficienciesCardsCOMP.ArmorNotFull) != 0 && !Has(CardPropertyType.ARMOR))
            return "the armour bit needs an ARMOR property";
        return null;
    }

    bool IHeroCardRules.isHeroCard(CardName card) => cardDataList.Exists(c => c.name == card && c.isHeroCard);

    int? IHeroCardRules.maxCardLevel(CardName card) =>
        cardDataList.Find(c => c.name == card) is { } data ? CardManager.getMaxCardLevelForThisRarity(data.rarity) : null;

    /// <summary>One card.</summary>
    public sealed class CardData
    {
        // First property of each type, filled as they are asked for.
        private readonly Dictionary<CardPropertyType, CardProperty> _cardPropertyByTypeDictionary = [];

        /// <summary>A label for people editing the data.</summary>
        public string cardName = "";
        public CardName name;
        public CardRarity rarity;
        [NotStored] public Sprite? icon;
        public List<CardProperty> cardProperties = [];
        [NotStored] public Sprite? secondaryIcon;
        /// <summary>Power points spent to play it.</summary>
        public int powerCost;
        public bool isPartOfInitialDeck;
        /// <summary>Reserved to one hero; left out of the league lists.</summary>
        public bool isHeroCard;
        /// <summary>May be dealt to co-operative bot decks.</summary>
        public bool isUsefulInCoop;
        /// <summary>The league at which the card unlocks.</summary>
        public League league;
        [NotStored] public RectTransform? rectTransform;
        /// <summary>The hand's stolen mark, run-time only.</summary>
        [NotStored] public bool isStolenCard;
        [NotStored] public Material? cardMaterial;
        /// <summary>The effect acts on its caster.</summary>
        public bool affectsPlayerDirectly;
        /// <summary>The hand plays the runner's tool animation first.</summary>
        public bool usesOmniToolAnimation;
        public ConditionsEfficiencies conditionsEfficienciesCardPLAYER = new();
        public ConditionsEfficiencies conditionsEfficienciesCardBOT = new();

        /// <summary>base + upgrade × min(level, the rarity's maximum) of the first property of that type; 0 when the card has none.</summary>
        public float getCardPropertyValue(CardPropertyType type, int level)
        {
            if (!doesCardHaveThisProperty(type, out var property)) return 0f;
            var capped = Math.Min(level, CardManager.getMaxCardLevelForThisRarity(rarity));
            return property!.baseValue + property.upgradeValue * capped;
        }

        public bool doesCardHaveThisProperty(CardPropertyType type, out CardProperty? property)
        {
            if (_cardPropertyByTypeDictionary.TryGetValue(type, out var cached) && cardProperties.Contains(cached))
            {
                property = cached;
                return true;
            }
            property = cardProperties.Find(p => p.type == type);
            if (property == null) return false;
            _cardPropertyByTypeDictionary[type] = property;
            return true;
        }

        public CardProperty? GetCardProperty(CardPropertyType type) => doesCardHaveThisProperty(type, out var p) ? p : null;

        /// <summary>The aim of the TARGET property; NOT_APPLICABLE without one.</summary>
        public CardPropertyTargetType getCardPropertyTargetType() =>
            GetCardProperty(CardPropertyType.TARGET)?.targetType ?? CardPropertyTargetType.NOT_APPLICABLE;
    }

    /// <summary>One numeric property: its value at level n is baseValue + upgradeValue × min(n, rarity maximum).</summary>
    public sealed class CardProperty
    {
        public string name = "";
        public CardPropertyType type;
        public CardPropertyMode mode;
        public float baseValue;
        public float upgradeValue;
        public CardPropertyTargetType targetType;
        /// <summary>Shown on the card screens.</summary>
        public bool exposeProperty;
    }

    /// <summary>How a property type is shown.</summary>
    public sealed class CardPropertyInfos
    {
        public string name = "";
        public CardPropertyType type;
        [NotStored] public Sprite? icon;
        public bool exposeDecimals;
    }

    /// <summary>The worth-playing bits for competition and co-operative races.</summary>
    public sealed class ConditionsEfficiencies
    {
        public ConditionsEfficienciesCardsCOMP ModeCompetition;
        public ConditionsEfficienciesCardsCOOP ModeCoop;
    }
}
