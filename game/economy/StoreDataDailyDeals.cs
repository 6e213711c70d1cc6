using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>The daily deals' data asset: slots on screen, the slots a player level opens and the coin price of a card by rarity.</summary>
public sealed class StoreDataDailyDeals
{
    public const string ResourcePath = "Store/StoreDataDailyDeals";

    public sealed class SlotsAvailable
    {
        public int m_playerLevel;
        public int m_numberOfSlots;
    }

    public sealed class CardPriceByRarity
    {
        public CardRarity m_cardRarity;
        public int m_price;
    }

    public int m_slotsMax;
    public List<SlotsAvailable> m_slotsAvailableAtLevel = [];
    public List<CardPriceByRarity> m_cardPriceByRarity = [];

    /// <summary>The shipped asset; a missing or broken one names its file.</summary>
    public static StoreDataDailyDeals Load()
    {
        var data = Resources.Load<StoreDataDailyDeals>(ResourcePath) ?? throw new DataAssetException(ResourcePath + ".json", "", "the daily-deal data is missing");
        if (data.m_slotsMax is < 0 or > 12) throw new DataAssetException(ResourcePath + ".json", "m_slotsMax", "must be from 0 to 12");
        for (var i = 1; i < data.m_slotsAvailableAtLevel.Count; i++)
        {
            if (data.m_slotsAvailableAtLevel[i].m_playerLevel <= data.m_slotsAvailableAtLevel[i - 1].m_playerLevel)
                throw new DataAssetException(ResourcePath + ".json", $"m_slotsAvailableAtLevel[{i}]", "levels must rise");
        }
        if (data.m_cardPriceByRarity.Exists(static r => r.m_price < 0))
            throw new DataAssetException(ResourcePath + ".json", "m_cardPriceByRarity", "a price is negative");
        return data;
    }

    /// <summary>Slots at a level: 0 below the first row, the row's count from its level up, the maximum from the last row's level.</summary>
    public int GetExpectedAvailableSlotsNumber(int playerLevel)
    {
        var rows = m_slotsAvailableAtLevel;
        if (rows.Count == 0 || playerLevel < rows[0].m_playerLevel) return 0;
        if (playerLevel >= rows[^1].m_playerLevel) return m_slotsMax;
        for (var i = rows.Count - 2; i >= 0; i--)
        {
            if (playerLevel >= rows[i].m_playerLevel) return rows[i].m_numberOfSlots;
        }
        return 0;
    }

    /// <summary>The coin price of a card of that rarity: the first row of it, or 0.</summary>
    public int PriceOf(CardRarity rarity) => m_cardPriceByRarity.Find(r => r.m_cardRarity == rarity)?.m_price ?? 0;
}
