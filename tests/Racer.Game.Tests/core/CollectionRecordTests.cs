/*
 * Checks the player's stored heroes, emotes, icons and voice lines through their public records.
 * Start sets up the players on a recording store and loads them; a test that needs an old or
 * damaged save puts its text into that store first, so the load has to read and repair it. Changes
 * are then made on the loaded records, and the store's flush count shows whether they were saved.
 * Tests take that count after loading and compare only the difference.
 */
using Racer.Game.Collection;
using Racer.Game.Core;

namespace Racer.Game.Tests.Core;

/// <summary>The heroes, emotes, icons and voice lines of the player.</summary>
public sealed class CollectionRecordTests
{
    /// <summary>
    /// Pass a store only when it already holds stored text; otherwise an empty one is made, which
    /// gives the player new records.
    /// </summary>
    private static (PlayerDataManager Loader, RecordingStore Store) Start(RecordingStore? store = null)
    {
        store ??= new RecordingStore();
        Players.Start(store);
        return (Players.Load(), store);
    }

    // ---- Heroes ----

    [Fact]
    public void A_new_hero_record_follows_the_catalogue_with_bounty_road_heroes_locked_and_first_skins_worn()
    {
        var heroes = Start().Loader.playerHeroes;
        Assert.Equal(HeroManager.Instance!.getHeroNames(), heroes.playerHeroDataList.Select(h => h.heroName));
        // The two unlocked heroes are Calum and Sophia, whose four emotes each are the ones a new
        // player owns.
        Assert.Equal(2, heroes.getNumberofUnlockedHeroes());
        Assert.False(heroes.getPlayerHeroDataByName(HeroName.SOPHIA)!.isLocked);
        Assert.True(heroes.getPlayerHeroDataByName(HeroName.DELPHINE)!.isLocked);
        Assert.All(heroes.playerHeroDataList, h => Assert.Equal(0, heroes.getIndexOfCurrentlySelectedSkin(h.heroName)));
        // Before any race has been counted, the favourite falls back to Calum.
        Assert.Equal(HeroName.CALUM, heroes.GetFavoriteHero());
    }

    [Fact]
    public void Unlocking_a_hero_marks_it_new_once_and_saves_only_when_it_was_locked()
    {
        var (loader, store) = Start();
        var heroes = loader.playerHeroes;
        var flushes = store.Flushes.Count;
        // Calum is unlocked from the start, so this call must neither set the new mark nor save.
        heroes.unlockHero(HeroName.CALUM);
        Assert.Equal((false, flushes), (heroes.getPlayerHeroDataByName(HeroName.CALUM)!.isNew, store.Flushes.Count));
        heroes.unlockHero(HeroName.GIN);
        Assert.Equal((true, false, flushes + 1), (heroes.getPlayerHeroDataByName(HeroName.GIN)!.isNew, heroes.getPlayerHeroDataByName(HeroName.GIN)!.isLocked, store.Flushes.Count));
    }

    /// <summary>
    /// Calum has two skins, so 1 is the last valid index and 2 the first one past the end. A
    /// refused index keeps the old skin; an accepted one must also clear the old selection, so that
    /// exactly one stays selected.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Choosing_a_skin_outside_the_list_leaves_the_worn_skin(int index, int worn)
    {
        var heroes = Start().Loader.playerHeroes;
        heroes.setIndexOfCurrentlySelectedSkin(HeroName.CALUM, index);
        Assert.Equal(worn, heroes.getIndexOfCurrentlySelectedSkin(HeroName.CALUM));
        Assert.Single(heroes.getPlayerHeroDataByName(HeroName.CALUM)!.skinList, s => s.isSkinSelected);
    }

    [Fact]
    public void A_stored_hero_without_a_selected_skin_answers_minus_one()
    {
        var store = new RecordingStore();
        // Hero 1 is Calum, with two skins and neither selected. Loading leaves this as it is, so
        // callers have to expect -1 as an index.
        store.Put("playerHeroes", "{\"playerHeroDataList\":[{\"heroName\":1,\"skinList\":[{\"isSkinSelected\":false},{\"isSkinSelected\":false}]}]}");
        var heroes = Start(store).Loader.playerHeroes;
        Assert.Equal(-1, heroes.getIndexOfCurrentlySelectedSkin(HeroName.CALUM));
    }

