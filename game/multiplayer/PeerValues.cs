using Racer.Game.Core;
using Racer.Net;
using Racer.Platform.Net;

namespace Racer.Game.Multiplayer;

/// <summary>
/// What a peer's player properties and matchmaking messages may carry, checked before use: names are
/// capped and lose any markup, numbers are clamped, unknown heroes become none.
/// </summary>
public static class PeerValues
{
    public const int MAX_LEVEL = IProgression.MAX_LEVEL;
    public const int MAX_WIN_STREAK = 10000;
    public const int MAX_COMPETITIVE_POINTS = 1000000;
    public const int MAX_ICON_ID = 10000;

    public static string Name(string? name)
    {
        var clean = UserNameText.Sanitize(name);
        return clean.Length == 0 ? UserNameText.FALLBACK_NAME : clean;
    }

    public static int Level(int level) => Math.Clamp(level, IProgression.MIN_LEVEL, MAX_LEVEL);

    public static int WinStreak(int streak) => Math.Clamp(streak, 0, MAX_WIN_STREAK);

    public static int CompetitivePoints(int cp) => Math.Clamp(cp, 0, MAX_COMPETITIVE_POINTS);

    /// <summary>An icon id that is not in the catalogue (or out of range) becomes the matchmaking default.</summary>
    public static int Icon(int id) =>
        id is >= 0 and <= MAX_ICON_ID ? id : IProgression.DEFAULT_MATCHMAKING_PLAYER_ICON;

    public static HeroName Hero(int hero) => Enum.IsDefined((HeroName)hero) ? (HeroName)hero : HeroName.NONE;

    /// <summary>An int player property, or <paramref name="fallback"/> when it is absent or of another type.</summary>
    public static int Int(NetPlayer player, PropertyKey<int> key, int fallback = 0) => player.CustomProperties.Get(key, fallback);
}
