/*
 * Checks the emote collection screen from the tap on a cell to the saved slot. Open starts a new
 * player, fills the slots if asked and builds the scene; Choose then selects an emote and opens
 * the slot panel, from which a swap button, a drag or a cancel leads back. MenuEmotesManager holds
 * the current choice for the whole screen, while each EmoteCollectionManager shows the state of
 * one emote. Results are read from the cells and from the player's records, in one test after a
 * restart.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Tests.Collection.CollectionScreens;

namespace Racer.Game.Tests.Collection;

/// <summary>The emote collection: choosing an emote and putting it into a slot, empty or full, by its swap button or a drag.</summary>
public sealed class EmoteCollectionTests
{
    /// <summary>
    /// The position in the array is the slot number, so HERO_CALUM_SAD sits in slot 2, the slot the
    /// swap test replaces.
    /// </summary>
    private static readonly EmoteName[] FullSet = [EmoteName.HERO_CALUM_HURRAY, EmoteName.HERO_CALUM_HAPPY, EmoteName.HERO_CALUM_SAD, EmoteName.HERO_CALUM_FUMING];

    /// <summary>
    /// The slots are filled and saved before the scene is built, so the screen opens with them
    /// already equipped. Each equip is asserted, which stops a test on a failed set-up and not on a
    /// misleading result later.
    /// </summary>
    private static CollectionScreens Open(bool fullSlots)
    {
        var s = Start();
        if (fullSlots)
        {
            for (var i = 0; i < FullSet.Length; i++) Assert.True(Records.playerEmotes!.equipEmoteInSlot(FullSet[i], i));
            Records.playerEmotes!.serializePlayerEmotes(true);
        }
        s.Open(EmoteCollectionScene.Index, EmoteCollectionScene.Build);
        return s;
    }

    /// <summary>
    /// Finds the one cell showing this emote. The null check passes over cells without emote data,
    /// and Single fails the test if the emote is missing or shown twice.
    /// </summary>
    private static EmoteCollectionManager Cell(EmoteName emote) =>
        EngineObject.FindObjectsOfType<EmoteCollectionManager>().Single(c => c.emoteData?.name == emote);

    /// <summary>Taps the emote's cell twice: it is selected, then the slot-choice panel opens.</summary>
    private static MenuEmotesManager Choose(CollectionScreens s, EmoteName emote)
    {
        var cell = Cell(emote);
        s.Click(cell._emoteUnlocked);
        Assert.True(cell._emoteSelected!.ActiveSelf);
        // The first tap hides the plain look and shows the selected one, so the second must go to
        // the other object; Click refuses a hidden target.
        s.Click(cell._emoteSelected);
        var screen = Find<MenuEmotesManager>();
        Assert.True(screen._selectedEmotePanel!.ActiveSelf);
        // The back button is locked while the panel is open, so the player has to choose a slot or
        // cancel first.
        Assert.False(screen._backButton!.Interactable);
        return screen;
    }

    private static void DragOnto(CollectionScreens s, MenuEmotesManager screen, int slot)
    {
        var from = Centre(screen._selectedEmotePanel!.GetComponentInChildren<DragEmoteHandler>()!.GetComponent<RectTransform>()!);
        var to = Centre(screen._equippedEmoteList[slot].GetComponent<RectTransform>()!);
        // The swipe is only queued here and is consumed as frames run, hence the loop below.
        InputSystem.Current.InjectSwipe(from, to, 8);
        while (InputSystem.Current.HasPendingInjection) s.Frames(1);
        // Two more frames let the release and the change of the panel take effect before the
        // caller asserts.
        s.Frames(2);
    }

    private static Vector2 Centre(RectTransform rt)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 50) and
        // (300, 150) give (200, 100).
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// Crosses empty or full slots with button or drag. All four cases share the assertions below,
    /// since both ways of equipping must leave the same state behind.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_emote_goes_into_slot_two_whether_the_slot_was_empty_or_full_and_stays_after_a_restart(bool fullSlots, bool drag)
    {
        var s = Open(fullSlots);
        var screen = Choose(s, EmoteName.HERO_SOPHIA_HAPPY);
        if (drag) DragOnto(s, screen, 2);
        else s.Click(screen._swapButtonList[2]);

        Assert.False(screen._selectedEmotePanel!.ActiveSelf);
        Assert.True(screen._backButton!.Interactable);
        // The swap buttons belong to the open panel, so a button left active would still offer a
        // slot after the choice was made.
        Assert.All(screen._swapButtonList, b => Assert.False(b.ActiveSelf));
        Assert.Null(DragEmoteHandler.emoteDraggedClone);
        Assert.True(Cell(EmoteName.HERO_SOPHIA_HAPPY)._emoteEquipped!.ActiveSelf);
        Assert.Same(EmoteManager.Instance!.getEmoteByName(EmoteName.HERO_SOPHIA_HAPPY), screen._equippedEmoteList[2].GetComponentInChildren<EmoteView>()!.emote);
        // With full slots HERO_CALUM_SAD is pushed out of slot 2, and its cell must go back to the
        // plain look without a rebuild of the screen.
        if (fullSlots) Assert.True(Cell(EmoteName.HERO_CALUM_SAD)._emoteUnlocked!.ActiveSelf);

        // From here the records come from the store, so the checks below cover what was saved and
        // not what was in memory.
        s.Restart();
        var equipped = Records.playerEmotes!.GetSortedEquippedEmoteList();
        // With empty slots only index 2 is filled: the emote keeps the chosen slot and does not
        // slide down to 0.
        Assert.Equal(fullSlots ? [0, 1, 2, 3] : [2], equipped.Select(e => e.isEquippedAtIndex));
        Assert.Equal(EmoteName.HERO_SOPHIA_HAPPY, equipped.Single(e => e.isEquippedAtIndex == 2).name);
        Assert.True(Records.playerEmotes.isEmoteLocked(EmoteName.ROBOT_HAPPY));
        if (fullSlots) Assert.False(Records.playerEmotes.getPlayerEmoteDataByName(EmoteName.HERO_CALUM_SAD)!.isEquipped);
    }

    [Fact]
    public void A_drag_released_outside_the_slots_puts_the_emote_back_and_keeps_the_panel()
    {
        var s = Open(fullSlots: true);
        var screen = Choose(s, EmoteName.HERO_SOPHIA_SAD);
        var picture = screen._selectedEmotePanel!.GetComponentInChildren<DragEmoteHandler>()!.GetComponent<RectTransform>()!;
        var start = picture.AnchoredPosition;
        var from = Centre(picture);
        // Swipes 400 to the right and 50 down from the picture, ending away from the slots.
        InputSystem.Current.InjectSwipe(from, from + new Vector2(400f, -50f), 6);
        while (InputSystem.Current.HasPendingInjection) s.Frames(1);
        s.Frames(2);

        Assert.True(screen._selectedEmotePanel.ActiveSelf);
        // Allows less than one unit of difference, as the position is the result of float
        // arithmetic after the drag.
        Assert.True(Vector2.Distance(start, picture.AnchoredPosition) < 1f, $"left at {picture.AnchoredPosition}, not {start}");
        Assert.All(screen._swapButtonList, b => Assert.True(b.ActiveSelf));
        // Comparing the whole set in slot order shows that the failed drop neither replaced nor
        // moved an emote.
        Assert.Equal(FullSet, Records.playerEmotes!.GetSortedEquippedEmoteList().Select(e => e.name));
    }

    [Fact]
    public void After_a_cancel_a_tap_on_an_empty_slot_equips_nothing_and_one_on_a_full_slot_loops_its_emote()
    {
        var s = Open(fullSlots: false);
        Records.playerEmotes!.equipEmoteInSlot(EmoteName.HERO_CALUM_SAD, 0);
        var screen = Choose(s, EmoteName.HERO_SOPHIA_HAPPY);
        s.Click(screen._cancelButton);
        Assert.False(screen._selectedEmotePanel!.ActiveSelf);
        // Sent straight to the event system, without the visibility check and the extra frame that
        // Click adds. A choice that survived the cancel would now land in slot 3.
        EventSystem.SendPointerClick(screen._equippedEmoteList[3]);
        Assert.Equal([EmoteName.HERO_CALUM_SAD], Records.playerEmotes.GetSortedEquippedEmoteList().Select(e => e.name));
        s.Click(screen._equippedEmoteList[0]);
        // The same kind of tap on a filled slot makes that slot's emote the screen's current one.
        Assert.Equal(EmoteName.HERO_CALUM_SAD, screen.emoteDataRef!.name);
    }

    /// <summary>
    /// The two rows cover the two reasons for a lock, each with the text key its bubble must show.
    /// </summary>
    [Theory]
    [InlineData(EmoteName.ROBOT_HURRAY, EmoteCollectionManager.SHOP_LOCKED)]
    [InlineData(EmoteName.HERO_GIN_SAD, EmoteCollectionManager.HERO_LOCKED)]
    public void A_locked_emote_explains_how_it_is_obtained_and_cannot_be_chosen(EmoteName emote, string key)
    {
        var s = Open(fullSlots: false);
        var cell = Cell(emote);
        Assert.True(cell._emoteLocked!.ActiveSelf);
        Assert.False(cell._emoteUnlocked!.ActiveSelf);
        s.Click(cell._emoteLocked);
        Assert.True(cell._emoteBuble!.ActiveSelf);
        Assert.Equal(LocalizationManager.Instance.getText(key), cell._emoteBubleText!.Value);
        // Calls the screen directly, past the cell that offers no way to choose the emote, so the
        // refusal has to come from the equip step itself.
        Assert.False(Find<MenuEmotesManager>().EquipEmoteInSlot(0, cell.emoteData!));
        Assert.Empty(Records.playerEmotes!.GetSortedEquippedEmoteList());
    }

    [Fact]
    public void Selecting_a_second_emote_returns_the_first_to_its_plain_look_and_only_the_second_loops()
    {
        var s = Open(fullSlots: false);
        var first = Cell(EmoteName.HERO_CALUM_HAPPY);
        var second = Cell(EmoteName.HERO_SOPHIA_HURRAY);
        s.Click(first._emoteUnlocked);
        // Tapping another cell must also reset the first, though the first cell receives no event
        // of its own.
        s.Click(second._emoteUnlocked);
        Assert.Equal((true, false), (first._emoteUnlocked!.ActiveSelf, first._emoteSelected!.ActiveSelf));
        Assert.True(second._emoteSelected!.ActiveSelf);
        var screen = Find<MenuEmotesManager>();
        // The screen's emote and skeleton references must both move to the second cell; if one
        // stayed behind, the first cell's picture would be the one that loops.
        Assert.Same(second.emoteData, screen.emoteDataRef);
        Assert.Same(second._emoteSelected.GetComponentInChildren<Racer.Platform.Animation.SkeletonAnimation>(), screen.skeletonRef);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_back_button_stands_clear_below_the_grid(int width, int height)
    {
        var s = Open(fullSlots: false);
        // Set after Open, which itself sets 1920 x 1080; the frames that follow let the canvas lay
        // itself out for the new size.
        Screen.SetHeadlessSize(width, height);
        s.Frames(2);
        var screen = Find<MenuEmotesManager>();
        var back = CanvasSystem.ScreenRect(screen._backButton!.RectTransform, null);
        var grid = CanvasSystem.ScreenRect(screen._emotesCollectionPanel!.GetComponent<RectTransform>()!, null);
        Assert.False(back.Overlaps(grid), $"the back button {back} overlaps the grid {grid}");
        // Y grows upwards here, so the gap runs from the button's top edge to the grid's bottom
        // edge. With the grid at 120, a button top at 110 leaves 10 and passes, while 115 leaves 5
        // and fails although nothing overlaps.
        Assert.True(grid.Y - back.YMax >= 8, $"the back button {back} touches the grid {grid}");
    }
}