    [Fact]
    public void Selecting_a_new_hero_moves_the_mark_and_saves_the_profile_and_the_heroes()
    {
        var (loader, store) = Start();
        // The mark is set by hand so that the test can see it leave Calum and not merely appear on
        // Sophia.
        loader.playerHeroes.getPlayerHeroDataByName(HeroName.CALUM)!.isSelected = true;
        HeroManager.Instance!.SetNewHero(HeroName.SOPHIA);
        Assert.Equal(HeroName.SOPHIA, loader.playerProfile.selectedHeroName);
        Assert.Equal([HeroName.SOPHIA], loader.playerHeroes.playerHeroDataList.Where(h => h.isSelected).Select(h => h.heroName));
        // The hero is stored as its number, 4 for Sophia, so renumbering the names would change
        // what existing saves mean.
        Assert.Contains("\"selectedHeroName\":4", store.Stored("playerProfile"), StringComparison.Ordinal);
        // One count is enough to outrank heroes with none; the favourite does not follow the
        // selected hero.
        loader.playerHeroes.IncrementHeroCharacter(HeroName.JOSHUA);
        Assert.Equal(HeroName.JOSHUA, loader.playerHeroes.GetFavoriteHero());
    }

    // ---- Emotes ----

    [Theory]
    [InlineData(EmoteName.HERO_GIN_SAD, HeroName.GIN)]
    [InlineData(EmoteName.HERO_DELPHINE_FUMING, HeroName.DELPHINE)]
    [InlineData(EmoteName.CAT_HAPPY, HeroName.NONE)]
    [InlineData(EmoteName.SKELETON_HURRAY, HeroName.NONE)]
    public void An_emote_belongs_to_the_hero_its_name_holds(EmoteName emote, HeroName hero) =>
        Assert.Equal(hero, PlayerEmotes.GetHeroNameFromEmoteName(emote));

    [Fact]
    public void A_new_emote_record_equips_nothing_and_owns_the_defaults()
    {
        var emotes = Start().Loader.playerEmotes;
        Assert.Empty(emotes.GetSortedEquippedEmoteList());
        // An index of -1 stands for no slot; 0 is a real slot.
        Assert.All(emotes.playerEmoteList, e => Assert.Equal(-1, e.isEquippedAtIndex));
        Assert.Equal(8, emotes.GetNumberOfUnlockedEmotes());
        // NOT_SET has no entry in the record, and an emote without an entry counts as locked.
        Assert.True(emotes.isEmoteLocked(EmoteName.NOT_SET));
        Assert.False(emotes.isEmoteLocked(EmoteName.HERO_SOPHIA_HURRAY));
    }

