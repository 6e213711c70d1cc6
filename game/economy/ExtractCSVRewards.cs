using Racer.Game.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Economy;

/// <summary>
/// Reads a reward text: a header line, then one reward a line (id, -, -, points, -, sub-type,
/// category, quantity, description). Cells are split at commas and carriage returns; nothing is quoted.
/// </summary>
public sealed class ExtractCSVRewards : SingletonBehaviour<ExtractCSVRewards>
{
    public const int UNIQUE_ID_COLUMN = 0;
    public const int COMPETITIVE_POINTS_REQUIRED_COLUMN = 3;
    public const int REWARD_SUB_CATEGORY_COLUMN = 5;
    public const int REWARD_CATEGORY_ROW = 6;
    public const int REWARD_QUANTITY_COLUMN = 7;
    public const int REWARD_DESCRIPTION_COLUMN = 8;

    public List<Reward> ImportRewards(string RewardCsvName) => Parse(Resources.LoadText(RewardCsvName));

    /// <summary>The rewards of a reward text, in text order; a missing text gives none. A last line without a line feed counts too.</summary>
    public static List<Reward> Parse(string? text)
    {
        var rewards = new List<Reward>();
        if (text == null) return rewards;
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim('\r').Length == 0) continue;
            rewards.Add(ParseLine(line.Split(',', '\r')));
        }
        return rewards;
    }

    private static Reward ParseLine(string[] cells)
    {
        var reward = new Reward();
        var id = Cell(cells, UNIQUE_ID_COLUMN);
        if (id.Length > 0) reward.uniqueID = id;
        reward.cpsReq = Number(Cell(cells, COMPETITIVE_POINTS_REQUIRED_COLUMN));
        var category = Cell(cells, REWARD_CATEGORY_ROW);
        if (category.Length == 0)
        {
            reward.rewardCategory = rewardCategory.invalid;
            reward.quantity = 0;
            return reward;
        }
        reward.rewardCategory = Named<rewardCategory>(category);
        reward.quantity = Number(Cell(cells, REWARD_QUANTITY_COLUMN));
        var sub = Cell(cells, REWARD_SUB_CATEGORY_COLUMN);
        switch (reward.rewardCategory)
        {
            case rewardCategory.lootBox: reward.lootBoxType = Named<LootBoxType>(sub); break;
            case rewardCategory.hero: reward.heroName = Named<HeroName>(sub); break;
            case rewardCategory.card: reward.cardName = Named<CardName>(sub); break;
            case rewardCategory.currency: reward.currency = Named<Currency>(sub); break;
        }
        var description = Cell(cells, REWARD_DESCRIPTION_COLUMN);
        if (description.Length > 0) reward.descriptionID = description;
        return reward;
    }

    private static string Cell(string[] cells, int index) => index < cells.Length ? cells[index] : "";

    private static int Number(string cell) => int.TryParse(cell.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The value of that name (any case), or the enumeration's zero value for a name it lacks.</summary>
    private static T Named<T>(string cell) where T : struct, Enum
    {
        var name = cell.Trim();
        return name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<T>(name, true, out var value) ? value : default;
    }
}
