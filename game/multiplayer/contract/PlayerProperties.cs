namespace Racer.Game.Multiplayer.Contract;

/// <summary>The keys of a player's custom properties, as every client spells them.</summary>
public static class PlayerProperties
{
    /// <summary>The hero number (int).</summary>
    public const string Hero = "Hero";

    /// <summary>The skin index within the hero's skins (int).</summary>
    public const string SkinId = "SkinID";

    /// <summary>The player icon number (int).</summary>
    public const string Icon = "Icon";

    /// <summary>The player's level (int).</summary>
    public const string Level = "Level";

    /// <summary>Races won in a row (int).</summary>
    public const string WinStreak = "WinStreak";

    /// <summary>The competition points (int).</summary>
    public const string CP = "CP";

    /// <summary>The battle deck a person races with: card numbers and levels in turn (int[], see <see cref="BattleDeckProperty"/>).</summary>
    public const string Deck = "Deck";

    /// <summary>The player's start place, 1 and up (int).</summary>
    public const string PlayerPosition = "PlayerPosition";
}
