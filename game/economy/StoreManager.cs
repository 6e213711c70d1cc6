using Racer.Game.Cards;
using Racer.Game.Core;

namespace Racer.Game.Economy;

/// <summary>
/// The store: which modules of the catalogue are on show, the daily deals' slots and the two daily
/// rotations (cards from the player's deck, emotes not bought yet), all kept in the key-value store.
/// Lists there are names each followed by ","; date-times are texts of the game's fixed culture.
/// A date that cannot be read counts as missing (its cycle starts now), with one line; a list or a count that cannot
/// be read starts as new, its text kept aside (see <see cref="SavedKeys"/>).
/// The clock and the draw are injectable; the screen is built by the store screen from what this holds.
/// </summary>
public sealed class StoreManager() : SingletonBehaviour<StoreManager>(SecondCopy.LastWins)
{
    public const int HARD_CURRENCY_TO_SOFT_CURRENCY_RATIO = 20;
    public const int DEALS_CYCLE_DURATION_IN_HOURS = 24;
    public const int EMOTES_SLOT_MAX = 3;
    public const int CARD_ROTATION_CYCLE_IN_DAYS = 30;
    public const string MODULE_END_DATE = "ModuleEndDate";
    public const string PACK_COUNT_MODULE = "StorePackCountModule";
    public const string SEEN_PACK_VALUE = "guid";

    public const string DAILY_DEALS_START_TIME_KEY = "DailyDealsTime";
    public const string EMOTES_START_TIME_KEY = "EmoteTime";
    public const string CARD_ROTATION_START_DATE_KEY = "DailyDealsStartDate";
    public const string EMOTES_ROTATION_START_DATE_KEY = "EmotesStartDate";
    public const string CURRENT_DAILY_DEALS_CARDS_KEY = "CurrentDailyDealsCards";
    public const string PREVIOUS_DAILY_DEALS_CARDS_KEY = "PreviousDailyDealsCards";
    public const string CURRENT_AVAILABLE_SLOTS_NUMBER_KEY = "currentSlotAvailable";
    public const string CURRENT_EMOTES_KEY = "CurrentEmotes";
    public const string PREVIOUS_EMOTES_KEY = "PreviousEmotes";
    public const string EMOTES_PURCHASED = "EmotesPurchased";
    public const string DAILY_DEALS_CARDS_PURCHASED = "DailyDealsCardsPurchased";

    private static readonly TimeSpan Cycle = TimeSpan.FromHours(DEALS_CYCLE_DURATION_IN_HOURS);

    public StoreDataDailyDeals m_storeDailyDeals = new();

    /// <summary>The game clock; tests put their own.</summary>
    public Func<DateTime> Clock { get; set; } = TimeManager.GetCurrentTime;

    /// <summary>A uniform draw from 0 to the bound (excluded).</summary>
    public Func<int, int> Draw { get; set; } = static bound => LocalRandom.Range(0, bound);

    protected override bool SurvivesSceneLoads => false;

    // ---- lists in the store

    public static List<string> ReadList(string key) => SplitList(ListText(key));

    public static List<string> SplitList(string text) => [.. text.Split(',').Where(static n => n.Length > 0)];

    public static string JoinList(IEnumerable<string> names) => string.Concat(names.Select(static n => n + ","));

    public static bool ListHolds(string key, string name) => ReadList(key).Contains(name);

    public static void AppendToList(string key, string name) => Prefs.SetString(key, ListText(key) + name + ",");

    /// <summary>
    /// The stored text of a list; a list that cannot be one (a card list with a name that is no card, an emote list with
    /// a name of other characters than a store id's) is set aside and reads as empty.
    /// </summary>
    public static string ListText(string key) => SavedKeys.ReadText(key, "", text => IsList(key, text));

    private static bool HasList(string key) => SavedKeys.TryReadText(key, out _, text => IsList(key, text));

