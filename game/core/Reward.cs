namespace Racer.Game.Core;

/// <summary>One reward of a reward list: its identity, the points that reach it and what it grants.</summary>
public sealed class Reward
{
    public string rewardNameID = "";
    public string uniqueID = "";
    public string descriptionID = "";
    public int quantity;
    public int cpsReq;
    public rewardCategory rewardCategory;
    public LootBoxType lootBoxType;
    public HeroName heroName;
    public CardName cardName;
    public Currency currency;
}
