using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>The main menu's bounty-road badge: how many rewards wait to be claimed, from the first unclaimed one up to the player's best CP.</summary>
public sealed class SagaMapIndicator : UIIndicator
{
    protected override void OnEnable() => updateIndicator(IndicatorSagaMap());

    public static int IndicatorSagaMap() =>
        Count(RewardsClientManager.Instance?.rewardsList.rewardListNormal ?? [], PlayerDataManager.Instance?.playerRewards,
            GameManager.Instance.playerStatistics?.getStatisticData(StatisticDataType.HIGHEST_COMPETITIVE_POINTS) ?? 0);

    /// <summary>
    /// Walking the rewards in list order, claimed ones are skipped and unclaimed ones counted while the best CP reach
    /// them; the walk stops at the first unclaimed reward beyond the best CP.
    /// </summary>
    public static int Count(IReadOnlyList<Reward> rewards, PlayerRewards? claims, int highestCompetitivePoints)
    {
        var count = 0;
        foreach (var reward in rewards)
        {
            if (claims?.WasRewardClaimed(reward.uniqueID) == true) continue;
            if (reward.cpsReq > highestCompetitivePoints) break;
            count++;
        }
        return count;
    }
}
