using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// Player levels 1 to 50 by total experience (the level table "PlayerLevels": level, total experience
/// at which the level is complete, full health), the experience of each end-of-race award by place,
/// and the player icons. Exists once and survives scene loads.
/// </summary>
public sealed class ProgressionManager : SingletonBehaviour<ProgressionManager>, IProgression
{
    public const int MIN_LEVEL = IProgression.MIN_LEVEL;
    public const int MAX_LEVEL = IProgression.MAX_LEVEL;
    public const int MAX_XP_IN_ONE_RACE = IProgression.MAX_XP_IN_ONE_RACE;
    public const int DEFAULT_MATCHMAKING_PLAYER_ICON = IProgression.DEFAULT_MATCHMAKING_PLAYER_ICON;
    public const int WAVE_BONUS_PER_WAVE = 15;
    public const string DefaultPlayerLevelsFile = "PlayerLevels";

    /// <summary>One row per level in level order (row index = level − 1); read when the component wakes unless given before.</summary>
    public List<PlayerLevelsData> m_playerLevelsData = [];

    /// <summary>The asset; the scene sets it before the component wakes.</summary>
    public ProgressionData progressionData = new();

    public List<ProgressionData.XPAward> xpAwardList = [];
    public List<ProgressionData.XPSkillBonus> xpSkillBonusList = [];
    public List<ProgressionData.IconData> iconList = [];

    /// <summary>Shown for a participant without an icon.</summary>
    public Sprite? defaultMatchmakingPlayerIcon;

    public string playerLevelsCSVFileName = DefaultPlayerLevelsFile;

    protected override void AwakeSingle()
    {
        xpAwardList = progressionData.xpAwardList;
        xpSkillBonusList = progressionData.xpSkillBonusList;
        iconList = progressionData.iconList;
        if (m_playerLevelsData.Count == 0) m_playerLevelsData = ReadPlayerLevels(playerLevelsCSVFileName);
    }

