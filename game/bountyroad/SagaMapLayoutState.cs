using Racer.Game.Core;

namespace Racer.Game.BountyRoad;

/// <summary>What the road carries from one pattern to the next while it lays its patterns out.</summary>
public sealed class SagaMapLayoutState
{
    public RoadCell entry;
    public bool putADotOnNextPathPoint = true;
    public int startCompetitivePoints;
    public int leagueIndex;
    public int normalRewardIndex;
    public int seasonPassRewardIndex;
    public int challengeRewardIndex;
    public List<LeaguesData.SectorData> leagues = [];
    public List<Reward> normalRewards = [];
    public List<Reward> seasonPassRewards = [];
    public List<Reward> challengeRewards = [];
    public Dictionary<Reward, Vector3> rewardToWorldLocation = new(ReferenceEqualityComparer.Instance);
}
