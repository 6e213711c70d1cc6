namespace Racer.Game.Core;

/// <summary>
/// The player's emotes, saved under "playerEmotes": for each emote of the catalogue whether it is
/// unlocked, new and equipped, and its slot (0 to 3). Equipping never leaves two emotes in one slot:
/// an emote that is already equipped swaps slots with the one it replaces. Emotes the catalogue gained
/// after the record was stored are appended when it is read, and the lookup tables follow the list.
/// </summary>
public sealed class PlayerEmotes
{
    public const int NUMBER_OF_SLOTS = 4;

    public List<PlayerEmoteData> playerEmoteList = [];

    private readonly Dictionary<HeroName, List<PlayerEmoteData>> emotesByHero = [];
    private readonly Dictionary<EmoteName, PlayerEmoteData> emotesByName = [];
    private readonly List<List<PlayerEmoteData>> heroGroups = [];
    private List<PlayerEmoteData>? indexedList;
    private int indexedCount = -1;

    /// <summary>Builds the lookup tables from the list; called after loading or creating the record, and again whenever the list has changed.</summary>
    public void Initialize()
    {
        emotesByHero.Clear();
        emotesByName.Clear();
        heroGroups.Clear();
        foreach (var entry in playerEmoteList)
        {
            if (entry == null) continue;
            var hero = GetHeroNameFromEmoteName(entry.name);
            if (!emotesByHero.TryGetValue(hero, out var group))
            {
                group = [];
                emotesByHero[hero] = group;
                heroGroups.Add(group);
            }
            group.Add(entry);
            emotesByName.TryAdd(entry.name, entry);
        }
        indexedList = playerEmoteList;
        indexedCount = playerEmoteList.Count;
    }

    private void EnsureIndexed()
    {
        if (!ReferenceEquals(indexedList, playerEmoteList) || indexedCount != playerEmoteList.Count) Initialize();
    }

    /// <summary>The first hero, in enumeration order, whose name the emote's name contains; NONE for the robot, cat and skeleton.</summary>
    public static HeroName GetHeroNameFromEmoteName(EmoteName emoteName)
    {
        var name = emoteName.ToString().ToUpperInvariant();
        foreach (var hero in Enum.GetValues<HeroName>())
        {
            if (name.Contains(hero.ToString().ToUpperInvariant(), StringComparison.Ordinal)) return hero;
        }
        return HeroName.NONE;
    }

    public PlayerEmoteData? getPlayerEmoteDataByName(EmoteName name)
    {
        EnsureIndexed();
        if (emotesByName.TryGetValue(name, out var entry) && entry.name == name) return entry;
        Initialize();
        return emotesByName.GetValueOrDefault(name);
    }

    /// <summary>True when the record lacks the emote or it is locked.</summary>
    public bool isEmoteLocked(EmoteName name) => getPlayerEmoteDataByName(name)?.isLocked ?? true;

    public int getNumberOfNewEmotes() => playerEmoteList.Count(static e => e.isNew);

    public int GetNumberOfUnlockedEmotes() => playerEmoteList.Count(static e => !e.isLocked);

    public int GetTotalNumberOfEmotes() => playerEmoteList.Count;

    /// <summary>All entries by hero group: groups with more unlocked, then more new emotes first, then the higher first emote.</summary>
    public List<PlayerEmoteData> GetSortedEmoteList()
    {
        EnsureIndexed();
        heroGroups.Sort(SortPlayerEmotes);
        return [.. heroGroups.SelectMany(static g => g)];
    }

    public static int SortPlayerEmotes(List<PlayerEmoteData> a, List<PlayerEmoteData> b)
    {
        var c = b.Count(static e => !e.isLocked).CompareTo(a.Count(static e => !e.isLocked));
        if (c == 0) c = b.Count(static e => e.isNew).CompareTo(a.Count(static e => e.isNew));
        return c != 0 ? c : ((int)b[0].name).CompareTo((int)a[0].name);
    }

    /// <summary>The equipped entries by slot, lowest first.</summary>
    public List<PlayerEmoteData> GetSortedEquippedEmoteList() => [.. playerEmoteList.Where(static e => e.isEquipped).OrderBy(static e => e.isEquippedAtIndex)];

