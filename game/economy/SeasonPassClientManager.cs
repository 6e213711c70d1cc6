using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// The client side of the seasons: caches the active season's JSON with its stable hash in the key-value
/// store, notices a new season (a hash other than the cached one) and keeps the season claims after the
/// bounty-road claims in the player's claim list. A cached copy that cannot be read is set aside (see <see cref="SavedKeys"/>)
/// and the server's season is cached again.
/// </summary>
public sealed class SeasonPassClientManager : SingletonBehaviour<SeasonPassClientManager>
{
    public const string ACTIVE_SEASON_PASS_HASHCODE_KEY = "ACTIVE_SEASON_PASS_HASHCODE_KEY";
    public const string ACTIVE_SEASON_PASS_JSON = "ACTIVE_SEASON_PASS_JSON";
    public const int CLAIMS_KEPT_UP_TO_CP = 4000;

    /// <summary>Set for the run when the fetch found a new season (number above 1) in place of the cached one.</summary>
    public static bool seasonHasChanged { get => _seasonHasChanged.Value; set => _seasonHasChanged.Value = value; }

    private static readonly EngineLocal<bool> _seasonHasChanged = new();

    public SeasonPass? activeSeasonPass;
    public SeasonPass? lastSeasonPass;

    public SeasonPass? GetActiveSeasonPass() => activeSeasonPass;

    public SeasonPass? GetLastSeasonPassActif() => lastSeasonPass;

    /// <summary>Takes the active season from the server, or the cached one when its hash has not changed.</summary>
    public void FetchActiveSeasonPassFromServer() => FetchActiveSeasonPassFromServer(SeasonPassServerManager.Instance);

    public void FetchActiveSeasonPassFromServer(SeasonPassServerManager? server)
    {
        if (server == null) return;
        var info = server.GetActiveSeasonPassInfo();
        if (info.seasonPass == null) return;
        var h = StableHash.Of(info.json);
        var s = SavedKeys.ReadInt(ACTIVE_SEASON_PASS_HASHCODE_KEY);
        string active;
        string? previous = null;
        var changed = false;
        if (h == s && SavedKeys.TryReadText(ACTIVE_SEASON_PASS_JSON, out var cached, static t => t.Length > 0 && Parse(t, quiet: true) != null)) active = cached;
        else
        {
            active = info.json;
            previous = server.GetSeasonPassJsonFromHashcode(s);
            Prefs.SetInt(ACTIVE_SEASON_PASS_HASHCODE_KEY, h);
            Prefs.SetString(ACTIVE_SEASON_PASS_JSON, active);
            Prefs.Flush();
            changed = true;
        }
        activeSeasonPass = Parse(active) ?? info.seasonPass;
        lastSeasonPass = previous == null ? null : Parse(previous);
        if (changed && activeSeasonPass.seasonNumber > 1) seasonHasChanged = true;
    }

    private static SeasonPass? Parse(string json, bool quiet = false)
    {
        try
        {
            var season = JsonRecord.FromJson<SeasonPass>(json) ?? throw new JsonRecordException("", "the text holds no season");
            season.ReadDates();
            return season;
        }
        catch (JsonRecordException e)
        {
            if (!quiet) Log.Warn($"The cached season could not be read ({e.Message}); the server's is used.");
            return null;
        }
    }

    /// <summary>
    /// Puts the active season's claims after the bounty-road claims (one per normal reward). At a season
    /// end (or when season claims are there) the old season's claims are replaced: a reward up to 4000 CP keeps
    /// the claimed state of the old claim at its place, one above starts unclaimed. The old season's own count
    /// of claims is what is removed, whatever the new season's count.
    /// </summary>
    public void PopulateClaimRewardsListSeasonPass(bool seasonEnd)
    {
        if (activeSeasonPass == null || PlayerDataManager.Instance?.playerRewards is not { } rewards) return;
        var list = rewards.claimedRewardList;
        var normalClaims = Math.Clamp(RewardsClientManager.Instance?.rewardsList.rewardListNormal.Count ?? 0, 0, list.Count);
        var previous = list.Count - normalClaims;
        if (!seasonEnd && previous == 0)
        {
            foreach (var r in activeSeasonPass.rewards) list.Add(new PlayerRewardClaim(r.uniqueID, r.cpsReq, false));
            return;
        }
        for (var a = 0; a < activeSeasonPass.rewards.Count; a++)
        {
            var r = activeSeasonPass.rewards[a];
            var claimed = r.cpsReq <= CLAIMS_KEPT_UP_TO_CP && a < previous && list[normalClaims + a].wasClaimed;
            list.Add(new PlayerRewardClaim(r.uniqueID, r.cpsReq, claimed));
        }
        list.RemoveRange(normalClaims, previous);
    }
}
