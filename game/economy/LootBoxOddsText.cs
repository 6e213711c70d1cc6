using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// The texts of a box's odds and contents, as the store's confirmation and the bounty road's box popup
/// show them: a percentage per rarity, the coin range and the number of cards.
/// </summary>
public static class LootBoxOddsText
{
    /// <summary>"100%" from a probability of 1 up, else the percentage with two decimals (0.125 reads 12.50%).</summary>
    public static string Percent(float probability) =>
        probability >= 1f ? "100%" : (probability * 100f).ToString("N2", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Writes each row's percentage into the text of its rarity (the row's item id names it) and the coin
    /// row's range into <paramref name="coins"/>; a rarity without a row keeps its text.
    /// </summary>
    public static void ApplyOdds(ProbabilityLoot odds, Text? common, Text? rare, Text? epic, Text? legendary, Text? coins)
    {
        foreach (var row in odds.GetProbaList())
        {
            var id = row.itemID.ToLowerInvariant();
            var text = Percent(row.probability);
            if (id.Contains("common", StringComparison.Ordinal)) Set(common, text);
            if (id.Contains("rare", StringComparison.Ordinal)) Set(rare, text);
            if (id.Contains("epic", StringComparison.Ordinal)) Set(epic, text);
            if (id.Contains("legendary", StringComparison.Ordinal)) Set(legendary, text);
            if (id.Contains("soft_currency", StringComparison.Ordinal)) Set(coins, CoinRange(row.amountMin, row.amountMax));
        }
    }

    /// <summary>"&lt;sprite=0&gt; 20-40"; a row without a maximum shows its minimum alone.</summary>
    public static string CoinRange(int min, int max) =>
        "<sprite=0> " + min.ToString(CultureInfo.InvariantCulture) + (max != 0 ? "-" + max.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>"x" and the number of cards of the first row that holds any; without one the text stays.</summary>
    public static void ApplyContents(InformationsLootBox contents, Text? cards)
    {
        if (contents.GetInfoList().FirstOrDefault(static r => r.totalAmount != 0) is { } row)
            Set(cards, "x" + row.totalAmount.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