    /// <summary>
    /// The level table at <paramref name="path"/>: 50 rows of level, total experience and health, levels
    /// 1 to 50 in order with rising totals and positive health. A cell that is not a whole number reads as 0.
    /// </summary>
    /// <exception cref="DataAssetException">The table is missing or breaks a rule.</exception>
    public static List<PlayerLevelsData> ReadPlayerLevels(string path = DefaultPlayerLevelsFile)
    {
        var file = $"data/{path}.csv";
        var rows = csvLoader.ReadCSVFile(path);
        if (rows.Count == 0) throw new DataAssetException(file, "", "the level table is missing or empty");
        var levels = new List<PlayerLevelsData>(rows.Count);
        foreach (var row in rows)
        {
            static int Cell(List<string> r, int i) =>
                i < r.Count && int.TryParse(r[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            levels.Add(new PlayerLevelsData { m_playerLevel = Cell(row, 0), m_totalXPRequired = Cell(row, 1), m_HpTotal = Cell(row, 2) });
        }
        if (levels.Count != MAX_LEVEL) throw new DataAssetException(file, "", $"{levels.Count} levels; the table needs exactly {MAX_LEVEL}");
        for (var i = 0; i < levels.Count; i++)
        {
            var row = levels[i];
            if (row.m_playerLevel != i + 1) throw new DataAssetException(file, $"row {i + 1}", $"level {row.m_playerLevel}; levels run from 1 to {MAX_LEVEL} in order");
            if (row.m_totalXPRequired <= (i == 0 ? 0 : levels[i - 1].m_totalXPRequired))
                throw new DataAssetException(file, $"row {i + 1}", $"total experience {row.m_totalXPRequired} does not rise above the level before");
            if (row.m_HpTotal <= 0) throw new DataAssetException(file, $"row {i + 1}", $"health {row.m_HpTotal} must be above 0");
        }
        return levels;
    }

    /// <summary>1 at 0 experience; 50 from the level-50 total on; else the level of the first row whose total exceeds the experience.</summary>
    public int getLevel(int xp)
    {
        if (xp == 0 || m_playerLevelsData.Count == 0) return MIN_LEVEL;
        var last = m_playerLevelsData.Find(r => r.m_playerLevel == MAX_LEVEL);
        if (last != null && xp >= last.m_totalXPRequired) return MAX_LEVEL;
        return m_playerLevelsData.Find(r => r.m_totalXPRequired > xp)?.m_playerLevel ?? MIN_LEVEL;
    }

    /// <summary>The total of that level's row; 0 outside 1..50.</summary>
    public int getTotalXPRequired(int level) =>
        level is >= MIN_LEVEL and <= MAX_LEVEL && level <= m_playerLevelsData.Count ? m_playerLevelsData[level - 1].m_totalXPRequired : 0;

    int IProgression.getHpTotalOfRow(int row) => row >= 0 && row < m_playerLevelsData.Count ? m_playerLevelsData[row].m_HpTotal : 0;

    /// <summary>The full health at that level; 0 for a level the table lacks.</summary>
    public int GetHPForLevel(int playerLevel) => m_playerLevelsData.Find(r => r.m_playerLevel == playerLevel)?.m_HpTotal ?? 0;

    /// <summary>
    /// The experience of one award at one place: the last entry of the award's row for that place
    /// decides; the skill, score and wave bonuses pay their own amounts there; 0 without an entry.
    /// </summary>
    public int GetXPAmount(XPAwardType awardType, RacePosition position)
    {
        var award = xpAwardList.Find(a => a.awardType == awardType);
        if (award == null) return 0;
        var result = 0;
        foreach (var entry in award.xpPerPosition)
        {
            if (entry.position != position) continue;
            result = awardType switch
            {
                XPAwardType.WAVE_BONUS => Math.Max(0, RaceSession.Current.CoopWavesTriggered - 1) * WAVE_BONUS_PER_WAVE,
                XPAwardType.SCORE_BONUS => ScoreBonus(),
                XPAwardType.SKILL_BONUS => GameManager.Instance.playerProfile?.getSkillBonus() ?? 0,
                _ => entry.xpAmount,
            };
        }
        return result;
    }

    private static int ScoreBonus()
    {
        var name = GameManager.Instance.playerProfile?.getUserName();
        return name == null ? 0 : LevelManager.Instance.getPlayerMatchDataByName(name)?.score ?? 0;
    }

    public int GetXPAmountForSkillBonus(XPSkillBonusType type) => xpSkillBonusList.Find(b => b.type == type)?.xpAmount ?? 0;

    /// <summary>
    /// Developer operation: the profile's total becomes the experience at which <paramref name="level"/> begins (the
    /// total of the level before; 0 for level 1), so the player is then at that level, 1 to 50; saved at once.
    /// </summary>
    public void SetTotalXPDetermineByLevel(int level)
    {
        if (m_playerLevelsData.Count == 0 || GameManager.Instance.playerProfile is not { } profile) return;
        var wanted = Math.Clamp(level, MIN_LEVEL, Math.Min(MAX_LEVEL, m_playerLevelsData.Count));
        profile.SetTotalXpEarned(wanted == MIN_LEVEL ? 0 : m_playerLevelsData[wanted - 2].m_totalXPRequired);
    }

    public bool doesPlayerIconExist(int uniqueId) => iconList.Exists(i => i.uniqueId == uniqueId);

    /// <summary>For −1 a record carrying only the default matchmaking icon; otherwise the first row with that id, or none.</summary>
    public ProgressionData.IconData? getPlayerIconSpriteByUniqueId(int uniqueId) =>
        uniqueId == DEFAULT_MATCHMAKING_PLAYER_ICON ? new ProgressionData.IconData { icon = defaultMatchmakingPlayerIcon } : iconList.Find(i => i.uniqueId == uniqueId);

    public List<ProgressionData.IconData> getPlayerIcons() => iconList;

    public int getNumberOfPlayerIcons() => iconList.Count;

    /// <summary>An icon that is neither a default nor a season's; −1 when there is none.</summary>
    public int getRandomPlayerIconUniqueId(RandomGenerator? random = null)
    {
        var candidates = iconList.FindAll(i => !i.isDefaultIcon && !i.isReservedForSeason);
        return candidates.Count == 0 ? DEFAULT_MATCHMAKING_PLAYER_ICON : candidates[(random ?? SharedRandom.Generator).Range(0, candidates.Count)].uniqueId;
    }

    public Sprite? getPlayerIconForSeason(int seasonNumber) => iconList.Find(i => i.seasonNumber == seasonNumber)?.icon;

    public int getPlayerIconUniqueIDForSeason(int seasonNumber) => iconList.Find(i => i.seasonNumber == seasonNumber)?.uniqueId ?? -1;

    /// <summary>One row of the level table.</summary>
    public sealed class PlayerLevelsData
    {
        public int m_playerLevel;
        public int m_totalXPRequired;
        /// <summary>A runner's full health at this level.</summary>
        public int m_HpTotal;
    }
}
