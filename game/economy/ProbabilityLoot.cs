namespace Racer.Game.Economy;

/// <summary>The odds of a box type: one row per rarity table or plain item.</summary>
public sealed class ProbabilityLoot
{
    public List<ProbabilityLootBox> probabilityLootBoxes = [];

    public void AddProba(ProbabilityLootBox row) => probabilityLootBoxes.Add(row);

    public List<ProbabilityLootBox> GetProbaList() => probabilityLootBoxes;

    public string GetJson() => JsonRecord.ToJson(this);

    public sealed class ProbabilityLootBox
    {
        public string nameLootBox = "";
        public string itemID = "";
        public float probability;
        public int amountMin;
        public int amountMax;
    }
}