    private static bool IsList(string key, string text)
    {
        var emotes = key is CURRENT_EMOTES_KEY or PREVIOUS_EMOTES_KEY or EMOTES_PURCHASED;
        return SplitList(text).All(n => emotes
            ? n.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            : Enum.TryParse<CardName>(n, false, out var card) && Enum.IsDefined(card) && !int.TryParse(n, out _));
    }

    // The date-times already reported unreadable in this store's life: one line each.
    private readonly HashSet<string> _unreadableDates = new(StringComparer.Ordinal);

    /// <summary>A stored date-time; a value that is not one reads as missing, with one line.</summary>
    private bool TryReadDate(string key, out DateTime value)
    {
        value = default;
        var status = Prefs.TryGetString(key, out var text);
        if (status == StoreReadStatus.Failed)
        {
            SavedKeys.TellUnreadableStore(key);
            return false;
        }
        if (status == StoreReadStatus.Found && DateText.TryRead(text, out value)) return true;
        if ((status == StoreReadStatus.Found || SavedKeys.Has(key)) && _unreadableDates.Add(key))
            Log.Warn($"The saved date '{key}' cannot be read ('{(status == StoreReadStatus.Found ? text : "not a text")}'); it counts as missing and starts again from now.");
        return false;
    }

    private void StoreNow(string key) => Prefs.SetString(key, DateText.Write(Clock()));

    // ---- the menu tutorial's end starts the first cycles

    public static void SetLastDailyDealsStartTime() => Prefs.SetString(DAILY_DEALS_START_TIME_KEY, DateText.Write(TimeManager.GetCurrentTime()));

    public static void SetLastEmotesStartTime() => Prefs.SetString(EMOTES_START_TIME_KEY, DateText.Write(TimeManager.GetCurrentTime()));

    public static void SetCardRotationStartDate() => Prefs.SetString(CARD_ROTATION_START_DATE_KEY, DateText.Write(TimeManager.GetCurrentTime()));

    public static void SetEmoteRotationStartDate() => Prefs.SetString(EMOTES_ROTATION_START_DATE_KEY, DateText.Write(TimeManager.GetCurrentTime()));

    // ---- slots

    public int GetExpectedAvailableSlotsNumber(int playerLevel) => m_storeDailyDeals.GetExpectedAvailableSlotsNumber(playerLevel);

    private static int PlayerLevel() =>
        ProgressionManager.Instance is { } p && GameManager.Instance.playerProfile is { } profile ? p.getLevel(profile.getTotalXPEarned()) : ProgressionManager.MIN_LEVEL;

    // ---- the rotations, when the store wakes

    /// <summary>
    /// Ends the card and emote cycles whose 24 hours are over and draws the offers that are missing;
    /// saved with one flush. A clock set back before a cycle's start keeps the offer and starts the
    /// cycle's 24 hours again from now, so the offer neither changes nor stalls for days.
    /// </summary>
    public void RunRotations(StoreData? catalogue)
    {
        var now = Clock();
        if (!TryReadDate(DAILY_DEALS_START_TIME_KEY, out var cards) || !TryReadDate(EMOTES_START_TIME_KEY, out var emotes))
        {
            cards = emotes = now;
            StoreNow(DAILY_DEALS_START_TIME_KEY);
            StoreNow(EMOTES_START_TIME_KEY);
        }
        if (now >= cards + Cycle)
        {
            Prefs.SetString(PREVIOUS_DAILY_DEALS_CARDS_KEY, ListText(PREVIOUS_DAILY_DEALS_CARDS_KEY) + ListText(CURRENT_DAILY_DEALS_CARDS_KEY));
            Prefs.DeleteKey(CURRENT_DAILY_DEALS_CARDS_KEY);
            StoreNow(DAILY_DEALS_START_TIME_KEY);
        }
        else if (now < cards) StoreNow(DAILY_DEALS_START_TIME_KEY);
        SelectCardsForCardRotationCycle();

        if (now >= emotes + Cycle)
        {
            Prefs.SetString(PREVIOUS_EMOTES_KEY, ListText(PREVIOUS_EMOTES_KEY) + ListText(CURRENT_EMOTES_KEY));
            Prefs.DeleteKey(CURRENT_EMOTES_KEY);
            StoreNow(EMOTES_START_TIME_KEY);
        }
        else if (now < emotes) StoreNow(EMOTES_START_TIME_KEY);
        SelectEmotesForEmoteRotationCycle(catalogue);
        Prefs.Flush();
    }

