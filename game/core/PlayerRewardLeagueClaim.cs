/*
 * Pairs a league with its claimed flag; PlayerRewards finds the pair by league and sets the flag
 * before saving.
 */
namespace Racer.Game.Core;

/// <summary>The claim of one league's once-only reward.</summary>
public sealed class PlayerRewardLeagueClaim
{
    public League league;
    public bool wasClaimed;

    public PlayerRewardLeagueClaim()
    {
    }

    public PlayerRewardLeagueClaim(League league, bool wasClaimed)
    {
        this.league = league;
        this.wasClaimed = wasClaimed;
    }
}
