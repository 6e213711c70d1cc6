using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Economy;

/// <summary>
/// Claims a bounty-road reward and grants it, once: an id without a claim, or one already claimed,
/// grants nothing. The claim and everything granted (a hero with its card and emotes, a box drawn and opened at
/// once with what it holds) reach the store in one save.
/// </summary>
public static class RewardGrant
{
    public const int SMALL_BOX_HOURS = 3;
    public const int MEDIUM_BOX_HOURS = 8;
    public const int LARGE_BOX_HOURS = 12;

    public enum Outcome { Granted, NotClaimable }

    /// <param name="camera">The camera the opened box is seen through (the road's).</param>
    public static Outcome ClaimAndGrant(Reward reward, Camera? camera = null)
    {
        var gm = GameManager.Instance;
        if (PlayerDataManager.Instance?.playerRewards is not { } rewards || reward == null) return Outcome.NotClaimable;
        if (rewards.GetClaimedReward(reward.uniqueID) is not { wasClaimed: false }) return Outcome.NotClaimable;
        // A box opens at once; without the loot-box client it could not, so the reward waits.
        if (reward.rewardCategory == rewardCategory.lootBox && LootBoxClientManager.Instance == null) return Outcome.NotClaimable;
        using var save = PlayerStatsManager.Instance.holdSaves();
        if (!rewards.TryHoldClaim(reward.uniqueID)) return Outcome.NotClaimable;
        Grant(reward, gm, camera);
        rewards.serializePlayerRewards(true);
        return Outcome.Granted;
    }

    public static int HoursToUnlock(LootBoxType type)
    {
        var name = type.ToString();
        if (name.Contains("LARGE", StringComparison.Ordinal)) return LARGE_BOX_HOURS;
        if (name.Contains("MEDIUM", StringComparison.Ordinal)) return MEDIUM_BOX_HOURS;
        return SMALL_BOX_HOURS;
    }

    private static void Grant(Reward reward, GameManager gm, Camera? camera)
    {
        switch (reward.rewardCategory)
        {
            case rewardCategory.lootBox:
                LootBoxClientManager.Instance?.requestLootBox(reward.lootBoxType, camera);
                break;
            case rewardCategory.hero:
                GrantHero(reward.heroName, gm);
                break;
            case rewardCategory.card when gm.playerDeck is { } deck && deck.getCardByName(reward.cardName) is { } entry:
                deck.changeCardQuantity(entry, reward.quantity);
                break;
            case rewardCategory.currency when gm.playerInventory is { } wallet:
                if (reward.currency == Currency.soft_currency) wallet.addCoins(reward.quantity);
                else if (reward.currency == Currency.hard_currency) wallet.addGems(reward.quantity);
                break;
        }
    }

    private static void GrantHero(HeroName hero, GameManager gm)
    {
        gm.playerHeroes?.unlockHero(hero);
        if (Enum.TryParse<EmoteCollection>("HERO_" + hero.ToString().ToUpperInvariant(), out var collection)
            && IEmoteCatalogue.Instance is { } emotes && gm.playerEmotes is { } owned)
        {
            owned.UnlockEmoteCollection(emotes.getEmoteCollection(collection));
            owned.serializePlayerEmotes(false);
        }
        var card = IHeroCatalogue.Instance?.getHeroCard(hero) ?? CardName.None;
        if (card != CardName.None) gm.playerDeck?.ConfigurePlayerCardData(card, 1, 1, BattleDeck.REMOVE_FROM_ALL_BATTLE_DECKS, true, true, true);
    }

}
