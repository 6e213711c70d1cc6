using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// The item catalogue of the loot boxes (the text "LootBox/Inventory") and the registry of loot tables
/// by name; answers a box type's contents, odds and contents summary for a league.
/// </summary>
public sealed class InventoryManager : SingletonBehaviour<InventoryManager>
{
    public const string m_inventoryFileFolder = LootTableText.Folder;
    public const string m_inventoryTableFileName = "Inventory";
    private const int Columns = 6;

    public List<InventoryItem> m_gameInventory = [];
    public Dictionary<string, itemLeveledList> m_lootTableList = new(StringComparer.Ordinal);
    private bool _loaded;

    public enum ItemType
    {
        LEVELED_LIST = 0,
        SINGLE_ITEM = 1,
        CARD = 2,
        VOICE_LINE = 3,
        PLAYER_ICON = 4,
        CURRENCY = 5,
    }

    protected override void AwakeSingle() => EnsureLoaded();

    /// <summary>Reads the catalogue and its tables once; the stack distributors register their tables after it.</summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var rows = LootTableText.Rows(m_inventoryTableFileName);
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Count < Columns)
            {
                LootTableText.Report(m_inventoryTableFileName, i, $"{r.Count} cells, a catalogue row needs {Columns}");
                break;
            }
            if (!LootTableText.TryBool(r[2], out var matching) || !LootTableText.TryBool(r[3], out var forAll))
            {
                LootTableText.Report(m_inventoryTableFileName, i, "onlyMatchingLevel and calculateForAllItems must read True or False");
                break;
            }
            var type = GetItemType(r[1], false);
            var item = new InventoryItem
            {
                itemID = r[0], itemType = type, onlyMatchingLevel = matching, calculateForAllItems = forAll,
                lootFileName = r[4], lootTable = type == ItemType.LEVELED_LIST ? r[4] : "", iconName = r[5],
            };
            if (type == ItemType.LEVELED_LIST && !AddNewItemLeveledList(r[4])) break;
            m_gameInventory.Add(item);
        }
    }

    /// <summary>Loads and registers a table; false when its text breaks a rule. Empty or known names are ignored.</summary>
    public bool AddNewItemLeveledList(string name)
    {
        if (string.IsNullOrEmpty(name) || m_lootTableList.ContainsKey(name)) return true;
        var table = new itemLeveledList();
        if (!table.Initialize(name)) return false;
        m_lootTableList[name] = table;
        return true;
    }

    /// <summary>The contents of the box (or table row) <paramref name="itemName"/> for league <paramref name="level"/>.</summary>
    public List<Item> GetItems(string itemName, int level)
    {
        Prepare();
        var items = new List<Item>();
        foreach (var row in Rows(itemName))
            items = m_lootTableList.TryGetValue(row.itemID, out var table) ? table.GetItems(row.itemID, level, row.onlyMatchingLevel, row.calculateForAllItems) : [];
        return items;
    }

    public string GetProbabilityLootBoox(string itemName, int level)
    {
        Prepare();
        var odds = new ProbabilityLoot();
        foreach (var row in Rows(itemName))
            odds = m_lootTableList.TryGetValue(row.itemID, out var table) ? table.GetProbability(row.itemID, level, row.onlyMatchingLevel) : new ProbabilityLoot();
        return odds.GetJson();
    }

    public string GetInformationLootBoox(string itemName, int level)
    {
        Prepare();
        var info = new InformationsLootBox();
        foreach (var row in Rows(itemName))
            info = m_lootTableList.TryGetValue(row.itemID, out var table) ? table.GetInformationLoot(row.itemID, level, row.onlyMatchingLevel) : new InformationsLootBox();
        return info.GetJson();
    }

    /// <summary>One entry of the named table: a weighted draw over the valid entries, or a roll per entry; the first entry when nothing is drawn.</summary>
    public itemLeveledList.LeveledItem? GetOneItem(string leveledList, int level, bool matchingLevel, bool calculateForAllItems, bool isExtra)
    {
        if (!m_lootTableList.TryGetValue(leveledList, out var table) || table.m_itemLeveledList.Count == 0) return null;
        var entries = table.m_itemLeveledList;
        var random = LootRandom.Generator;
        if (calculateForAllItems)
        {
            var sum = entries.Where(e => IsItemValid(e, isExtra, matchingLevel, level)).Sum(static e => e.probability);
            var r = random.Range(0f, sum);
            var running = 0f;
            foreach (var e in entries)
            {
                if (!IsItemValid(e, isExtra, matchingLevel, level)) continue;
                running += e.probability;
                if (r <= running) return e;
            }
        }
        else
        {
            foreach (var e in entries)
                if (random.Range(0f, 1f) <= e.probability && IsItemValid(e, isExtra, matchingLevel, level)) return e;
        }
        return entries[0];
    }

    /// <summary>The extras roll: a table drawn from the extras table, then an item drawn from it.</summary>
    public Item? GetExtraItem(string id, int level, bool matchingLevel, bool calculateForAllItems)
    {
        var first = GetOneItem(id, level, matchingLevel, calculateForAllItems, true);
        var second = first == null ? null : GetOneItem(first.itemID, level, matchingLevel, calculateForAllItems, true);
        if (second == null) return null;
        var quantity = LootRandom.Generator.Range(second.amountMin, Math.Max(second.amountMin, second.amountMax));
        return new Item(quantity, second.itemID, CategoryOf(second.itemID), "");
    }

    public static bool IsItemValid(itemLeveledList.LeveledItem entry, bool isExtra, bool matchingLevel, int level)
    {
        if (level < entry.level) return false;
        if (!entry.requiresOwnerShip) return true;
        return !isExtra && GameManager.Instance.playerDeck?.getCardByName(GetCardName(entry.itemID, false)) != null;
    }

    /// <summary>With <paramref name="searchItems"/> the type of the catalogue row named exactly so; otherwise the type word's meaning.</summary>
    public ItemType GetItemType(string name, bool searchItems)
    {
        if (searchItems) return m_gameInventory.Find(i => i.itemID == name)?.itemType ?? ItemType.LEVELED_LIST;
        return name.ToLowerInvariant() switch
        {
            "card" => ItemType.CARD,
            "currency" => ItemType.CURRENCY,
            "playericon" => ItemType.PLAYER_ICON,
            "voice" => ItemType.VOICE_LINE,
            _ => ItemType.LEVELED_LIST,
        };
    }

    /// <summary>Spaces become "_", then the card whose name matches ignoring case; None when none does.</summary>
    public static CardName GetCardName(string name, bool logError)
    {
        var key = name.Replace(' ', '_');
        foreach (var card in Enum.GetValues<CardName>())
            if (string.Equals(card.ToString(), key, StringComparison.OrdinalIgnoreCase)) return card;
        return CardName.None;
    }

    internal static string CategoryOf(string itemID) => (Instance?.GetItemType(itemID, true) ?? ItemType.LEVELED_LIST).ToString();

    private void Prepare()
    {
        EnsureLoaded();
        StackDistributorManager.Instance?.EnsureLoaded();
    }

    private IEnumerable<InventoryItem> Rows(string itemName) =>
        m_gameInventory.Where(r => string.Equals(r.itemID, itemName, StringComparison.OrdinalIgnoreCase) && r.lootFileName.Length > 0);

    public sealed class InventoryItem
    {
        public string itemID = "";
        public ItemType itemType;
        public bool onlyMatchingLevel;
        public bool calculateForAllItems;
        public string lootFileName = "";
        public string lootTable = "";
        public string iconName = "";
    }

    /// <summary>One drawn item: how many, what, its catalogue type's name and, for a distributed card, its rarity table.</summary>
    public readonly record struct Item(int quantity, string itemName, string itemCategory, string itemRarity);
}
