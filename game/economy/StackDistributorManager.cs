/*
 * Turns a distributor's row of text into the card stacks of a box. EnsureLoaded reads the rows
 * once, and each public lookup calls it first, so callers need not wait for Start. GetItems then
 * rolls every card into a rarity table, shares the stacks among the tables that got cards, sizes
 * the stacks and asks InventoryManager for an item per stack. GetProbability and GetInformations
 * only report the loaded figures and roll nothing. The static steps change the lists and arrays
 * they are given, so their order in GetItems matters.
 */
namespace Racer.Game.Economy;

/// <summary>
/// The stack distributors (the text "LootBox/StackDistributors"): how many cards a box gives, spread
/// over four rarity tables by chance and split into a number of stacks.
/// </summary>
public sealed class StackDistributorManager : SingletonBehaviour<StackDistributorManager>
{
    public const string m_inventoryFileFolder = LootTableText.Folder;
    public const string m_stackDistributorFileName = "StackDistributors";
    public const int RARITY_TABLES = 4;
    /// <summary>
    /// Six leading cells, four pairs of table and probability (cells 6 to 13), and the league
    /// number in cell 14.
    /// </summary>
    private const int Columns = 15;

    public List<StackDistributor> m_stackDistributoor = [];
    private bool _loaded;

    protected override void Start() => EnsureLoaded();

