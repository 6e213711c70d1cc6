using System.Globalization;

namespace Racer.Game.Core;

/// <summary>
/// Reads of the saved keys that live beside the 14 records (caches, counters, the store's lists), by the records'
/// rule: a value that cannot be read as what its key holds (the other kind, a NULL, a value its check refuses) starts
/// as new. Its text is kept under the key followed by ".unreadable", the key is removed, and one line says so. A store
/// that cannot be read at all gives the default and leaves the key as stored, with one line per key and run.
/// </summary>
public static class SavedKeys
{
    public const string UNREADABLE_SUFFIX = PlayerDataManager.UNREADABLE_SUFFIX;

    // The keys of an unreadable store already told about, per engine.
    private static readonly EngineLocal<HashSet<string>> _toldUnreadable = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The whole number under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none that can be read.</summary>
    public static int ReadInt(string key, int defaultValue = 0, Func<int, bool>? valid = null) =>
        TryReadInt(key, out var value, valid) ? value : defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a whole number that <paramref name="valid"/> accepts; any other value is set aside.</summary>
    public static bool TryReadInt(string key, out int value, Func<int, bool>? valid = null)
    {
        switch (Prefs.TryGetInt(key, out value))
        {
            case StoreReadStatus.Found:
                if (valid == null || valid(value)) return true;
                SetAside(key, value.ToString(CultureInfo.InvariantCulture), "the number is out of its range");
                break;
            case StoreReadStatus.Failed:
                TellUnreadableStore(key);
                break;
            default:
                if (HasOtherValue(key, out var text)) SetAside(key, text, "it holds no whole number");
                break;
        }
        value = 0;
        return false;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none that can be read.</summary>
    public static string ReadText(string key, string defaultValue = "", Func<string, bool>? valid = null) =>
        TryReadText(key, out var text, valid) ? text : defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a text that <paramref name="valid"/> accepts; any other value is set aside.</summary>
    public static bool TryReadText(string key, out string text, Func<string, bool>? valid = null)
    {
        switch (Prefs.TryGetString(key, out text))
        {
            case StoreReadStatus.Found:
                if (valid == null || valid(text)) return true;
                SetAside(key, text, "its text cannot be read");
                break;
            case StoreReadStatus.Failed:
                TellUnreadableStore(key);
                break;
            default:
                if (HasOtherValue(key, out var other)) SetAside(key, other, "it holds no text");
                break;
        }
        text = "";
        return false;
    }

    /// <summary>Whether anything is stored under <paramref name="key"/>; false, with one line, when the store cannot be read.</summary>
    public static bool Has(string key)
    {
        if (Prefs.TryGetString(key, out _) != StoreReadStatus.Failed) return Prefs.HasKey(key);
        TellUnreadableStore(key);
        return false;
    }

    /// <summary>Keeps an unreadable value's text under its backup key and removes the key, with one logged line.</summary>
    public static void SetAside(string key, string stored, string reason)
    {
        var backup = key + UNREADABLE_SUFFIX;
        Log.Warn($"The saved value '{key}' cannot be read ({reason}); it starts as new and its text is kept under '{backup}'.");
        Prefs.SetString(backup, stored);
        Prefs.DeleteKey(key);
        Prefs.Flush();
    }

    /// <summary>One line per key and run when the store itself cannot be read; the caller goes on with its default.</summary>
    public static void TellUnreadableStore(string key)
    {
        if (!_toldUnreadable.Value!.Add(key)) return;
        Log.Warn($"The saved value '{key}' could not be read ({Prefs.Store.Location}); its default is used and what is stored is left as it is.");
    }

    // A value of the other kind, or one that reads as neither (a NULL); its text when it has one.
    private static bool HasOtherValue(string key, out string text)
    {
        text = "";
        if (!Prefs.HasKey(key)) return false;
        if (Prefs.TryGetInt(key, out var number) == StoreReadStatus.Found) text = number.ToString(CultureInfo.InvariantCulture);
        else if (Prefs.TryGetString(key, out var stored) == StoreReadStatus.Found) text = stored;
        return true;
    }
}