    /// <summary>Draws the card offer when there is none, or adds cards for the slots gained since it was drawn.</summary>
    public void SelectCardsForCardRotationCycle()
    {
        var slots = GetExpectedAvailableSlotsNumber(PlayerLevel());
        var stored = SavedKeys.ReadInt(CURRENT_AVAILABLE_SLOTS_NUMBER_KEY, 0, v => v >= 0 && v <= Math.Max(slots, m_storeDailyDeals.m_slotsMax));
        if (!HasList(CURRENT_DAILY_DEALS_CARDS_KEY))
        {
            Prefs.SetInt(CURRENT_AVAILABLE_SLOTS_NUMBER_KEY, slots);
            Prefs.SetString(CURRENT_DAILY_DEALS_CARDS_KEY, GetRandomCards(ListText(PREVIOUS_DAILY_DEALS_CARDS_KEY), slots));
            return;
        }
        if (slots <= stored) return;
        var current = ListText(CURRENT_DAILY_DEALS_CARDS_KEY);
        Prefs.SetInt(CURRENT_AVAILABLE_SLOTS_NUMBER_KEY, slots);
        Prefs.SetString(CURRENT_DAILY_DEALS_CARDS_KEY, current + GetRandomCards(ListText(PREVIOUS_DAILY_DEALS_CARDS_KEY) + current, slots - stored, current));
    }

    /// <summary>The cards of the leagues up to the player's that have a record in the deck (found or only unlocked), in catalogue order.</summary>
    public static List<CardName> EligibleCards()
    {
        if (CardManager.Instance is not { } catalogue || GameManager.Instance.playerDeck is not { } deck || GameManager.Instance.playerProfile is not { } profile) return [];
        return [.. catalogue.getAllCardsForLeagueBelow(profile.getCurrentLeague()).Where(c => deck.doesCardExist(c.name, out _)).Select(static c => c.name)];
    }

