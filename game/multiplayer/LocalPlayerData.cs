using Racer.Game.Core;

namespace Racer.Game.Multiplayer;

/// <summary>What the local player shows of itself to a room, read from its records at the start of a search.</summary>
public sealed record LocalPlayerData(string UserName, HeroName Hero, int SkinId, int IconId, int Level, int WinStreak, int CompetitivePoints, League League)
{
    /// <summary>The live records' values; a game without records (a bare test scene) shows a new player.</summary>
    public static LocalPlayerData FromRecords()
    {
        var gm = GameManager.Instance;
        var profile = gm.playerProfile;
        if (profile == null)
            return new LocalPlayerData(UserNameText.FALLBACK_NAME, HeroName.CALUM, 0, 0, IProgression.MIN_LEVEL, 0, 0, League.Tutorial);
        var hero = profile.selectedHeroName;
        return new LocalPlayerData(
            profile.getUserName(),
            hero,
            gm.playerHeroes?.getIndexOfCurrentlySelectedSkin(hero) ?? 0,
            profile.playerIconId,
            profile.getLevel(),
            gm.playerStatistics?.getStatisticData(StatisticDataType.CURRENT_WIN_STREAK) ?? 0,
            profile.competitivePoints,
            profile.currentLeague);
    }
}
