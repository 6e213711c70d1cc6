using Racer.Platform.Timing;

namespace Racer.Platform.Storage;

/// <summary>
/// The game's persistent key-value store, in the data folder ("prefs.db"). Writes are held until
/// <see cref="Flush"/> (and flushed when the engine shuts down); reads of an absent text give "".
/// See <see cref="KeyValueStore"/> for how read failures show.
/// </summary>
public static class Prefs
{
    public static KeyValueStore Store => Engine.Current.GetService<PrefsService>().Store;

    /// <summary>Replaces the current engine's store (tests).</summary>
    public static void Use(KeyValueStore store) => Engine.Current.GetService<PrefsService>().Use(store);

    /// <inheritdoc cref="KeyValueStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static StoreReadStatus TryGetString(string key, out string value) => Store.TryGetString(key, out value);

    public static StoreReadStatus TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);

    /// <inheritdoc cref="KeyValueStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="KeyValueStore.Flush"/>
    public static bool Flush() => Store.Flush();
}
