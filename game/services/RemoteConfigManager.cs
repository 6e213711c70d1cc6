namespace Racer.Game.Services;

/// <summary>
/// The remote configuration: a fetch answers once, later, with the origin of its values, through the
/// one completion callback set before it (a newer callback replaces an older one). The store catalogue
/// ("shopDataJson") is the module list of the last answer that carried one.
/// </summary>
// Minimal: no remote service exists yet; a fetch answers on the next frame with the built-in defaults, which carry no store catalogue.
public sealed class RemoteConfigManager : SingletonBehaviour<RemoteConfigManager>
{
    public const string SHOP_DATA_KEY = "shopDataJson";

    private Action<ConfigOrigin>? fetchCompleted;
    private bool fetchPending;

    /// <summary>The store catalogue's module names; null until an answer carried a catalogue.</summary>
    public IReadOnlyList<string>? storeCatalogue { get; set; }

    /// <summary>How a fetch is made: it calls back with the origin and the catalogue it found, or never.</summary>
    public Action<Action<ConfigOrigin, IReadOnlyList<string>?>>? Fetcher { get; set; }

    public bool HasStoreCatalogue => storeCatalogue is { Count: > 0 };

    public void SetFetchCompletedCallback(Action<ConfigOrigin>? callback) => fetchCompleted = callback;

    public void FetchConfigs()
    {
        if (Fetcher is { } fetch)
        {
            fetch(Answer);
            return;
        }
        fetchPending = true;
    }

    protected override void Update()
    {
        if (!fetchPending) return;
        fetchPending = false;
        Answer(ConfigOrigin.Default, null);
    }

    private void Answer(ConfigOrigin origin, IReadOnlyList<string>? catalogue)
    {
        if (catalogue != null) storeCatalogue = catalogue;
        var callback = fetchCompleted;
        fetchCompleted = null;
        callback?.Invoke(origin);
    }
}
