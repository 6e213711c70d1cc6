/*
 * Checks the number on the bounty-road badge by building three rewards at 10, 20 and 30 CP with a
 * claim entry for each, then counting against a best CP.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Core;

namespace Racer.Game.Tests.BountyRoad;

/// <summary>The main menu's bounty-road badge: the rewards that wait to be claimed.</summary>
public sealed class BountyRoadBadgeTests
{
    [Theory]
    [InlineData("10", 25, 1)]
    [InlineData("", 25, 2)]
    [InlineData("", 5, 0)]
    [InlineData("10,20", 40, 1)]
    // Claimed rewards are passed over wherever they stand.
    [InlineData("30", 25, 2)]
    public void The_badge_counts_the_unclaimed_rewards_up_to_the_best_CP(string claimed, int highest, int count)
    {
        var rewards = new List<Reward> { Reward(10), Reward(20), Reward(30) };
        var claims = new PlayerRewards();
        // Claimed or not, each reward gets an entry, so the count has to read wasClaimed. With
        // "30" claimed and a best of 25, 10 and 20 remain: 2.
        foreach (var r in rewards)
            claims.claimedRewardList.Add(new PlayerRewardClaim { uniqueID = r.uniqueID, cpsReq = r.cpsReq, wasClaimed = claimed.Split(',').Contains(r.cpsReq.ToString()) });
        Assert.Equal(count, SagaMapIndicator.Count(rewards, claims, highest));
    }

    private static Reward Reward(int cps) => new() { uniqueID = "R" + cps, cpsReq = cps, rewardCategory = rewardCategory.currency, quantity = 10 };
}
