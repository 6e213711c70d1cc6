namespace Racer.Game.Core;

/// <summary>
/// The heroes' taunt voice lines, saved under "voiceLines": for each taunt of the voice-over catalogue
/// whether it is unlocked, new and equipped. Each hero keeps exactly one equipped line: equipping
/// takes a line of that hero only, and a record read from its text gets its heroes' default lines
/// back where none is equipped (and loses second equipped lines). Taunts the catalogue gained after the
/// record was stored are appended when it is read.
/// </summary>
public sealed class PlayerVoiceLines
{
    public List<VoiceLineData> voiceLineList = [];

    /// <summary>Appends a line the catalogue has (no check for an existing entry); holds only.</summary>
    public void addVoiceLine(int uniqueId, HeroName heroName, string clipName, bool isNew, bool isLocked, bool isEquipped)
    {
        if (IVoiceOvers.Instance is not { } catalogue || !catalogue.doesVoiceLineExist(uniqueId)) return;
        voiceLineList.Add(new VoiceLineData
        {
            uniqueId = uniqueId,
            heroName = heroName,
            clipName = clipName ?? "",
            isNew = isNew,
            isLocked = isLocked,
            isEquipped = isEquipped,
        });
    }

    public VoiceLineData? getVoiceLineDataByUniqueId(int uniqueId) => voiceLineList.Find(v => v.uniqueId == uniqueId);

    public List<VoiceLineData> getVoiceLinesForHero(HeroName heroName) => voiceLineList.FindAll(v => v.heroName == heroName);

    public int getUnlockedCountForHero(HeroName heroName) => voiceLineList.Count(v => v.heroName == heroName && !v.isLocked);

    public static int getNumberOfNewVoiceLines(List<VoiceLineData> list) => list.Count(static v => v.isNew);

    /// <summary>New lines first, otherwise in list order.</summary>
    public List<VoiceLineData> getSortedVoiceLineList() => [.. voiceLineList.OrderBy(static v => !v.isNew)];

    /// <summary>The hero's equipped line, or −1.</summary>
    public int getEquippedVoiceLineIdForHero(HeroName heroName) => voiceLineList.Find(v => v.heroName == heroName && v.isEquipped)?.uniqueId ?? -1;

    /// <summary>The hero's first equipped line is unequipped; holds only.</summary>
    public void unquippedVoiceLineForHero(HeroName heroName)
    {
        if (voiceLineList.Find(v => v.heroName == heroName && v.isEquipped) is { } line) line.isEquipped = false;
    }

    /// <summary>
    /// The hero's line with that id becomes its only equipped line and is no longer new; nothing for an
    /// id no line of that hero has, or a locked line. Holds only.
    /// </summary>
    public void equipVoiceLine(int uniqueId, HeroName heroName)
    {
        if (voiceLineList.Find(v => v.uniqueId == uniqueId) is not { } line || line.heroName != heroName || line.isLocked) return;
        foreach (var other in voiceLineList)
        {
            if (other.heroName == heroName) other.isEquipped = false;
        }
        line.isEquipped = true;
        line.isNew = false;
    }

    /// <summary>The line becomes unlocked and new (also when it already was) and is saved at once.</summary>
    public void unlockVoiceLineAndSave(int uniqueId)
    {
        if (getVoiceLineDataByUniqueId(uniqueId) is not { } line) return;
        line.isLocked = false;
        line.isNew = true;
        serializeVoiceLines(true);
    }

    /// <summary>Developer operation: every line unlocked (not marked new), saved at once.</summary>
    public void unlockAllVoiceLines()
    {
        foreach (var line in voiceLineList) line.isLocked = false;
        serializeVoiceLines(true);
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializeVoiceLines(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setVoiceLines(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A new player's lines: every taunt of the catalogue, the default ones unlocked and equipped; saved at once.</summary>
    public void createNewVoiceLines()
    {
        voiceLineList.Clear();
        AddMissingFromCatalogue();
        serializeVoiceLines(true);
    }

    /// <summary>Appends the catalogue's taunts the record lacks, as for a new player; true when any was added.</summary>
    internal bool AddMissingFromCatalogue()
    {
        voiceLineList.RemoveAll(static v => v == null);
        if (IVoiceOvers.Instance is not { } catalogue) return false;
        var changed = false;
        foreach (var taunt in catalogue.getAllTaunts())
        {
            if (getVoiceLineDataByUniqueId(taunt.uniqueId) != null) continue;
            var isDefault = taunt.isDefaultTaunt;
            addVoiceLine(taunt.uniqueId, taunt.heroName, taunt.clip.Key, false, !isDefault, isDefault && getEquippedVoiceLineIdForHero(taunt.heroName) < 0);
            changed = true;
        }
        return changed;
    }

    /// <summary>Each hero ends with one equipped line: the first equipped one, else its default taunt; true when anything changed.</summary>
    internal bool NormaliseEquipped()
    {
        var changed = false;
        var equipped = new HashSet<HeroName>();
        foreach (var line in voiceLineList)
        {
            if (!line.isEquipped) continue;
            if (!equipped.Add(line.heroName))
            {
                line.isEquipped = false;
                changed = true;
            }
        }
        if (IVoiceOvers.Instance is not { } catalogue) return changed;
        foreach (var taunt in catalogue.getAllTaunts())
        {
            if (!taunt.isDefaultTaunt || equipped.Contains(taunt.heroName)) continue;
            if (getVoiceLineDataByUniqueId(taunt.uniqueId) is not { } line || line.heroName != taunt.heroName) continue;
            line.isLocked = false;
            line.isEquipped = true;
            equipped.Add(taunt.heroName);
            changed = true;
        }
        return changed;
    }

    /// <summary>One taunt of the player.</summary>
    public sealed class VoiceLineData
    {
        public int uniqueId;
        public HeroName heroName;
        /// <summary>The text form of the taunt clip's reference; informational.</summary>
        public string clipName = "";
        public bool isNew;
        public bool isLocked = true;
        public bool isEquipped;
    }
}
