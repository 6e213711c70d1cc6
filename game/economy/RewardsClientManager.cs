using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>The client side of the bounty-road rewards.</summary>
// Minimal: the claim list is only completed and its first unclaimed reward worked out, until the reward lists land with the economy.
public sealed class RewardsClientManager : SingletonBehaviour<RewardsClientManager>
{
    /// <summary>The ids and required points of the normal road's rewards, in road order.</summary>
    public readonly List<PlayerRewardClaim> rewardsList = [];

    /// <summary>Fills an empty claim list with one unclaimed claim per reward, then works out the first unclaimed one.</summary>
    public void FetchActiveRewardsFromServer()
    {
        if (PlayerDataManager.Instance?.playerRewards is not { } rewards) return;
        if (rewards.claimedRewardList.Count == 0)
        {
            foreach (var reward in rewardsList) rewards.claimedRewardList.Add(new PlayerRewardClaim(reward.uniqueID, reward.cpsReq, false));
        }
        rewards.CalculateFirstUnclaimedReward();
    }
}
