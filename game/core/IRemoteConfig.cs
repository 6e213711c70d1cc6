namespace Racer.Game.Core;

/// <summary>
/// The remote configuration as the menu waits on it for the store catalogue; the remote-configuration manager
/// implements it. <see cref="Instance"/> is null while no manager is live.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>The live remote-configuration manager, or null.</summary>
    static IRemoteConfig? Instance => SingleInstanceOf<IRemoteConfig>.Current;

    bool HasStoreCatalogue { get; }

    /// <summary>The one-shot callback of the next answer; a newer one replaces an older one.</summary>
    void SetFetchCompletedCallback(Action<ConfigOrigin>? callback);

    void FetchConfigs();
}
