using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Economy;

/// <summary>
/// The client side of the bounty-road rewards: takes the service's JSON (or the cached copy when its
/// hash is unchanged), parses it into the list every screen reads, and keeps one claim per reward in
/// the player's claim list, in reward order. A cached copy that cannot be read is set aside (see <see cref="SavedKeys"/>)
/// and the service's JSON is cached again.
/// </summary>
public sealed class RewardsClientManager : SingletonBehaviour<RewardsClientManager>, IRewardsClient
{
    public const string ACTIVE_REWARDS_HASHCODE_KEY = "ACTIVE_REWARDS_HASHCODE_KEY";
    public const string ACTIVE_REWARDS_JSON = "ACTIVE_REWARDS_JSON";

    public RewardsList rewardsList = new();

    public void FetchActiveRewardsFromServer()
    {
        var server = RewardsServerManager.Instance;
        var json = server?.GetActiveRewardsJson() ?? JsonRecord.ToJson(new RewardsList());
        var hash = server?.GetActiveRewardsHashcode() ?? 0;
        RewardsList? cached = null;
        if (SavedKeys.TryReadInt(ACTIVE_REWARDS_HASHCODE_KEY, out var stored) && stored == hash
            && SavedKeys.TryReadText(ACTIVE_REWARDS_JSON, out _, t => TryParse(t, out cached)))
        {
            rewardsList = cached!;
        }
        else
        {
            Prefs.SetInt(ACTIVE_REWARDS_HASHCODE_KEY, hash);
            Prefs.SetString(ACTIVE_REWARDS_JSON, json);
            rewardsList = TryParse(json, out var fresh) ? fresh : new RewardsList();
        }
        PopulateClaimRewardListNormal();
        PlayerDataManager.Instance?.playerRewards?.CalculateFirstUnclaimedReward();
    }

    /// <summary>
    /// Puts the normal claims in reward order: an existing claim is kept as it is, a reward without one
    /// (a new player, or a reward added since) gets an unclaimed claim; claims of no listed reward stay behind them.
    /// </summary>
    public void PopulateClaimRewardListNormal()
    {
        if (PlayerDataManager.Instance?.playerRewards is not { } rewards) return;
        var old = rewards.claimedRewardList;
        var used = new bool[old.Count];
        var merged = new List<PlayerRewardClaim>(Math.Max(old.Count, rewardsList.rewardListNormal.Count));
        foreach (var reward in rewardsList.rewardListNormal)
        {
            var at = old.FindIndex(c => c != null && c.uniqueID == reward.uniqueID);
            if (at >= 0 && used[at]) continue;
            if (at >= 0)
            {
                used[at] = true;
                merged.Add(old[at]);
            }
            else merged.Add(new PlayerRewardClaim(reward.uniqueID, reward.cpsReq, false));
        }
        for (var i = 0; i < old.Count; i++)
        {
            if (!used[i] && old[i] != null) merged.Add(old[i]);
        }
        var changed = merged.Count != old.Count || merged.Where((c, i) => !ReferenceEquals(c, old[i])).Any();
        if (!changed) return;
        rewards.claimedRewardList = merged;
        rewards.serializePlayerRewards(true);
    }

    public List<Reward> GetRewards() => rewardsList.rewardListNormal;

    private static bool TryParse(string json, out RewardsList list)
    {
        try
        {
            list = JsonRecord.FromJson<RewardsList>(json) ?? throw new JsonRecordException("", "the text holds no reward list");
            list.rewardListNormal ??= [];
            list.rewardListNormal.RemoveAll(static r => r == null);
            return true;
        }
        catch (JsonRecordException)
        {
            list = new RewardsList();
            return false;
        }
    }
}
