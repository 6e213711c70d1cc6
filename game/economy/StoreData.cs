/*
 * Turns the catalogue's JSON into modules, packs and items, checking on the way in. The text
 * overload of Parse opens the document and passes its root to the other, which calls ReadModule,
 * which calls ReadPack for each pack; Key, Text and Int read single fields. A null from a reader
 * means the entry is dropped, and the reasons gather in the caller's problem list instead of
 * stopping the load. ItemFits and CardOf hold the rules for item ids, and the store uses CardOf
 * again when it shows or looks up a card.
 */
using System.Text.Json;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// The store catalogue: modules in screen order, each a titled row of packs. It arrives as JSON text;
/// <see cref="Parse(string, List{string})"/> checks every field and keeps only what is sound: a pack or module that cannot be
/// sold is dropped, with a line in the problem list naming it and what is wrong.
/// </summary>
public sealed class StoreData
{
    public const int MAX_MODULES = 32;
    public const int MAX_PACKS = 32;
    /// <summary>
    /// Items past this count are skipped without a problem line, unlike surplus modules and packs.
    /// </summary>
    public const int MAX_ITEMS = 8;
    public const int MAX_PRICE = 1_000_000;
    public const int MAX_QUANTITY = 100_000;
    public const int MAX_TEXT = 64;
    /// <summary>
    /// Deeper nesting makes the JSON parser throw, which Parse turns into an empty catalogue and a
    /// problem line.
    /// </summary>
    public const int MAX_JSON_DEPTH = 16;

    /// <summary>
    /// The numbers are what "t" holds in the JSON, so they must not be reordered. The names matter
    /// too: StoreManager appends them to its saved end-date keys, and a renamed member would lose
    /// its stored date.
    /// </summary>
    public enum ModuleType
    {
        Free_Rewards = 0,
        Titanium = 1,
        Credits = 2,
        Loot_Box = 3,
        Daily_Deal = 4,
        Emotes = 5,
    }

    public enum PackShape
    {
        Square = 1,
        Tall = 2,
    }

    public sealed class ModuleInfo
    {
        public string nK = "";
        public bool rt;
        public string sds = "";
        public string eds = "";
        /// <summary>
        /// Both dates are read from sds and eds for timed modules outside the two rotations. For a
        /// timed daily deal StoreManager.VisibleModules sets them from its saved start, and for
        /// timed emotes it sets this one; otherwise they keep their default.
        /// </summary>
        public DateTime sd;
        public DateTime ed;
        public string iK = "";
        public ModuleType t;
        public List<PackInfo> p = [];
    }

    public sealed class PackInfo
    {
        /// <summary>
        /// Required, and unique within its module. StoreManager also uses it as the saved key that
        /// marks a pack as seen, so changing it makes the pack unseen again.
        /// </summary>
        public string uid = "";
        public string nK = "";
        public string dK = "";
        public PackShape s = PackShape.Tall;
        /// <summary>The product id of a real-money pack; empty for packs paid in coins or gems.</summary>
        public string sID = "";
        public int hp;
        public int hDp;
        public int sp;
        public int sDp;
        /// <summary>
        /// Order matters: the popup, the rotations and the purchase checks look at the first item.
        /// The list can be empty for free rewards, so test the count before indexing.
        /// </summary>
        public List<ItemInfo> i = [];
    }

    public sealed class ItemInfo
    {
        public string ID = "";
        public int q;
    }

    public List<ModuleInfo> m_modules = [];

    /// <summary>
    /// RotationPacks puts this in front of a saved card name to find its pack, and CardOf takes it
    /// off again; both must agree with the catalogue's ids.
    /// </summary>
    public const string CARD_PREFIX = "Card_";

    /// <summary>The catalogue in a JSON text; a text that is no JSON object gives an empty catalogue.</summary>
    public static StoreData Parse(string? json, List<string> problems)
    {
        var data = new StoreData();
        // A blank text yields an empty catalogue without a problem line.
        if (string.IsNullOrWhiteSpace(json)) return data;
        try
        {
            // The elements are valid while this document is open, so everything kept must be
            // copied into strings and numbers before the return disposes it.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MAX_JSON_DEPTH });
            return Parse(doc.RootElement, problems);
        }
        catch (JsonException e)
        {
            problems.Add($"the catalogue is not valid JSON: {e.Message}");
            return data;
        }
    }

