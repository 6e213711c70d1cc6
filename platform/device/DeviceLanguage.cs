using Racer.Platform.Objects;

namespace Racer.Platform.Device;

/// <summary>The system language, from LC_ALL, else LC_MESSAGES, else LANG ("fr_FR.UTF-8" is French).</summary>
public static class DeviceLanguage
{
    private static readonly EngineLocal<SystemLanguage?> _override = new();

    public static SystemLanguage Current => _override.Value ?? FromLocale(EnvironmentLocale());

    /// <summary>Sets the language for this run (tests, a command-line switch); null goes back to the environment.</summary>
    public static void SetOverride(SystemLanguage? language) => _override.Value = language;

    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.English;
        var code = locale.Trim();
        var end = code.IndexOfAny(['_', '-', '.', '@', ':']);
        if (end >= 0) code = code[..end];
        return code.ToLowerInvariant() switch
        {
            "fr" => SystemLanguage.French,
            "it" => SystemLanguage.Italian,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            _ => SystemLanguage.English,
        };
    }

    private static string? EnvironmentLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value;
        }
        return null;
    }
}
