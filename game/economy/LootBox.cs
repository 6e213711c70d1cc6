using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>The drawn contents of one box, sent from the service to the client as JSON.</summary>
public sealed class LootBox
{
    public List<Loot> lootList = [];

    public void addLoot(Loot loot) => lootList.Add(loot);

    public List<Loot> getLootList() => lootList;

    public string getJson() => JsonRecord.ToJson(this);

    /// <summary>One loot: a quantity of coins, gems or one card, or one player icon or voice line.</summary>
    public sealed class Loot
    {
        public LootType type;
        public int quantity;
        public CardName cardName;
        public int uniqueItemID;
        public HeroName heroName;
        public string rarity = "";
    }
}
