/*
 * Turns a text loot table into weighted entries, then answers three questions about them for a
 * league: what one run yields, what odds to show, and what stack information to show. Initialize
 * must succeed first, since the other methods walk the list it fills. Each walk filters entries by
 * league and sends distributor entries on to StackDistributorManager, whose results are merged
 * into the same flat result. Only GetItems draws random numbers; the odds and information methods
 * leave the generator alone.
 */
using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>One loot table: weighted entries, each counting from a league on, in file order.</summary>
#pragma warning disable IDE1006 // the table's established name
public sealed class itemLeveledList
#pragma warning restore IDE1006
{
    public const string EXTRAS_ID = "LL_Extras";
    public const string DISTRIBUTOR_MARK = "Distributor";
    /// <summary>
    /// The highest cell index read is 6, so a row needs seven cells; Initialize checks this before
    /// it touches any cell.
    /// </summary>
    private const int Columns = 7;

    public List<LeveledItem> m_itemLeveledList = [];

    /// <summary>Reads the table's text; false when a row breaks a rule (the table is then not to be registered).</summary>
    public bool Initialize(string fileName)
    {
        // A second call replaces the earlier entries instead of adding to them. After a false
        // return the list still holds the rows read before the bad one, so the result must be
        // checked.
        m_itemLeveledList = [];
        var rows = LootTableText.Rows(fileName);
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Count < Columns)
            {
                LootTableText.Report(fileName, i, $"{r.Count} cells, an entry needs {Columns}");
                return false;
            }
            if (!LootTableText.TryBool(r[4], out var individual) || !LootTableText.TryBool(r[6], out var ownership))
            {
                LootTableText.Report(fileName, i, "individualRollsForAmount and requiresOwnerShip must read True or False");
                return false;
            }
            m_itemLeveledList.Add(new LeveledItem
            {
                itemID = r[0],
                level = LootTableText.Int(r[1]),
                amountMin = LootTableText.Int(r[2]),
                amountMax = LootTableText.Int(r[3]),
                individualRollsForAmount = individual,
                probability = LootTableText.Float(r[5]),
                requiresOwnerShip = ownership,
            });
        }
        return true;
    }

    /// <summary>
    /// An entry of level 3 in league 5 passes when onlyMatchingLevel is false (3 &lt;= 5) and fails
    /// when it is true (3 is not 5).
    /// </summary>
    public static bool PassesLeague(LeveledItem entry, int level, bool onlyMatchingLevel) =>
        onlyMatchingLevel ? entry.level == level : entry.level <= level;

    /// <summary>
    /// The mark may stand anywhere in the id but its case must match, whereas the extras id must
    /// match whole in any case. Callers test for a distributor first, so that test wins.
    /// </summary>
    public static bool IsDistributor(string itemID) => itemID.Contains(DISTRIBUTOR_MARK, StringComparison.Ordinal);

    public static bool IsExtras(string itemID) => string.Equals(itemID, EXTRAS_ID, StringComparison.OrdinalIgnoreCase);

    /// <summary>The items of one run of the table for league <paramref name="level"/>, in entry order.</summary>
    public List<InventoryManager.Item> GetItems(string itemName, int level, bool onlyMatchingLevel, bool calculateForAllItems)
    {
        var items = new List<InventoryManager.Item>();
        var random = LootRandom.Generator;
        var catalogue = InventoryManager.Instance;
        foreach (var entry in m_itemLeveledList)
        {
            if (!PassesLeague(entry, level, onlyMatchingLevel)) continue;
            if (IsDistributor(entry.itemID))
            {
                // With individual rolls, amountMin is the number of separate runs: 3 asks the
                // distributor three times, 0 not at all. Otherwise it is asked once, whatever the
                // amounts.
                var runs = entry.individualRollsForAmount ? entry.amountMin : 1;
                for (var i = 0; i < runs; i++)
                    items.AddRange(StackDistributorManager.Instance?.GetItems(entry.itemID, level, onlyMatchingLevel, calculateForAllItems) ?? []);
            }
            else if (IsExtras(entry.itemID))
            {
                // The roll comes first, so the catalogue is asked only after a win. A probability
                // of 0 can't win, because the comparison is strict.
                if (random.Range(0f, 1f) < entry.probability && catalogue?.GetExtraItem(entry.itemID, level, onlyMatchingLevel, calculateForAllItems) is { } extra)
                    items.Add(extra);
            }
            else
            {
                // An amountMax below 1 means a fixed amount: min 5 and max 0 gives 5 without
                // drawing a number.
                var quantity = entry.amountMax >= 1 ? random.Range(entry.amountMin, entry.amountMax) : entry.amountMin;
                items.Add(new InventoryManager.Item(quantity, entry.itemID, InventoryManager.CategoryOf(entry.itemID), ""));
            }
        }
        return items;
    }

    public ProbabilityLoot GetProbability(string itemName, int level, bool onlyMatchingLevel)
    {
        var odds = new ProbabilityLoot();
        foreach (var entry in m_itemLeveledList)
        {
            if (!PassesLeague(entry, level, onlyMatchingLevel)) continue;
            if (IsDistributor(entry.itemID))
            {
                foreach (var row in StackDistributorManager.Instance?.GetProbability(entry.itemID).probabilityLootBoxes ?? []) odds.AddProba(row);
            }
            else odds.AddProba(GetProbabilityCard(entry));
        }
        // This must follow the loop, because it fills in only the rarities that no row has
        // mentioned.
        CompleteLootProbability(odds);
        return odds;
    }

    public InformationsLootBox GetInformationLoot(string itemName, int level, bool onlyMatchingLevel)
    {
        var info = new InformationsLootBox();
        foreach (var entry in m_itemLeveledList)
        {
            if (!PassesLeague(entry, level, onlyMatchingLevel)) continue;
            if (IsDistributor(entry.itemID))
            {
                foreach (var row in StackDistributorManager.Instance?.GetInformations(entry.itemID).informationsLootBoxes ?? []) info.AddInfo(row);
                continue;
            }
            var cards = GetInformationsItem(itemName);
            info.AddInfo(new InformationsLootBox.InformationsLootBoxData { stacks = cards, totalAmount = cards, fixedRewardAmount = cards });
        }
        return info;
    }

    /// <summary>
    /// A card loses its own id and becomes a row for its rarity; anything else keeps its id and
    /// amounts.
    /// </summary>
    public static ProbabilityLoot.ProbabilityLootBox GetProbabilityCard(LeveledItem entry)
    {
        var card = InventoryManager.GetCardName(entry.itemID, false);
        if (card == CardName.None)
            return new ProbabilityLoot.ProbabilityLootBox { itemID = entry.itemID, amountMin = entry.amountMin, amountMax = entry.amountMax };
        // Without a CardManager the card counts as common.
        var rarity = CardManager.Instance?.GetCardRarity(card) ?? CardRarity.COMMON;
        var id = rarity switch
        {
            CardRarity.RARE => "card_rare",
            CardRarity.EPIC => "card_epic",
            CardRarity.LEGENDARY => "card_Legendary",
            _ => "card_common",
        };
        return new ProbabilityLoot.ProbabilityLootBox { itemID = id, probability = 1f };
    }

    /// <summary>Adds a zero-odds row for each card rarity the odds do not mention.</summary>
    public static void CompleteLootProbability(ProbabilityLoot odds)
    {
        string[] classes = ["common", "rare", "epic", "legendary"];
        var seen = new bool[classes.Length];
        foreach (var row in odds.probabilityLootBoxes)
        {
            // Lower-casing lets "card_Legendary" match the class "legendary"; otherwise a second
            // legendary row would be added.
            var id = row.itemID.ToLowerInvariant();
            var hit = Array.FindIndex(classes, c => id.Contains(c, StringComparison.Ordinal));
            if (hit >= 0) seen[hit] = true;
        }
        // Odds holding only "card_rare" gain common, epic and legendary rows, in that order.
        for (var i = 0; i < classes.Length; i++)
            if (!seen[i]) odds.AddProba(new ProbabilityLoot.ProbabilityLootBox { itemID = "card_" + classes[i] });
    }

    /// <summary>How many entries of the whole table are catalogue cards.</summary>
    public int GetInformationsItem(string itemName) =>
        m_itemLeveledList.Count(e => InventoryManager.Instance?.GetItemType(e.itemID, true) == InventoryManager.ItemType.CARD);

    /// <summary>
    /// The fields follow the column order of the table's rows, which Initialize reads by position.
    /// </summary>
    public sealed class LeveledItem
    {
        public string itemID = "";
        public int level;
        public int amountMin;
        public int amountMax;
        public bool individualRollsForAmount;
        public float probability;
        public bool requiresOwnerShip;
    }
}
