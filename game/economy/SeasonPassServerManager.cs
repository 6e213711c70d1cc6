using System.Globalization;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// The local "server" of the seasons: reads "SeasonPass/SeasonPassData" (two header lines, then one season
/// a line: number, start, end, skin hero, skin index) with each season's reward text, and picks the season
/// that covers the game clock. Hashes are stable (the same text gives the same number in every run).
/// </summary>
public sealed class SeasonPassServerManager : SingletonBehaviour<SeasonPassServerManager>
{
    public const string SEASON_PASS_DATA = "SeasonPass/SeasonPassData";
    public const string SEASON_PASS_REWARDS = "SeasonPass/season_pass_rewards_";

    public readonly List<SeasonPassInfo> seasonPassesInfoList = [];
    public string lastSeasonPassJson = "";

    public Func<DateTime> Clock { get; set; } = Core.TimeManager.GetCurrentTime;

    protected override void Start() => ImportSeasonPasses();

    public void ImportSeasonPasses()
    {
        seasonPassesInfoList.Clear();
        var lines = (Resources.LoadText(SEASON_PASS_DATA) ?? "").Split('\n');
        for (var i = 2; i < lines.Length; i++)
        {
            if (lines[i].Trim('\r').Length == 0) continue;
            var cells = lines[i].Split(',', '\r');
            string Cell(int c) => c < cells.Length ? cells[c].Trim() : "";
            var season = new SeasonPass
            {
                seasonNumber = Whole(Cell(0)),
                startDateString = Cell(1),
                endDateString = Cell(2),
                exclusiveSkinHero = !int.TryParse(Cell(3), out _) && Enum.TryParse<HeroName>(Cell(3), true, out var h) && Enum.IsDefined(h) ? h : default,
                exclusiveSkinID = Whole(Cell(4)),
            };
            if (season.seasonNumber <= 0) continue;
            season.playerIconID = ProgressionManager.Instance?.getPlayerIconUniqueIDForSeason(season.seasonNumber) ?? -1;
            season.ReadDates();
            season.rewards = ExtractCSVRewards.Parse(Resources.LoadText(SEASON_PASS_REWARDS + season.seasonNumber.ToString(CultureInfo.InvariantCulture)));
            seasonPassesInfoList.Add(new SeasonPassInfo("season_pass_" + season.seasonNumber.ToString(CultureInfo.InvariantCulture), JsonRecord.ToJson(season), season));
        }
    }

    /// <summary>The first season that covers the game clock; an empty info when none does.</summary>
    public SeasonPassInfo GetActiveSeasonPassInfo()
    {
        var now = Clock();
        foreach (var info in seasonPassesInfoList)
        {
            if (info.seasonPass!.Covers(now)) return info;
        }
        return new SeasonPassInfo("", "", null);
    }

    public string GetActiveSeasonPassJson() => GetActiveSeasonPassInfo().json ?? "";

    public int GetActiveSeasonPassHashcode() => StableHash.Of(GetActiveSeasonPassJson());

    /// <summary>The JSON of the season whose hash is given (0: the active one); the last answer when none matches.</summary>
    public string GetSeasonPassJsonFromHashcode(int seasonPassHashcode)
    {
        if (seasonPassHashcode == 0) return lastSeasonPassJson = GetActiveSeasonPassJson();
        foreach (var info in seasonPassesInfoList)
        {
            if (StableHash.Of(info.json) == seasonPassHashcode) return lastSeasonPassJson = info.json;
        }
        return lastSeasonPassJson;
    }

    private static int Whole(string cell) => int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
