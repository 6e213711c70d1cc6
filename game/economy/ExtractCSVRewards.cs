using System.Globalization;

namespace Racer.Game.Economy;

/// <summary>
/// Reads reward texts: a header line, then one reward a line (cells split at commas and carriage
/// returns, no quoting): id, -, -, points, -, sub-type, category, quantity, description.
/// The last line is read whether or not a line break ends it.
/// </summary>
public static class ExtractCSVRewards
{
    public const int UNIQUE_ID_COLUMN = 0;
    public const int COMPETITIVE_POINTS_REQUIRED_COLUMN = 3;
    public const int REWARD_SUB_CATEGORY_COLUMN = 5;
    public const int REWARD_CATEGORY_ROW = 6;
    public const int REWARD_QUANTITY_COLUMN = 7;
    public const int REWARD_DESCRIPTION_COLUMN = 8;

    /// <summary>The rewards of the text resource at that path; none when there is no such resource.</summary>
    public static List<Reward> ImportRewards(string RewardCsvName) => Read(Resources.LoadText(RewardCsvName) ?? "");

    public static List<Reward> Read(string text)
    {
        var lines = text.Split('\n');
        var rewards = new List<Reward>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim('\r').Length == 0) continue;
            var cells = lines[i].Split(',', '\r');
            string Cell(int c) => c < cells.Length ? cells[c].Trim() : "";
            var reward = new Reward { cpsReq = Whole(Cell(COMPETITIVE_POINTS_REQUIRED_COLUMN)) };
            if (Cell(UNIQUE_ID_COLUMN).Length > 0) reward.uniqueID = Cell(UNIQUE_ID_COLUMN);
            var category = Cell(REWARD_CATEGORY_ROW);
            if (category.Length > 0)
            {
                reward.rewardCategory = Enum.TryParse<rewardCategory>(category, true, out var c) && Enum.IsDefined(c) ? c : rewardCategory.lootBox;
                reward.quantity = Whole(Cell(REWARD_QUANTITY_COLUMN));
                var sub = Cell(REWARD_SUB_CATEGORY_COLUMN);
                switch (reward.rewardCategory)
                {
                    case rewardCategory.lootBox: reward.lootBoxType = Named<LootBoxType>(sub); break;
                    case rewardCategory.hero: reward.heroName = Named<Collection.HeroName>(sub); break;
                    case rewardCategory.card: reward.cardName = Named<Cards.CardName>(sub); break;
                    case rewardCategory.currency: reward.currency = Named<Currency>(sub); break;
                }
                if (Cell(REWARD_DESCRIPTION_COLUMN).Length > 0) reward.descriptionID = Cell(REWARD_DESCRIPTION_COLUMN);
            }
            rewards.Add(reward);
        }
        return rewards;
    }

    private static int Whole(string cell) => int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static T Named<T>(string cell) where T : struct, Enum =>
        !int.TryParse(cell, out _) && Enum.TryParse<T>(cell, true, out var v) && Enum.IsDefined(v) ? v : default;
}
