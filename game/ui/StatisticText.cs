using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>How the career screens write statistics: counts "N0" in the fixed culture, distances with "M", the win ratio as a percentage.</summary>
public static class StatisticText
{
    public static string Count(int value) => NumberFormat.N0(value);

    public static string Distance(int metres) => NumberFormat.N0(metres) + "M";

    /// <summary>The win ratio with one decimal, or "not available" before the first win.</summary>
    public static string WinRate(PlayerStatistics? statistics)
    {
        var ratio = statistics?.getWinLoss() ?? 0f;
        return ratio > 0f ? NumberFormat.P1(ratio) : LocalizationManager.Instance.getText("STATISTICS_NOT_AVAILABLE");
    }

    public static string FavoriteCard(PlayerDeck? deck) =>
        LocalizationManager.Instance.getText("CARD_NAME_" + (deck?.getFavoriteCard().ToString() ?? "").ToUpperInvariant());

    /// <summary>The title key of a type; RACES_COMPLETED and RACES_PER_SEASON share a number and a title.</summary>
    public static string TitleKey(StatisticDataType type) => "STATISTICS_" + type switch
    {
        StatisticDataType.RACES_COMPLETED => "RACES_COMPLETED",
        _ => type.ToString(),
    };
}
