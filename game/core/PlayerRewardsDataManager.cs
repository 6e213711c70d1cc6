namespace Racer.Game.Core;

/// <summary>
/// Starts the record loader, then the bounty-road reward list, when the title scene starts; it starts
/// before the scene's other components so the records stand before anything reads them.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class PlayerRewardsDataManager : Behaviour
{
    protected override void Start()
    {
        if (PlayerDataManager.Instance is not { } loader || loader.IsInitialised) return;
        // A new player's records and the claims of the reward list are one save.
        using var save = PlayerStatsManager.Instance.holdSaves();
        loader.initialise();
        IRewardsClient.Instance?.FetchActiveRewardsFromServer();
    }
}