    public static StoreData Parse(JsonElement root, List<string> problems)
    {
        var data = new StoreData();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("m_modules", out var modules) || modules.ValueKind != JsonValueKind.Array)
        {
            problems.Add("the catalogue has no \"m_modules\" list");
            return data;
        }
        // Counts dropped entries as well, so a problem line gives the position in the JSON. If
        // entry 1 is dropped, entry 2 is still reported as "module 2" though it is stored at index
        // 1.
        var index = 0;
        foreach (var m in modules.EnumerateArray())
        {
            if (data.m_modules.Count == MAX_MODULES)
            {
                problems.Add($"more than {MAX_MODULES} modules; the rest are dropped");
                break;
            }
            if (ReadModule(m, $"module {index}", problems) is { } module) data.m_modules.Add(module);
            index++;
        }
        return data;
    }

    private static ModuleInfo? ReadModule(JsonElement m, string where, List<string> problems)
    {
        if (m.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where} is not an object");
            return null;
        }
        // The fallback of -1 is no module type, so a missing or unreadable "t" drops the module; a
        // fallback of 0 would make it Free_Rewards.
        var type = Int(m, "t", -1, where, problems);
        if (!Enum.IsDefined(typeof(ModuleType), type))
        {
            problems.Add($"{where}: \"t\" {type} is no module type");
            return null;
        }
        var module = new ModuleInfo
        {
            t = (ModuleType)type,
            nK = Key(m, "nK", where, problems),
            iK = Key(m, "iK", where, problems),
            rt = m.TryGetProperty("rt", out var rt) && rt.ValueKind == JsonValueKind.True,
            sds = Text(m, "sds", where, problems),
            eds = Text(m, "eds", where, problems),
        };
        // The two rotations are exempt because their dates come from the player's saved start, not
        // from the catalogue.
        if (module.rt && module.t is not (ModuleType.Daily_Deal or ModuleType.Emotes))
        {
            // The end must be strictly later: equal dates would leave no moment at which the
            // module shows.
            if (!DateText.TryRead(module.sds, out module.sd) || !DateText.TryRead(module.eds, out module.ed) || module.ed <= module.sd)
            {
                problems.Add($"{where}: a timed module needs a start \"sds\" before its end \"eds\"");
                return null;
            }
        }
        if (m.TryGetProperty("p", out var packs) && packs.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var p in packs.EnumerateArray())
            {
                if (module.p.Count == MAX_PACKS)
                {
                    problems.Add($"{where}: more than {MAX_PACKS} packs; the rest are dropped");
                    break;
                }
                if (ReadPack(p, module.t, $"{where} pack {i}", problems) is { } pack)
                {
                    // The first pack with an id wins. The check covers this module's list, so two
                    // modules may hold the same id.
                    if (module.p.Exists(o => o.uid == pack.uid)) problems.Add($"{where} pack {i}: the id \"{pack.uid}\" is used twice; dropped");
                    else module.p.Add(pack);
                }
                i++;
            }
        }
        return module;
    }

    private static PackInfo? ReadPack(JsonElement p, ModuleType type, string where, List<string> problems)
    {
        if (p.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where} is not an object");
            return null;
        }
        var pack = new PackInfo
        {
            uid = Key(p, "uid", where, problems),
            nK = Key(p, "nK", where, problems),
            dK = Key(p, "dK", where, problems),
            sID = Key(p, "sID", where, problems),
            hp = Int(p, "hp", 0, where, problems, MAX_PRICE),
            hDp = Int(p, "hDp", 0, where, problems, MAX_PRICE),
            sp = Int(p, "sp", 0, where, problems, MAX_PRICE),
            sDp = Int(p, "sDp", 0, where, problems, MAX_PRICE),
        };
        // A missing or unreadable shape becomes Tall, and so does a number outside PackShape
        // further down: shape affects looks, so it is no reason to drop a pack.
        var shape = Int(p, "s", (int)PackShape.Tall, where, problems);
        // Int has already turned a bad price into 0, so the raw JSON is tested again. With "hp" at
        // 1000001, Int gives 0 and a line, then this test fails and the pack goes. A price that is
        // absent passes and stays 0.
        if (!PriceIsSound(p, "hp") || !PriceIsSound(p, "hDp") || !PriceIsSound(p, "sp") || !PriceIsSound(p, "sDp"))
        {
            // A price that cannot be read must not turn into a free pack.
            problems.Add($"{where} (\"{pack.uid}\") has a price that is not a whole number from 0 to {MAX_PRICE}; dropped");
            return null;
        }
        pack.s = Enum.IsDefined(typeof(PackShape), shape) ? (PackShape)shape : PackShape.Tall;
        if (pack.uid.Length == 0)
        {
            problems.Add($"{where} has no \"uid\"");
            return null;
        }
        if (p.TryGetProperty("i", out var items) && items.ValueKind == JsonValueKind.Array)
        {
            foreach (var it in items.EnumerateArray())
            {
                if (pack.i.Count == MAX_ITEMS) break;
                if (it.ValueKind != JsonValueKind.Object) continue;
                var item = new ItemInfo { ID = Key(it, "ID", where, problems), q = Int(it, "q", 0, where, problems, MAX_QUANTITY) };
                // A missing or oversized quantity has been read as 0, so it fails here along with
                // an id that does not suit the module.
                if (item.q <= 0 || !ItemFits(type, item.ID))
                {
                    problems.Add($"{where}: the item \"{item.ID}\" x{item.q} is not something this module gives; dropped");
                    continue;
                }
                pack.i.Add(item);
            }
        }
        // Tested after the items are filtered, so a pack whose items were all refused goes too.
        // Free rewards may list none.
        if (pack.i.Count == 0 && type != ModuleType.Free_Rewards)
        {
            problems.Add($"{where} (\"{pack.uid}\") gives nothing; dropped");
            return null;
        }
        return pack;
    }

    /// <summary>Whether an item id names something the module type can hand out.</summary>
    public static bool ItemFits(ModuleType type, string id) => type switch
    {
        ModuleType.Loot_Box => Enum.TryParse<LootBoxType>(id, false, out var box) && box != LootBoxType.NONE && Enum.IsDefined(box) && !int.TryParse(id, out _),
        ModuleType.Daily_Deal => id.StartsWith(CARD_PREFIX, StringComparison.Ordinal) && CardOf(id) is not null,
        ModuleType.Emotes => Enum.TryParse<EmoteName>(id, false, out var emote) && emote != EmoteName.NOT_SET && Enum.IsDefined(emote) && !int.TryParse(id, out _),
        _ => id.Length > 0,
    };

    /// <summary>The card a daily-deal item id names ("Card_" and a card name), or null.</summary>
    public static CardName? CardOf(string id)
    {
        if (!id.StartsWith(CARD_PREFIX, StringComparison.Ordinal)) return null;
        var name = id[CARD_PREFIX.Length..];
        // Enum.TryParse also accepts digits, so "Card_3" would become whichever card has value 3;
        // the int test refuses it. Matching is case-sensitive.
        return Enum.TryParse<CardName>(name, false, out var card) && Enum.IsDefined(card) && !int.TryParse(name, out _) ? card : null;
    }

    /// <summary>
    /// Must accept the same range as the Int calls in ReadPack. An explicit null counts as unsound,
    /// unlike an absent field.
    /// </summary>
    private static bool PriceIsSound(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) || (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= MAX_PRICE);

    // Texts are capped and keep only letters, digits and _ - . so no markup or path reaches the screen or the store keys.
    private static string Key(JsonElement o, string name, string where, List<string> problems)
    {
        var text = Text(o, name, where, problems);
        if (text.Length == 0) return text;
        foreach (var c in text)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') continue;
            problems.Add($"{where}: \"{name}\" holds characters other than letters, digits, _ - and .; left empty");
            // The whole text is given up rather than stripped: "pack 1" becomes empty, not
            // "pack1", which could match another pack's id.
            return "";
        }
        return text;
    }

    private static string Text(JsonElement o, string name, string where, List<string> problems)
    {
        // Absent and null both mean an empty text and add no problem line. The date texts are read
        // through here directly, so Key's character rule does not apply to them.
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String)
        {
            problems.Add($"{where}: \"{name}\" is not a text; left empty");
            return "";
        }
        var text = v.GetString() ?? "";
        // Exactly 64 characters pass; 65 give an empty text, not a shortened one.
        if (text.Length <= MAX_TEXT) return text;
        problems.Add($"{where}: \"{name}\" is longer than {MAX_TEXT} characters; left empty");
        return "";
    }

    /// <summary>
    /// The range from 0 to max binds the value read, not the fallback, which is how "t" can return
    /// -1. An absent field gives the fallback silently; a wrong one also adds a line.
    /// </summary>
    private static int Int(JsonElement o, string name, int fallback, string where, List<string> problems, int max = int.MaxValue)
    {
        if (!o.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0 && n <= max) return n;
        problems.Add($"{where}: \"{name}\" is not a whole number from 0 to {max}; {fallback} is used");
        return fallback;
    }
}
