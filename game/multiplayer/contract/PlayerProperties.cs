using Racer.Net;

namespace Racer.Game.Multiplayer.Contract;

/// <summary>The keys of a player's custom properties, each with the type of its value, as every client spells them.</summary>
public static class PlayerProperties
{
    /// <summary>The hero number.</summary>
    public static readonly PropertyKey<int> Hero = new("Hero");

    /// <summary>The skin index within the hero's skins.</summary>
    public static readonly PropertyKey<int> SkinId = new("SkinID");

    /// <summary>The player icon number.</summary>
    public static readonly PropertyKey<int> Icon = new("Icon");

    /// <summary>The player's level.</summary>
    public static readonly PropertyKey<int> Level = new("Level");

    /// <summary>Races won in a row.</summary>
    public static readonly PropertyKey<int> WinStreak = new("WinStreak");

    /// <summary>The competition points.</summary>
    public static readonly PropertyKey<int> CP = new("CP");

    /// <summary>The battle deck a person races with: card numbers and levels in turn (see <see cref="BattleDeckProperty"/>).</summary>
    public static readonly PropertyKey<int[]> Deck = new("Deck");

    /// <summary>The player's start place, 1 and up.</summary>
    public static readonly PropertyKey<int> PlayerPosition = new("PlayerPosition");
}
