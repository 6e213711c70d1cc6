namespace Racer.Game.Core;

/// <summary>The rewards client as the player data start-up uses it; the rewards client manager implements it.</summary>
public interface IRewardsClient
{
    /// <summary>The live rewards client manager, or null.</summary>
    static IRewardsClient? Instance => SingleInstanceOf<IRewardsClient>.Current;

    /// <summary>Asks the server for the rewards active now.</summary>
    void FetchActiveRewardsFromServer();
}
