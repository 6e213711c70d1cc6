namespace Racer.Game.Core;

/// <summary>
/// The player's heroes, saved under "playerHeroes": for each hero of the catalogue whether it is
/// unlocked, new and selected, how often it raced, and its skins. Heroes and skins that the catalogue
/// gained after the record was stored are appended when it is read.
/// </summary>
public sealed class PlayerHeroes
{
    public const int INITIAL_CAPACITY = 6;

    public List<PlayerHeroData> playerHeroDataList = new(INITIAL_CAPACITY);

    public PlayerHeroData? getPlayerHeroDataByName(HeroName heroName) => playerHeroDataList.Find(h => h.heroName == heroName);

    public int getNumberofUnlockedHeroes() => playerHeroDataList.Count(h => !h.isLocked);

    public int getNumberofNewHeroes() => playerHeroDataList.Count(h => h.isNew);

    /// <summary>A locked hero becomes unlocked and new, saved at once; otherwise nothing.</summary>
    public void unlockHero(HeroName heroName)
    {
        if (getPlayerHeroDataByName(heroName) is not { isLocked: true } hero) return;
        hero.isLocked = false;
        hero.isNew = true;
        serializePlayerHeroes(true);
    }

    /// <summary>Developer operation: every hero unlocked (not marked new), saved at once.</summary>
    public void unlockAllheroes()
    {
        foreach (var hero in playerHeroDataList) hero.isLocked = false;
        serializePlayerHeroes(true);
    }

    /// <summary>The first selected skin of the hero, or −1.</summary>
    public int getIndexOfCurrentlySelectedSkin(HeroName heroName) =>
        getPlayerHeroDataByName(heroName)?.skinList.FindIndex(static s => s.isSkinSelected) ?? -1;

    /// <summary>The skin at that index becomes the only selected one; an index outside the list changes nothing. Holds only.</summary>
    public void setIndexOfCurrentlySelectedSkin(HeroName heroName, int skinIndex)
    {
        if (getPlayerHeroDataByName(heroName) is not { } hero || skinIndex < 0 || skinIndex >= hero.skinList.Count) return;
        for (var i = 0; i < hero.skinList.Count; i++) hero.skinList[i].isSkinSelected = i == skinIndex;
    }

    /// <summary>One more race for the hero, saved at once.</summary>
    public void IncrementHeroCharacter(HeroName heroName)
    {
        if (getPlayerHeroDataByName(heroName) is not { } hero) return;
        if (hero.timesUsed < int.MaxValue) hero.timesUsed++;
        serializePlayerHeroes(true);
    }

    /// <summary>The hero raced most often; the first in list order among equals (NONE for an empty record).</summary>
    public HeroName GetFavoriteHero()
    {
        PlayerHeroData? best = null;
        foreach (var hero in playerHeroDataList)
        {
            if (best == null || hero.timesUsed > best.timesUsed) best = hero;
        }
        return best?.heroName ?? HeroName.NONE;
    }

    /// <summary>Writes the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializePlayerHeroes(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setPlayerHeroes(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>A new player's heroes: one entry per catalogue hero, as the catalogue unlocks it, wearing its first skin; saved at once.</summary>
    public void createNewHeroCollection()
    {
        playerHeroDataList.Clear();
        AddMissingFromCatalogue();
        serializePlayerHeroes(true);
    }

    /// <summary>Appends the catalogue's heroes the record lacks and the skins its heroes lack; true when anything was added.</summary>
    internal bool AddMissingFromCatalogue()
    {
        playerHeroDataList.RemoveAll(static h => h == null);
        if (IHeroCatalogue.Instance is not { } catalogue) return false;
        var changed = false;
        foreach (var hero in catalogue.getAllHeroes())
        {
            var entry = getPlayerHeroDataByName(hero.name);
            if (entry == null)
            {
                entry = new PlayerHeroData { heroName = hero.name, isLocked = hero.heroUnlockOptions == HeroUnlockOptions.IN_BOUNTY_ROAD };
                playerHeroDataList.Add(entry);
                changed = true;
            }
            entry.skinList.RemoveAll(static s => s == null);
            for (var s = entry.skinList.Count; s < hero.skinList.Count; s++)
            {
                entry.skinList.Add(new PlayerHeroSkinData
                {
                    isLocked = hero.skinList[s].skinUnlockOptions == SkinUnlockOptions.PURCHASE_WITH_HARD_CURRENCY,
                    isSkinSelected = s == 0,
                });
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>One hero of the player.</summary>
    public sealed class PlayerHeroData
    {
        public HeroName heroName;
        /// <summary>Unlocked since the hero screen was last visited.</summary>
        public bool isNew;
        public bool isLocked;
        public bool isSelected;
        /// <summary>Races started with this hero.</summary>
        public int timesUsed;
        public List<PlayerHeroSkinData> skinList = [];
    }

    public sealed class PlayerHeroSkinData
    {
        public bool isLocked;
        public bool isSkinSelected;
    }
}
