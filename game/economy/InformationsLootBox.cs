/*
 * Collects rows through AddInfo until GetJson serialises the whole object;
 * InventoryManager.GetInformationLootBoox returns that text, built from an instance without rows
 * when no catalogue row matches.
 */
namespace Racer.Game.Economy;

/// <summary>The contents summary of a box type: stacks and card counts.</summary>
public sealed class InformationsLootBox
{
    public List<InformationsLootBoxData> informationsLootBoxes = [];

    public void AddInfo(InformationsLootBoxData row) => informationsLootBoxes.Add(row);

    /// <summary>
    /// Returns the live list, not a copy, so a caller's edits change this summary too.
    /// </summary>
    public List<InformationsLootBoxData> GetInfoList() => informationsLootBoxes;

    public string GetJson() => JsonRecord.ToJson(this);

    public sealed class InformationsLootBoxData
    {
        public string nameLootBox = "";
        public string itemID = "";
        public int stacks;
        public int totalAmount;
        public int fixedRewardAmount;
    }
}
