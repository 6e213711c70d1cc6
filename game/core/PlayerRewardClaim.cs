namespace Racer.Game.Core;

/// <summary>The claim of one bounty-road reward: its id, the points at which it is reached, and whether it was claimed.</summary>
public sealed class PlayerRewardClaim
{
    public string uniqueID = "";
    public int cpsReq;
    public bool wasClaimed;

    public PlayerRewardClaim()
    {
    }

    public PlayerRewardClaim(string uniqueID, int cpsReq, bool wasClaimed)
    {
        this.uniqueID = uniqueID ?? "";
        this.cpsReq = cpsReq;
        this.wasClaimed = wasClaimed;
    }
}