    /// <summary>Reads the distributors once and registers their rarity tables with the catalogue.</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before the reading, so a load that stops on a bad row is not tried again.
        _loaded = true;
        var catalogue = InventoryManager.Instance;
        // The catalogue must be loaded before the rarity tables are added to it below.
        catalogue?.EnsureLoaded();
        var rows = LootTableText.Rows(m_stackDistributorFileName);
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Count < Columns)
            {
                LootTableText.Report(m_stackDistributorFileName, i, $"{r.Count} cells, a distributor needs {Columns}");
                // A bad row ends the reading: the distributors before it stay, and those after it
                // are not loaded.
                break;
            }
            var d = new StackDistributor
            {
                stackDistributorID = r[0], stacks = LootTableText.Int(r[1]), totalAmount = LootTableText.Int(r[2]),
                acceptableDeviation = LootTableText.Float(r[3]), fixedRewardTableID = r[4], fixedRewardAmount = LootTableText.Int(r[5]),
                leagueNumber = LootTableText.Int(r[14]),
            };
            var ok = true;
            for (var t = 0; t < RARITY_TABLES && ok; t++)
            {
                d.cardTablesId.Add(r[6 + 2 * t]);
                ok = LootTableText.TryFloat(r[7 + 2 * t], out var p);
                d.cardTablesProbabilities.Add(p);
                // A table is registered only when its probability could be read; without a
                // catalogue this step counts as passed.
                ok = ok && (catalogue?.AddNewItemLeveledList(r[6 + 2 * t]) ?? true);
            }
            if (!ok)
            {
                LootTableText.Report(m_stackDistributorFileName, i, "a rarity table's probability is not a number, or its table could not be read");
                break;
            }
            m_stackDistributoor.Add(d);
        }
    }

    /// <summary>The card stacks of one run of the distributor <paramref name="id"/>.</summary>
    public List<InventoryManager.Item> GetItems(string id, int level, bool matchingLevel, bool calculateForAllItems)
    {
        EnsureLoaded();
        var items = new List<InventoryManager.Item>();
        var d = m_stackDistributoor.Find(s => s.stackDistributorID == id);
        var catalogue = InventoryManager.Instance;
        if (d == null || catalogue == null) return items;
        var tables = GetRarityToDistribute(d);
        // Only tables that got cards count here. With fewer stacks than tables, the first ones in
        // column order get one stack each, holding all their cards.
        if (d.stacks < tables.Count)
        {
            for (var i = 0; i < d.stacks; i++) Emit(tables[i], tables[i].nbItems);
            return items;
        }
        // Reversed so that the tables of the later columns are first in turn for the extra stacks.
        tables.Reverse();
        DistributeStacks(tables, d.stacks);
        foreach (var table in tables)
        {
            if (table.nbStack < 1) continue;
            var sizes = new int[table.nbStack];
            // The division is between whole numbers, and the cast drops the fraction. Ten cards in
            // 3 stacks with a deviation of 0.25 give 2.5 + 3, so 5 each; AdjusteValue then brings
            // the sum from 15 to 10 by taking 5 cards from the first two stacks.
            for (var k = 0; k < sizes.Length; k++) sizes[k] = (int)(d.acceptableDeviation * table.nbItems + table.nbItems / table.nbStack);
            AdjusteValue(sizes, table.nbItems);
            foreach (var size in sizes) Emit(table, size);
        }
        return items;

        void Emit(StackRarity table, int quantity)
        {
            var entry = catalogue.GetOneItem(table.rarity, level, matchingLevel, calculateForAllItems, false);
            // A stack can be corrected down to 0 cards, and such a stack is left out.
            if (entry == null || quantity < 1) return;
            items.Add(new InventoryManager.Item(quantity, entry.itemID, InventoryManager.CategoryOf(entry.itemID), table.rarity));
        }
    }

    public ProbabilityLoot GetProbability(string itemName)
    {
        EnsureLoaded();
        var odds = new ProbabilityLoot();
        foreach (var d in m_stackDistributoor.Where(s => s.stackDistributorID == itemName))
            for (var t = 0; t < d.cardTablesId.Count; t++)
                odds.AddProba(new ProbabilityLoot.ProbabilityLootBox { itemID = d.cardTablesId[t], probability = d.cardTablesProbabilities[t] });
        return odds;
    }

    public InformationsLootBox GetInformations(string itemName)
    {
        EnsureLoaded();
        var info = new InformationsLootBox();
        foreach (var d in m_stackDistributoor.Where(s => s.stackDistributorID == itemName))
            info.AddInfo(new InformationsLootBox.InformationsLootBoxData { stacks = d.stacks, totalAmount = d.totalAmount, fixedRewardAmount = d.fixedRewardAmount });
        return info;
    }

    /// <summary>Each card goes to the rarity table its roll falls in; tables that got none are dropped. A roll in no range counts no card.</summary>
    public static List<StackRarity> GetRarityToDistribute(StackDistributor d)
    {
        // New counters for each call, so no tally carries over between runs.
        var tables = d.cardTablesId.Select(static id => new StackRarity { rarity = id }).ToList();
        var random = LootRandom.Generator;
        for (var n = 0; n < d.totalAmount; n++)
        {
            var p = random.Range(0f, 1f);
            var a = 0f;
            for (var t = 0; t < tables.Count; t++)
            {
                var b = a + d.cardTablesProbabilities[t];
                // Each range excludes its lower end and includes its upper one. With chances 0.5
                // and 0.25, a roll of 0.5 falls in the first table and 0.6 in the second; a table
                // with chance 0 is never hit.
                if (a < p && p <= b)
                {
                    tables[t].nbItems++;
                    break;
                }
                a = b;
            }
        }
        tables.RemoveAll(static t => t.nbItems == 0);
        return tables;
    }

    /// <summary>Hands the stacks out one per table in turn, in the list's order, until all are given.</summary>
    public static void DistributeStacks(List<StackRarity> tables, int stacks)
    {
        // Without this check the loop below would never end when no table has cards. Otherwise 5
        // stacks over three filled tables come out as 2, 2 and 1.
        if (!tables.Exists(static t => t.nbItems > 0)) return;
        while (stacks > 0)
            foreach (var t in tables)
            {
                if (stacks == 0) break;
                if (t.nbItems <= 0) continue;
                t.nbStack++;
                stacks--;
            }
    }

    /// <summary>Corrects the sizes one card at a time until they add up to <paramref name="total"/>; the last stack keeps its size (unless it is the only one). Sizes never go below 0.</summary>
    public static void AdjusteValue(int[] sizes, int total)
    {
        var random = LootRandom.Generator;
        var sum = sizes.Sum();
        var guard = 0;
        // The guard bounds the number of correction steps.
        while (sum != total && guard++ < 100_000)
        {
            var i = sizes.Length == 1 ? 0 : random.Range(0, sizes.Length - 1);
            if (sum < total)
            {
                sizes[i]++;
                sum++;
            }
            else if (sizes[i] > 0)
            {
                sizes[i]--;
                // If the drawn stack is already empty, the first non-empty one before the last
                // gives the card instead. When only the last still holds cards, the loop stops
                // with the sum above the total.
                sum--;
            }
            else if (Array.FindIndex(sizes, static s => s > 0) is var j and >= 0 && j < Math.Max(1, sizes.Length - 1))
            {
                sizes[j]--;
                sum--;
            }
            else break;
        }
    }

    public sealed class StackDistributor
    {
        public string stackDistributorID = "";
        public int stacks;
        public int totalAmount;
        /// <summary>
        /// A share of the table's card count, added to each stack's starting size.
        /// </summary>
        public float acceptableDeviation;
        public string fixedRewardTableID = "";
        public int fixedRewardAmount;
        /// <summary>
        /// Parallel to cardTablesProbabilities: the same index means the same table.
        /// </summary>
        public List<string> cardTablesId = [];
        public List<float> cardTablesProbabilities = [];
        public int leagueNumber;
    }

    /// <summary>
    /// The running tally of one rarity table during a single GetItems run: cards first, then
    /// stacks.
    /// </summary>
    public sealed class StackRarity
    {
        public string rarity { get; set; } = "";
        public int nbItems { get; set; }
        public int nbStack { get; set; }
    }
}
