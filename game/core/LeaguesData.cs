using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The league table: exactly 23 rows, row i for the league numbered i, with the competitive points
/// from which a player belongs to it (rising, the Tutorial row at most 0), the coins paid for the first
/// three places and the league's once-only reward. Loading checks these rules; a fault names the file and the field.
/// </summary>
public sealed class LeaguesData
{
    public const string ResourcePath = "Leagues/LeaguesData";
    public const int NUMBER_OF_LEAGUES = 23;

    public List<SectorData> sectorDataList = [];

    /// <exception cref="DataAssetException">The table is missing or breaks a rule.</exception>
    public static LeaguesData Load(string path = ResourcePath)
    {
        var file = $"data/{path}.json";
        var data = Resources.Load<LeaguesData>(path) ?? throw new DataAssetException(file, "", "the league table is missing");
        data.Validate(file);
        return data;
    }

    /// <exception cref="DataAssetException">A rule is broken.</exception>
    public void Validate(string file)
    {
        if (sectorDataList.Count != NUMBER_OF_LEAGUES)
            throw new DataAssetException(file, "sectorDataList", $"{sectorDataList.Count} rows; the table needs exactly {NUMBER_OF_LEAGUES}");
        for (var i = 0; i < sectorDataList.Count; i++)
        {
            var row = sectorDataList[i];
            var at = $"sectorDataList[{i}]";
            if ((int)row.league != i) throw new DataAssetException(file, $"{at}.league", $"row {i} holds league {(int)row.league}; rows follow the league numbers");
            if (i == 0 && row.pointsRequired > 0) throw new DataAssetException(file, $"{at}.pointsRequired", "the Tutorial row must start at 0 or less");
            if (i > 0 && row.pointsRequired <= sectorDataList[i - 1].pointsRequired)
                throw new DataAssetException(file, $"{at}.pointsRequired", $"{row.pointsRequired} does not rise above the row before ({sectorDataList[i - 1].pointsRequired})");
            if (row.victorySoftCurrency < 0 || row.secondPositionSoftCurrency < 0 || row.thirdPositionSoftCurrency < 0)
                throw new DataAssetException(file, at, "coins per place cannot be negative");
            if (row.rewardsLeague.quantity < 0) throw new DataAssetException(file, $"{at}.rewardsLeague.quantity", "cannot be negative");
            row.RefreshLeagueName();
        }
    }

    /// <summary>One league.</summary>
    public sealed class SectorData
    {
        /// <summary>The league's enumeration name, kept in step by <see cref="RefreshLeagueName"/>.</summary>
        public string leagueName = "";
        public League league;
        /// <summary>The competitive points from which a player belongs to this league.</summary>
        public int pointsRequired;
        [NotStored] public Sprite? iconLeagueHdpi;
        [NotStored] public Sprite? iconLeagueLdpi;
        [NotStored] public Sprite? iconLeagueNoBackground;
        public int victorySoftCurrency;
        public int secondPositionSoftCurrency;
        public int thirdPositionSoftCurrency;
        public RewardsLeague rewardsLeague = new();

        public void RefreshLeagueName() => leagueName = league.ToString();
    }
}
