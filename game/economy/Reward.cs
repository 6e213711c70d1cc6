using Racer.Game.Cards;
using Racer.Game.Collection;

namespace Racer.Game.Economy;

/// <summary>One reward of a reward text: what it gives and at how many competitive points it is reached.</summary>
public sealed class Reward
{
    public string rewardNameID = "";
    public string uniqueID = "";
    public string descriptionID = "";
    public int quantity;
    public int cpsReq;
    public rewardCategory rewardCategory = rewardCategory.invalid;
    public LootBoxType lootBoxType;
    public HeroName heroName;
    public CardName cardName;
    public Currency currency;
}