    /// <summary>
    /// Draws <paramref name="count"/> different cards, first from those not in <paramref name="alreadyShown"/>;
    /// when those run out, from every eligible card but the ones drawn in this call and those on sale now.
    /// With fewer eligible cards than slots it returns fewer cards.
    /// </summary>
    public string GetRandomCards(string alreadyShown, int count, string onSale = "")
    {
        var eligible = EligibleCards();
        var shown = SplitList(alreadyShown);
        var pool = eligible.Where(c => !shown.Contains(c.ToString())).ToList();
        var drawn = new List<CardName>();
        var sale = SplitList(onSale);
        for (var i = 0; i < count; i++)
        {
            if (pool.Count == 0) pool = eligible.Where(c => !drawn.Contains(c) && !sale.Contains(c.ToString())).ToList();
            if (pool.Count == 0) break;
            var k = Math.Clamp(Draw(pool.Count), 0, pool.Count - 1);
            drawn.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return JoinList(drawn.Select(static c => c.ToString()));
    }

    /// <summary>Chooses the emote offer when there is none.</summary>
    public void SelectEmotesForEmoteRotationCycle(StoreData? catalogue)
    {
        if (HasList(CURRENT_EMOTES_KEY)) return;
        Prefs.SetString(CURRENT_EMOTES_KEY, GetEmoteList(catalogue, ListText(PREVIOUS_EMOTES_KEY)));
    }

    /// <summary>The first item of every emote pack not bought yet, over all emote modules, in catalogue order.</summary>
    public static List<string> GetNotPurchasedEmotes(StoreData? catalogue)
    {
        var bought = ReadList(EMOTES_PURCHASED);
        var list = new List<string>();
        foreach (var module in catalogue?.m_modules ?? [])
        {
            if (module.t != StoreData.ModuleType.Emotes) continue;
            foreach (var pack in module.p)
            {
                if (pack.i.Count > 0 && !bought.Contains(pack.i[0].ID) && !list.Contains(pack.i[0].ID)) list.Add(pack.i[0].ID);
            }
        }
        return list;
    }

    /// <summary>Up to three emotes: those not shown yet, topped up with the earliest shown ones, in catalogue order.</summary>
    public static string GetEmoteList(StoreData? catalogue, string alreadyShown)
    {
        var candidates = GetNotPurchasedEmotes(catalogue);
        var shown = SplitList(alreadyShown);
        var list = candidates.Where(e => !shown.Contains(e)).ToList();
        foreach (var c in candidates)
        {
            if (list.Count >= EMOTES_SLOT_MAX) break;
            if (!list.Contains(c)) list.Add(c);
        }
        return JoinList(list.Take(EMOTES_SLOT_MAX));
    }

    // ---- the catalogue on show

    /// <summary>
    /// The modules to build now, with their index in the catalogue. A timed module shows from its start
    /// until its end: once the end has passed it stays away, whatever a newly fetched catalogue says.
    /// The daily deals' end starts a new 30-day card rotation.
    /// </summary>
    public List<(StoreData.ModuleInfo Module, int Index)> VisibleModules(StoreData catalogue)
    {
        var now = Clock();
        SweepEndedModules(catalogue, now);
        var result = new List<(StoreData.ModuleInfo, int)>();
        for (var i = 0; i < catalogue.m_modules.Count; i++)
        {
            var module = catalogue.m_modules[i];
            var endKey = MODULE_END_DATE + module.t;
            if (module.t == StoreData.ModuleType.Daily_Deal)
            {
                if (TryReadDate(endKey, out var end) && now >= end)
                {
                    Prefs.DeleteKey(PREVIOUS_DAILY_DEALS_CARDS_KEY);
                    Prefs.DeleteKey(endKey);
                    StoreNow(CARD_ROTATION_START_DATE_KEY);
                }
                if (module.rt)
                {
                    if (!TryReadDate(CARD_ROTATION_START_DATE_KEY, out var start)) { StoreNow(CARD_ROTATION_START_DATE_KEY); start = now; }
                    module.sd = start;
                    module.ed = start.AddDays(CARD_ROTATION_CYCLE_IN_DAYS);
                    Prefs.SetString(endKey, DateText.Write(module.ed));
                }
            }
            else if (module.t == StoreData.ModuleType.Emotes)
            {
                if (module.rt && TryReadDate(EMOTES_ROTATION_START_DATE_KEY, out var start)) module.sd = start;
            }
            else if (module.rt)
            {
                if (now < module.sd || now >= module.ed) continue;
                Prefs.SetString(endKey, DateText.Write(module.ed));
            }
            result.Add((module, i));
        }
        Prefs.Flush();
        return result;
    }

    /// <summary>
    /// The stored-end sweep, from the last module to the first: a timed module (other than the two rotations) whose
    /// stored end date has come loses its key and leaves the catalogue held in memory, until a new fetch brings it.
    /// Only timed modules are swept, so an untimed module of the same type, which shares the key, stays.
    /// </summary>
    public void SweepEndedModules(StoreData catalogue, DateTime now)
    {
        for (var i = catalogue.m_modules.Count - 1; i >= 0; i--)
        {
            var module = catalogue.m_modules[i];
            if (!module.rt || module.t is StoreData.ModuleType.Daily_Deal or StoreData.ModuleType.Emotes) continue;
            var endKey = MODULE_END_DATE + module.t;
            if (!SavedKeys.Has(endKey) || !TryReadDate(endKey, out var end) || now < end) continue;
            Log.Info($"The store's module '{module.nK}' ended on {DateText.Write(end)}; it is not shown again until the catalogue is fetched anew.");
            Prefs.DeleteKey(endKey);
            catalogue.m_modules.RemoveAt(i);
        }
    }

    /// <summary>Whether a module's packs show "new" tags in this build: its pack count differs from the last build's.</summary>
    public static bool PacksAreNew(StoreData.ModuleInfo module, int index)
    {
        if (module.t is StoreData.ModuleType.Daily_Deal or StoreData.ModuleType.Emotes) return false;
        var key = PACK_COUNT_MODULE + index;
        if (!SavedKeys.TryReadInt(key, out var count, static c => c >= 0))
        {
            Prefs.SetInt(key, module.p.Count);
            return false;
        }
        if (count == module.p.Count) return false;
        Prefs.DeleteKey(key);
        return true;
    }

    /// <summary>Whether a pack shows its "new" tag; an unseen pack is marked seen unless its module's packs are new.</summary>
    public static bool PackShowsNew(StoreData.PackInfo pack, bool packsAreNew)
    {
        if (SavedKeys.Has(pack.uid)) return false;
        if (!packsAreNew) Prefs.SetString(pack.uid, SEEN_PACK_VALUE);
        return packsAreNew;
    }

    /// <summary>The packs on sale in a rotating module, slot by slot (null for an empty slot).</summary>
    public List<StoreData.PackInfo?> RotationPacks(StoreData.ModuleInfo module)
    {
        var (key, slots) = module.t == StoreData.ModuleType.Emotes ? (CURRENT_EMOTES_KEY, EMOTES_SLOT_MAX) : (CURRENT_DAILY_DEALS_CARDS_KEY, m_storeDailyDeals.m_slotsMax);
        var names = ReadList(key);
        var result = new List<StoreData.PackInfo?>();
        for (var s = 0; s < slots; s++)
        {
            StoreData.PackInfo? pack = null;
            if (s < names.Count)
            {
                var wanted = module.t == StoreData.ModuleType.Emotes ? names[s] : StoreData.CARD_PREFIX + names[s];
                pack = module.p.Find(p => p.i.Count > 0 && p.i[0].ID == wanted);
            }
            result.Add(pack);
        }
        return result;
    }

    /// <summary>The player level that opens an empty daily-deal slot (counted from the last rows of the slot table).</summary>
    public int UnlockLevelOfSlot(int slot)
    {
        var rows = m_storeDailyDeals.m_slotsAvailableAtLevel;
        var row = rows.Count - m_storeDailyDeals.m_slotsMax + slot;
        return row >= 0 && row < rows.Count ? rows[row].m_playerLevel : 0;
    }

    /// <summary>Whether the emote or card of a rotating pack has been bought.</summary>
    public static bool IsPurchased(StoreData.ModuleInfo module, StoreData.PackInfo pack)
    {
        if (pack.i.Count == 0) return false;
        return module.t switch
        {
            StoreData.ModuleType.Emotes => ListHolds(EMOTES_PURCHASED, pack.i[0].ID),
            StoreData.ModuleType.Daily_Deal => StoreData.CardOf(pack.i[0].ID) is { } card && ListHolds(DAILY_DEALS_CARDS_PURCHASED, card.ToString()),
            _ => false,
        };
    }

    /// <summary>Module timers: the time left until the module's cycle or end, never below zero.</summary>
    public TimeSpan TimeLeft(StoreData.ModuleInfo module)
    {
        var now = Clock();
        DateTime end;
        if (module.t == StoreData.ModuleType.Daily_Deal) end = TryReadDate(DAILY_DEALS_START_TIME_KEY, out var d) ? d + Cycle : now;
        else if (module.t == StoreData.ModuleType.Emotes) end = TryReadDate(EMOTES_START_TIME_KEY, out var e) ? e + Cycle : now;
        else end = module.ed;
        return end > now ? end - now : TimeSpan.Zero;
    }

    /// <summary>Emote names of a rotating offer that are real emotes.</summary>
    public static EmoteName? EmoteOf(string id) =>
        Enum.TryParse<EmoteName>(id, false, out var e) && e != EmoteName.NOT_SET && Enum.IsDefined(e) && !int.TryParse(id, out _) ? e : null;
}
