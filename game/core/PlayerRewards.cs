namespace Racer.Game.Core;

/// <summary>
/// The rewards the player has claimed, saved under "playerRewards": the bounty-road claims (the normal
/// road, then the season's), the first unclaimed one, and one claim per league. Lookups by id and by
/// league go through tables that are rebuilt whenever the lists have changed, and take the first match.
/// </summary>
public sealed class PlayerRewards
{
    public List<PlayerRewardClaim> claimedRewardList = [];
    public PlayerRewardClaim? firstUnclaimedReward = new();
    public List<PlayerRewardLeagueClaim> claimedRewardLeagueList = [];

    private readonly Dictionary<string, PlayerRewardClaim> uniqueIdToClaimedReward = new(StringComparer.Ordinal);
    private readonly Dictionary<League, PlayerRewardLeagueClaim> leagueToClaimedReward = [];
    private List<PlayerRewardClaim>? idTableList;
    private int idTableCount = -1;
    private List<PlayerRewardLeagueClaim>? leagueTableList;
    private int leagueTableCount = -1;

    /// <summary>Claims made since the game started.</summary>
    [NotStored] public int claimedRewardsCountDuringThisGameSession;

    public PlayerRewardClaim? GetClaimedReward(string uniqueID)
    {
        if (uniqueID == null) return null;
        if (!ReferenceEquals(idTableList, claimedRewardList) || idTableCount != claimedRewardList.Count) BuildIdTable();
        if (uniqueIdToClaimedReward.TryGetValue(uniqueID, out var claim) && claim.uniqueID == uniqueID) return claim;
        BuildIdTable();
        return uniqueIdToClaimedReward.GetValueOrDefault(uniqueID);
    }

    private void BuildIdTable()
    {
        uniqueIdToClaimedReward.Clear();
        foreach (var claim in claimedRewardList)
        {
            if (claim != null) uniqueIdToClaimedReward.TryAdd(claim.uniqueID, claim);
        }
        idTableList = claimedRewardList;
        idTableCount = claimedRewardList.Count;
    }

    public bool WasRewardClaimed(string uniqueID) => GetClaimedReward(uniqueID)?.wasClaimed ?? false;

    /// <summary>An unclaimed claim becomes claimed: counted for this run, saved at once, then the first unclaimed one is worked out again.</summary>
    public void ClaimReward(string uniqueID)
    {
        if (GetClaimedReward(uniqueID) is not { wasClaimed: false } claim) return;
        claimedRewardsCountDuringThisGameSession++;
        claim.wasClaimed = true;
        serializePlayerRewards(true);
        CalculateFirstUnclaimedReward();
    }

    /// <summary>
    /// Like <see cref="ClaimReward"/> but holds only: the claim is counted, marked, put into the save hub
    /// and the first unclaimed one worked out, so that the caller's next save writes it with the grant.
    /// False, with nothing changed, for an id no claim has or one already claimed.
    /// </summary>
    public bool TryHoldClaim(string uniqueID)
    {
        if (GetClaimedReward(uniqueID) is not { wasClaimed: false } claim) return false;
        claimedRewardsCountDuringThisGameSession++;
        claim.wasClaimed = true;
        serializePlayerRewards(false);
        CalculateFirstUnclaimedReward();
        return true;
    }

    /// <summary>The first claim of the list that is not claimed, or none.</summary>
    public void CalculateFirstUnclaimedReward() => firstUnclaimedReward = claimedRewardList.Find(static c => c is { wasClaimed: false });

    public PlayerRewardLeagueClaim? GetClaimedRewardLeague(League league)
    {
        if (!ReferenceEquals(leagueTableList, claimedRewardLeagueList) || leagueTableCount != claimedRewardLeagueList.Count) BuildLeagueTable();
        if (leagueToClaimedReward.TryGetValue(league, out var claim) && claim.league == league) return claim;
        BuildLeagueTable();
        return leagueToClaimedReward.GetValueOrDefault(league);
    }

    private void BuildLeagueTable()
    {
        leagueToClaimedReward.Clear();
        foreach (var claim in claimedRewardLeagueList)
        {
            if (claim != null) leagueToClaimedReward.TryAdd(claim.league, claim);
        }
        leagueTableList = claimedRewardLeagueList;
        leagueTableCount = claimedRewardLeagueList.Count;
    }

    public bool WasRewardLeagueClaimed(League league) => GetClaimedRewardLeague(league)?.wasClaimed ?? false;

    public void ClaimRewardLeague(League league)
    {
        if (GetClaimedRewardLeague(league) is not { wasClaimed: false } claim) return;
        claim.wasClaimed = true;
        serializePlayerRewards(true);
    }

    /// <summary>Appends an unclaimed claim for each league row of the league table that the list lacks.</summary>
    public void PopulateClaimRewardLeagueList() => AddMissingLeagues();

    /// <summary>The league claims, then an immediate save.</summary>
    public void initialize()
    {
        PopulateClaimRewardLeagueList();
        serializePlayerRewards(true);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerRewards(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerRewards(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>True when any league claim was added.</summary>
    internal bool AddMissingLeagues()
    {
        claimedRewardList.RemoveAll(static c => c == null);
        claimedRewardLeagueList.RemoveAll(static c => c == null);
        if (ILeagues.Instance is not { } leagues) return false;
        var changed = false;
        foreach (var row in leagues.getSectorDataList())
        {
            if (claimedRewardLeagueList.Exists(c => c.league == row.league)) continue;
            claimedRewardLeagueList.Add(new PlayerRewardLeagueClaim(row.league, false));
            changed = true;
        }
        return changed;
    }
}
