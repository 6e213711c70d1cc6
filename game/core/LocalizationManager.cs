namespace Racer.Game.Core;

/// <summary>
/// The shown texts by key, in the device's language, from the table "Localization/GameText" (key,
/// then English, French, Italian, German, Spanish). The language is chosen when the table is first
/// loaded and kept for the run.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public const string NOT_INITIALISED = "NOT INITIALISED";
    public const string NOT_FOUND = "NOT FOUND";
    public const string USER_NAME_MARK = "<User name>";

    public string dictionaryPath = "Localization/GameText";

    private Dictionary<string, string>? gameText;
    private int languageIndex;
    private bool initialized;

    /// <summary>The table column of the device language: English 1 (also for every other language), French 2, Italian 3, German 4, Spanish 5.</summary>
    public int getLanguage() => DeviceLanguage.Current switch
    {
        SystemLanguage.French => 2,
        SystemLanguage.Italian => 3,
        SystemLanguage.German => 4,
        SystemLanguage.Spanish => 5,
        _ => 1,
    };

    /// <summary>Loads the table once; a missing table stays missing for the run.</summary>
    public void initialize()
    {
        if (initialized) return;
        languageIndex = getLanguage();
        var text = Resources.LoadText(dictionaryPath);
        if (text != null) gameText = csvLoader.PopulateDictionary(text, languageIndex, $"{dictionaryPath}.csv");
        else Log.Warn($"The localization table '{dictionaryPath}' is missing; every text shows {NOT_INITIALISED}.");
        initialized = true;
    }

    public int getLanguageIndex() => languageIndex;

    /// <summary>The text of the key in the chosen language; "NOT INITIALISED" without a table, "NOT FOUND" for an unknown key.</summary>
    public string getText(string textID)
    {
        if (!initialized) initialize();
        if (gameText == null) return NOT_INITIALISED;
        return gameText.TryGetValue(textID, out var text) ? text : NOT_FOUND;
    }

    /// <summary>Puts the user name in place of every "&lt;User name&gt;" of the loaded texts, for the rest of the run.</summary>
    public void replaceUserName(string userName)
    {
        if (gameText == null) return;
        foreach (var key in gameText.Keys.ToList())
        {
            var text = gameText[key];
            if (text.Contains(USER_NAME_MARK, StringComparison.Ordinal)) gameText[key] = text.Replace(USER_NAME_MARK, userName, StringComparison.Ordinal);
        }
    }
}
