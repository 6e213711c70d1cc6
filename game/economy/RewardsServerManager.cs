using Racer.Platform.Mathematics;
using Racer.Platform.Storage;

namespace Racer.Game.Economy;

/// <summary>The game's own reward service: reads "NormalRewards" into the reward list and hands it out as JSON.</summary>
public sealed class RewardsServerManager : SingletonBehaviour<RewardsServerManager>
{
    public const string NORMAL_REWARDS = "NormalRewards";

    public RewardsList rewardsList = new();
    public string jsonRewardsNormal = "";
    private bool _imported;

    protected override void Start() => ImportRewards();

    public void ImportRewards()
    {
        rewardsList.rewardListNormal = ExtractCSVRewards.Instance?.ImportRewards(NORMAL_REWARDS) ?? ExtractCSVRewards.Parse(Resources.LoadText(NORMAL_REWARDS));
        jsonRewardsNormal = JsonRecord.ToJson(rewardsList);
        _imported = true;
    }

    /// <summary>Takes the rewards from a reward text in place of the shipped one.</summary>
    public void ImportRewardsFromText(string text)
    {
        rewardsList.rewardListNormal = ExtractCSVRewards.Parse(text);
        jsonRewardsNormal = JsonRecord.ToJson(rewardsList);
        _imported = true;
    }

    public string GetActiveRewardsJson()
    {
        if (!_imported) ImportRewards();
        return jsonRewardsNormal;
    }

    public int GetActiveRewardsHashcode() => StableHash.Of(GetActiveRewardsJson());
}