    /// <summary>
    /// Puts <paramref name="playerEmoteToEquip"/> into the slot of the equipped <paramref name="playerEmoteToReplaced"/>,
    /// which leaves it, or takes the other's old slot when the two swap; saves at once. Nothing happens
    /// unless both are entries of this record, the replaced one is in a slot and the other is unlocked.
    /// </summary>
    public void EquipEmote(PlayerEmoteData playerEmoteToReplaced, PlayerEmoteData playerEmoteToEquip)
    {
        if (playerEmoteToReplaced == null || playerEmoteToEquip == null || ReferenceEquals(playerEmoteToReplaced, playerEmoteToEquip)) return;
        if (!playerEmoteList.Contains(playerEmoteToReplaced) || !playerEmoteList.Contains(playerEmoteToEquip)) return;
        if (!playerEmoteToReplaced.isEquipped || !IsSlot(playerEmoteToReplaced.isEquippedAtIndex) || playerEmoteToEquip.isLocked) return;
        var slot = playerEmoteToReplaced.isEquippedAtIndex;
        var swapped = playerEmoteToEquip.isEquipped && IsSlot(playerEmoteToEquip.isEquippedAtIndex);
        playerEmoteToReplaced.isEquipped = swapped;
        playerEmoteToReplaced.isEquippedAtIndex = swapped ? playerEmoteToEquip.isEquippedAtIndex : -1;
        playerEmoteToEquip.isNew = false;
        playerEmoteToEquip.isEquipped = true;
        playerEmoteToEquip.isEquippedAtIndex = slot;
        serializePlayerEmotes(true);
    }

    /// <summary>
    /// Puts an unlocked emote into a slot (0 to 3), taking it out of any other slot; whatever sat there
    /// leaves it. Holds only. False when the emote is missing or locked, or the slot is not one.
    /// </summary>
    public bool equipEmoteInSlot(EmoteName name, int slot)
    {
        if (!IsSlot(slot) || getPlayerEmoteDataByName(name) is not { isLocked: false } entry) return false;
        foreach (var other in playerEmoteList)
        {
            if (ReferenceEquals(other, entry) || !other.isEquipped || other.isEquippedAtIndex != slot) continue;
            other.isEquipped = false;
            other.isEquippedAtIndex = -1;
        }
        entry.isNew = false;
        entry.isEquipped = true;
        entry.isEquippedAtIndex = slot;
        return true;
    }

    /// <summary>A locked emote becomes unlocked and new; holds only.</summary>
    public void UnlockEmote(EmoteName name)
    {
        if (getPlayerEmoteDataByName(name) is not { isLocked: true } entry) return;
        entry.isLocked = false;
        entry.isNew = true;
    }

    public void UnlockEmoteCollection(List<EmotesData.EmoteData> emoteCollection)
    {
        foreach (var emote in emoteCollection) UnlockEmote(emote.name);
    }

    /// <summary>Developer operation: every emote unlocked (not marked new), saved at once.</summary>
    public void unlockAllEmotes()
    {
        foreach (var entry in playerEmoteList) entry.isLocked = false;
        serializePlayerEmotes(true);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerEmotes(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerEmotes(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A new player's emotes: one entry per catalogue emote, locked unless it is a default emote, none equipped; saved at once.</summary>
    public void createNewPlayerEmotes()
    {
        playerEmoteList.Clear();
        AddMissingFromCatalogue();
        serializePlayerEmotes(true);
    }

    /// <summary>Appends the catalogue's emotes the record lacks, as for a new player; true when any was added.</summary>
    internal bool AddMissingFromCatalogue()
    {
        if (IEmoteCatalogue.Instance is not { } catalogue) return false;
        var changed = false;
        foreach (var emote in catalogue.getEmotes())
        {
            if (playerEmoteList.Exists(e => e.name == emote.name)) continue;
            playerEmoteList.Add(new PlayerEmoteData { name = emote.name, isLocked = !emote.isDefaultEmote });
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// Brings a record read from its text within bounds: no empty entries, one emote per slot (the first
    /// keeps it), no slot for an emote that is not equipped and no equipped emote without a slot.
    /// </summary>
    internal bool NormaliseAfterLoad()
    {
        var changed = playerEmoteList.RemoveAll(static e => e == null) > 0;
        var taken = new bool[NUMBER_OF_SLOTS];
        foreach (var entry in playerEmoteList)
        {
            var keep = entry.isEquipped && IsSlot(entry.isEquippedAtIndex) && !taken[entry.isEquippedAtIndex];
            if (keep)
            {
                taken[entry.isEquippedAtIndex] = true;
                continue;
            }
            if (!entry.isEquipped && entry.isEquippedAtIndex == -1) continue;
            entry.isEquipped = false;
            entry.isEquippedAtIndex = -1;
            changed = true;
        }
        return changed;
    }

    private static bool IsSlot(int slot) => slot is >= 0 and < NUMBER_OF_SLOTS;

    /// <summary>One emote of the player.</summary>
    public sealed class PlayerEmoteData
    {
        public EmoteName name;
        public bool isNew;
        public bool isLocked = true;
        public bool isEquipped;
        /// <summary>The slot, 0 to 3; −1 when not equipped.</summary>
        public int isEquippedAtIndex = -1;
    }
}
