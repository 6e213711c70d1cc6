namespace Racer.Platform.Storage;

/// <summary>A read of the key-value store failed; the message names the store's file and the key.</summary>
public sealed class StoreReadException(string key, string location, string reason, Exception? inner = null)
    : Exception($"Reading '{key}' from the store {location} failed: {reason}", inner)
{
    public string Key { get; } = key;

    public string Location { get; } = location;
}
