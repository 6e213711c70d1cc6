using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>The bounty road's rewards in road order, as the reward service hands them over in JSON.</summary>
public sealed class RewardsList
{
    public List<Reward> rewardListNormal = [];
}
