using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Bots;

/// <summary>
/// The named decks the two bots of a bot-against-bot run may race with (data/Bots/BotSimulationDatas.json).
/// Loading checks that every deck holds 8 different cards of the card catalogue at levels their rarity allows.
/// </summary>
public sealed class BotSimulationDatas
{
    public const string ResourcePath = "Bots/BotSimulationDatas";
    public const int DECK_SIZE = 8;

    public List<Deck> m_BotSimulationDecks = [];

    public IReadOnlyList<Deck> decks => m_BotSimulationDecks;

    /// <exception cref="DataAssetException">The file is missing or a deck breaks the rules above.</exception>
    public static BotSimulationDatas Load(CardsData cards, string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<BotSimulationDatas>(path) ?? throw new DataAssetException(file, "", "the bot-against-bot decks are missing");
        data.Validate(file, cards);
        return data;
    }

    /// <exception cref="DataAssetException">A deck breaks a rule.</exception>
    public void Validate(string file, CardsData cards)
    {
        for (var d = 0; d < m_BotSimulationDecks.Count; d++)
        {
            var deck = m_BotSimulationDecks[d] ?? throw new DataAssetException(file, $"m_BotSimulationDecks[{d}]", "the deck is empty");
            var at = $"m_BotSimulationDecks[{d}].m_Cards";
            if (deck.m_Cards.Count != DECK_SIZE || deck.m_Cards.Select(c => c.m_CardType).Distinct().Count() != DECK_SIZE)
                throw new DataAssetException(file, at, $"a deck holds exactly {DECK_SIZE} different cards");
            for (var c = 0; c < deck.m_Cards.Count; c++)
            {
                var card = deck.m_Cards[c];
                var row = cards.cardDataList.Find(x => x.name == card.m_CardType)
                          ?? throw new DataAssetException(file, $"{at}[{c}].m_CardType", $"{card.m_CardType} is not in the card data");
                var max = CardManager.getMaxCardLevelForThisRarity(row.rarity);
                if (card.m_Level < 1 || card.m_Level > max)
                    throw new DataAssetException(file, $"{at}[{c}].m_Level", $"{card.m_Level} is outside 1 to {max} for {card.m_CardType}");
            }
        }
    }

    /// <summary>One named deck.</summary>
    public sealed class Deck
    {
        public string m_Name = "";
        public List<Card> m_Cards = [];

        public string name => m_Name;

        public IReadOnlyList<Card> cards => m_Cards;

        /// <summary>One card of a deck, at its level.</summary>
        public sealed class Card
        {
            public CardName m_CardType;
            public int m_Level = 1;

            public CardName card => m_CardType;

            public int level => m_Level;
        }
    }
}
