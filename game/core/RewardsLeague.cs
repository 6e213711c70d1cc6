namespace Racer.Game.Core;

/// <summary>The once-only reward of reaching a league: the cards that become available, or a box, a card or coins.</summary>
public sealed class RewardsLeague
{
    public RewardLeagueCategory rewardLeagueCategory = RewardLeagueCategory.cardsUnlocked;
    public LootBoxType lootBoxType;
    public Currency currency;
    public CardName cardName;
    /// <summary>Copies or coins.</summary>
    public int quantity;
}