    [Fact]
    public void Equipping_swaps_slots_and_never_leaves_two_emotes_in_one()
    {
        var (loader, store) = Start();
        var emotes = loader.playerEmotes;
        // Calum's four emotes have consecutive numbers, so slots 0 to 3 receive hurray, happy, sad
        // and fuming in turn.
        for (var slot = 0; slot < 4; slot++) emotes.equipEmoteInSlot(EmoteName.HERO_CALUM_HURRAY + slot, slot);
        // Looks the entry up again on each use, so the checks see the record's present state.
        PlayerEmotes.PlayerEmoteData E(EmoteName n) => emotes.getPlayerEmoteDataByName(n)!;

        // An emote from outside the slots replaces one.
        E(EmoteName.HERO_SOPHIA_SAD).isNew = true;
        // The first argument is the equipped emote to be replaced, the second the one that takes
        // over its slot, here slot 2.
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_SAD), E(EmoteName.HERO_SOPHIA_SAD));
        Assert.Equal([EmoteName.HERO_CALUM_HURRAY, EmoteName.HERO_CALUM_HAPPY, EmoteName.HERO_SOPHIA_SAD, EmoteName.HERO_CALUM_FUMING],
            emotes.GetSortedEquippedEmoteList().Select(e => e.name));
        // The replaced emote loses both its flag and its slot, and being equipped clears the new
        // mark of the other.
        Assert.Equal((false, -1, false), (E(EmoteName.HERO_CALUM_SAD).isEquipped, E(EmoteName.HERO_CALUM_SAD).isEquippedAtIndex, E(EmoteName.HERO_SOPHIA_SAD).isNew));

        // Two equipped emotes swap their slots.
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_HURRAY), E(EmoteName.HERO_CALUM_FUMING));
        // Hurray came from slot 0 and fuming from slot 3; they trade places and the two slots
        // between stay as they were.
        Assert.Equal([EmoteName.HERO_CALUM_FUMING, EmoteName.HERO_CALUM_HAPPY, EmoteName.HERO_SOPHIA_SAD, EmoteName.HERO_CALUM_HURRAY],
            emotes.GetSortedEquippedEmoteList().Select(e => e.name));

        // A missing side, a slotless emote to replace, a locked emote or the same emote change nothing and save nothing.
        var flushes = store.Flushes.Count;
        emotes.EquipEmote(null!, E(EmoteName.HERO_CALUM_SAD));
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_HAPPY), null!);
        // Calum's sad emote lost its slot above, so there is no place to give away.
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_SAD), E(EmoteName.HERO_SOPHIA_HURRAY));
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_HAPPY), E(EmoteName.CAT_HAPPY));
        emotes.EquipEmote(E(EmoteName.HERO_CALUM_HAPPY), E(EmoteName.HERO_CALUM_HAPPY));
        Assert.Equal(flushes, store.Flushes.Count);
        // Four different slot numbers prove that no two emotes share one.
        Assert.Equal(4, emotes.GetSortedEquippedEmoteList().Select(e => e.isEquippedAtIndex).Distinct().Count());
    }

    [Fact]
    public void A_stored_text_with_two_emotes_in_one_slot_keeps_the_first()
    {
        var store = new RecordingStore();
        // 300 takes slot 1, and 301 claims the same slot and loses it. 302 names slot 7, outside
        // the four slots, and is dropped. 303 has a slot number but is not equipped, so its number
        // goes back to -1.
        store.Put("playerEmotes", "{\"playerEmoteList\":[" +
                                  "{\"name\":300,\"isLocked\":false,\"isEquipped\":true,\"isEquippedAtIndex\":1}," +
                                  "{\"name\":301,\"isLocked\":false,\"isEquipped\":true,\"isEquippedAtIndex\":1}," +
                                  "{\"name\":302,\"isLocked\":false,\"isEquipped\":true,\"isEquippedAtIndex\":7}," +
                                  "{\"name\":303,\"isLocked\":false,\"isEquipped\":false,\"isEquippedAtIndex\":2}]}");
        var emotes = Start(store).Loader.playerEmotes;
        Assert.Equal([EmoteName.HERO_CALUM_HURRAY], emotes.GetSortedEquippedEmoteList().Select(e => e.name));
        Assert.Equal(-1, emotes.getPlayerEmoteDataByName(EmoteName.HERO_CALUM_FUMING)!.isEquippedAtIndex);
    }

    [Fact]
    public void Hero_groups_sort_by_unlocked_then_new_emotes_then_the_higher_first_emote()
    {
        var emotes = Start().Loader.playerEmotes;
        emotes.UnlockEmote(EmoteName.ROBOT_HAPPY);
        emotes.UnlockEmote(EmoteName.HERO_GIN_SAD);
        // Gin and the robot group now own one emote each, and only the robot's is new. That mark
        // alone decides the tie, although unlocking had marked both.
        emotes.getPlayerEmoteDataByName(EmoteName.HERO_GIN_SAD)!.isNew = false;
        var sorted = emotes.GetSortedEmoteList().Select(e => e.name).ToList();
        // Groups: Calum and Sophia own four each (Calum's first emote is the higher); the robot, cat and skeleton
        // group (twelve, no hero) and Gin own one each, the group's new; the groups owning none follow, higher first.
        int[] starts = [0, 4, 8, 20, 24, 28, 32];
        // The starts add up the group sizes 4, 4, 12, 4, 4, 4, 4, so each entry picks the first
        // emote of its group.
        Assert.Equal([EmoteName.HERO_CALUM_HURRAY, EmoteName.HERO_SOPHIA_HURRAY, EmoteName.ROBOT_HURRAY, EmoteName.HERO_GIN_HURRAY,
            EmoteName.HERO_BROOKE_HURRAY, EmoteName.HERO_DELPHINE_HURRAY, EmoteName.HERO_JOSHUA_HURRAY], starts.Select(i => sorted[i]));
        // Six heroes with four emotes each and the twelve without a hero make 36.
        Assert.Equal(36, sorted.Count);
    }

    [Fact]
    public void Emote_lookups_follow_the_list_when_an_entry_is_added_later()
    {
        var emotes = Start().Loader.playerEmotes;
        // The list is changed directly, behind the record's back. A lookup that kept an index from
        // before would still find the removed entry or miss the added one.
        emotes.playerEmoteList.RemoveAll(e => e.name == EmoteName.CAT_SAD);
        Assert.Null(emotes.getPlayerEmoteDataByName(EmoteName.CAT_SAD));
        emotes.playerEmoteList.Add(new PlayerEmotes.PlayerEmoteData { name = EmoteName.CAT_SAD, isLocked = false });
        Assert.False(emotes.isEmoteLocked(EmoteName.CAT_SAD));
    }

    // ---- Icons ----

    [Fact]
    public void Icons_are_added_once_unlocked_once_and_sorted_new_first_then_unlocked()
    {
        var icons = Start().Loader.playerIcons;
        // Emptied so that the order checked below depends only on the icons added here.
        icons.playerIconList.Clear();
        icons.addPlayerIcon(4, false, true);
        // The second argument is the new mark and the third the lock. A repeated id is ignored, so
        // icon 4 stays locked and not new.
        icons.addPlayerIcon(4, true, false);
        icons.addPlayerIcon(99, false, false);
        icons.addPlayerIcon(5, false, false);
        icons.addPlayerIcon(6, false, true);
        Assert.Equal((false, true), (icons.getPlayerIconDataByUniqueId(4)!.isNew, icons.getPlayerIconDataByUniqueId(4)!.isLocked));
        // Icons 4, 5 and 6 remain: the repeat of 4 added nothing and 99 was not taken.
        Assert.Equal(3, icons.playerIconList.Count);

        // Icon 5 was added unlocked, so unlocking it again must not mark it as new.
        icons.unlockPlayerIcon(5);
        Assert.False(icons.getPlayerIconDataByUniqueId(5)!.isNew);
        icons.unlockPlayerIcon(6);
        // Locking 6 again leaves it new and locked, which shows that the new mark outranks the
        // lock: 6 comes first, then the unlocked 5, then the locked 4.
        icons.getPlayerIconDataByUniqueId(6)!.isLocked = true;
        Assert.Equal([6, 5, 4], icons.getSortedPlayerIconList().Select(i => i.uniqueId));
        // An icon the record does not hold is reported as locked.
        Assert.True(icons.isPlayerIconLocked(99));
    }

    // ---- Voice lines ----

    [Fact]
    public void Every_hero_starts_with_its_default_taunt_and_equipping_keeps_one_line_per_hero()
    {
        var (loader, store) = Start();
        var lines = loader.playerVoiceLines;
        // A line's id is the hero's number times 100 plus its place, so Calum, number 1, starts
        // with 101 and Sophia, number 4, with 401.
        foreach (var hero in HeroManager.Instance!.getHeroNames()) Assert.Equal((int)hero * 100 + 1, lines.getEquippedVoiceLineIdForHero(hero));

        // An id no line has, a line of another hero, and a locked line change nothing.
        lines.equipVoiceLine(999, HeroName.CALUM);
        lines.equipVoiceLine(402, HeroName.CALUM);
        lines.equipVoiceLine(102, HeroName.CALUM);
        Assert.Equal((101, 401), (lines.getEquippedVoiceLineIdForHero(HeroName.CALUM), lines.getEquippedVoiceLineIdForHero(HeroName.SOPHIA)));

        var flushes = store.Flushes.Count;
        lines.unlockVoiceLineAndSave(102);
        lines.unlockVoiceLineAndSave(101);
        Assert.Equal((true, flushes + 2), (lines.getVoiceLineDataByUniqueId(101)!.isNew, store.Flushes.Count));
        lines.equipVoiceLine(102, HeroName.CALUM);
        Assert.Equal(102, lines.getEquippedVoiceLineIdForHero(HeroName.CALUM));
        Assert.Single(lines.getVoiceLinesForHero(HeroName.CALUM), v => v.isEquipped);
        // Both lines had been unlocked anew, and equipping 102 cleared its mark, so the one left
        // is 101.
        Assert.Equal(1, PlayerVoiceLines.getNumberOfNewVoiceLines(lines.getVoiceLinesForHero(HeroName.CALUM)));
        Assert.Equal(2, lines.getUnlockedCountForHero(HeroName.CALUM));

        lines.unquippedVoiceLineForHero(HeroName.GIN);
        // Taking a line off leaves the hero with none, reported as -1; the default does not step
        // back in until a load.
        Assert.Equal(-1, lines.getEquippedVoiceLineIdForHero(HeroName.GIN));
    }

    [Fact]
    public void A_stored_record_gets_back_one_equipped_line_per_hero()
    {
        var store = new RecordingStore();
        // Calum has two equipped lines and Sophia none. Loading keeps the first of Calum's and
        // equips Sophia's only line, so both end with exactly one.
        store.Put("voiceLines", "{\"voiceLineList\":[" +
                                "{\"uniqueId\":101,\"heroName\":1,\"isLocked\":false,\"isEquipped\":true}," +
                                "{\"uniqueId\":102,\"heroName\":1,\"isLocked\":false,\"isEquipped\":true}," +
                                "{\"uniqueId\":401,\"heroName\":4,\"isLocked\":false,\"isEquipped\":false}]}");
        var lines = Start(store).Loader.playerVoiceLines;
        Assert.Equal((101, 401), (lines.getEquippedVoiceLineIdForHero(HeroName.CALUM), lines.getEquippedVoiceLineIdForHero(HeroName.SOPHIA)));
        Assert.Single(lines.getVoiceLinesForHero(HeroName.CALUM), v => v.isEquipped);
    }
}
