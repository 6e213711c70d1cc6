namespace Racer.Platform.Device;

/// <summary>The languages the game has texts for; every other system language counts as English.</summary>
public enum SystemLanguage
{
    English,
    French,
    Italian,
    German,
    Spanish,
}
