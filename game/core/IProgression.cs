namespace Racer.Game.Core;

/// <summary>
/// The player levels, the experience awards and the player icons, as the records, runners and screens below
/// the economy read them; the progression manager implements it. <see cref="Instance"/> is null while no
/// manager is live.
/// </summary>
public interface IProgression
{
    const int MIN_LEVEL = 1;
    const int MAX_LEVEL = 50;
    const int MAX_XP_IN_ONE_RACE = 5000;
    const int DEFAULT_MATCHMAKING_PLAYER_ICON = -1;

    /// <summary>The live progression manager, or null.</summary>
    static IProgression? Instance => SingleInstanceOf<IProgression>.Current;

    /// <summary>The level reached with that experience.</summary>
    int getLevel(int xp);

    /// <summary>The total of that level's row; 0 outside 1..50.</summary>
    int getTotalXPRequired(int level);

    /// <summary>The full health in row <paramref name="row"/> of the level table (0 for level 1); 0 past its end.</summary>
    int getHpTotalOfRow(int row);

    /// <summary>The experience of one award at one place.</summary>
    int GetXPAmount(XPAwardType awardType, RacePosition position);

    bool doesPlayerIconExist(int uniqueId);

    /// <summary>For −1 a record carrying only the default matchmaking icon; otherwise the first row with that id, or none.</summary>
    ProgressionData.IconData? getPlayerIconSpriteByUniqueId(int uniqueId);

    List<ProgressionData.IconData> getPlayerIcons();

    /// <summary>An icon that is neither a default nor a season's; −1 when there is none.</summary>
    int getRandomPlayerIconUniqueId(RandomGenerator? random = null);

    int getPlayerIconUniqueIDForSeason(int seasonNumber);
}
