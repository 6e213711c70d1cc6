/*
 * Drives the icon collection screen and the older icon picker by taps, then checks the marks on
 * the tiles, the player's records and what is still there after a restart. A test hands Start a
 * method that swaps in its own icon catalogue, and hands Restart the same one so that stored ids
 * meet the same icons again. Icons are unlocked on the records before the scene opens, so the
 * tiles show the finished state. Catalogue and records are reached through statics, which is why
 * the tests read Records again after a restart.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Platform.Objects;
using static Racer.Game.Tests.Collection.CollectionScreens;

namespace Racer.Game.Tests.Collection;

/// <summary>The player icons: their tiles, selecting and equipping, with ids that leave gaps.</summary>
public sealed class IconCollectionTests
{
    /// <summary>An icon catalogue whose ids leave gaps: 0 and 7 are default icons, 12 and 40 are not.</summary>
    private static void GappedCatalogue() => ProgressionManager.Instance!.iconList =
    [
        new() { uniqueId = 0, name = "Rookie", isDefaultIcon = true },
        new() { uniqueId = 7, name = "Seven", isDefaultIcon = true },
        new() { uniqueId = 12, name = "Twelve" },
        new() { uniqueId = 40, name = "Forty" },
    ];

    /// <summary>Seven icons, 0 and 2 the default ones.</summary>
    private static void SevenIcons() => ProgressionManager.Instance!.iconList =
        [.. new[] { 0, 2, 3, 5, 8, 13, 21 }.Select(id => new ProgressionData.IconData { uniqueId = id, isDefaultIcon = id < 3 })];

    /// <summary>
    /// A tile knows only its position in the sorted list, so the id is looked up through that
    /// position. The list is sorted by new and locked marks, so call this before a tap changes
    /// them, or a position may point at another icon. Single throws when no tile, or more than one,
    /// matches.
    /// </summary>
    private static IconCollectionManager Tile(int uniqueId) =>
        EngineObject.FindObjectsOfType<IconCollectionManager>().Single(t => Records.playerIcons!.getSortedPlayerIconList()[t.index].uniqueId == uniqueId);

    [Fact]
    public void An_icon_whose_id_lies_past_the_icon_count_is_selected_equipped_and_kept_after_a_restart()
    {
        // Id 40 in a catalogue of four icons shows up any code that uses an id as a list position
        // or checks it against the count.
        var s = Start(GappedCatalogue);
        Records.playerIcons!.unlockPlayerIcon(40);
        Records.playerIcons.serializePlayerIcons(true);
        s.Open(IconCollectionScene.Index, IconCollectionScene.Build);
        var screen = Find<MenuIconsManager>();
        // Three unlocked are the defaults 0 and 7 plus the icon 40 just unlocked; the total counts
        // all four entries, not the highest id.
        Assert.Equal(("3", "4"), (screen._iconsUnlockedText!.Value, screen._totalIconsText!.Value));
        var (forty, rookie) = (Tile(40), Tile(0));
        // A newly unlocked icon sorts first, so the icon with id 40 sits at position 0.
        Assert.Equal(0, forty.index);
        Assert.True(rookie._iconEquipped!.ActiveSelf);
        Assert.True(forty._labelNew!.ActiveSelf);

        // Equipping takes two taps on two different objects: the first swaps the unlocked face for
        // the selected one, the second lands on that selected face.
        s.Click(forty._iconUnlocked);
        Assert.True(forty._iconSelected!.ActiveSelf);
        s.Click(forty._iconSelected);

        Assert.True(forty._iconEquipped!.ActiveSelf);
        Assert.False(forty._iconUnlocked!.ActiveSelf);
        Assert.False(forty._labelNew.ActiveSelf);
        // Only one icon is equipped at a time, so the former one falls back to its plain unlocked
        // face.
        Assert.Equal((true, false), (rookie._iconUnlocked!.ActiveSelf, rookie._iconEquipped.ActiveSelf));
        Assert.Equal(LocalizationManager.Instance.getText("PLAYER_ICON_40"), screen._equippedIconName!.Value);
        s.Restart(GappedCatalogue);
        // Id and index are separate values in the profile: the id is 40 while the index is 0.
        Assert.Equal(40, Records.playerProfile!.playerIconId);
        Assert.Equal(0, Records.playerProfile.indexPlayerIconSelected);
        Assert.False(Records.playerIcons!.getPlayerIconDataByUniqueId(40)!.isNew);
    }

    /// <summary>
    /// Ids 7 and 40 exist. Id 3 falls in a gap, -1 lies below the range and 41 just above the
    /// highest id; these three leave the profile at icon 0.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(40, 40)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(41, 0)]
    public void The_profile_takes_any_icon_the_catalogue_has_and_no_other(int id, int kept)
    {
        Start(GappedCatalogue);
        var changes = new List<(int, int)>();
        PlayerProfile.playerProfileChanged += (kind, old, now) => changes.Add((old, now));
        Records.playerProfile!.setPlayerIconId(id);
        Assert.Equal(kept, Records.playerProfile.playerIconId);
        // An accepted id raises exactly one change, from 0 to the new id; a refused one must raise
        // none, not even a change from 0 to 0.
        Assert.Equal(kept == id ? [(0, id)] : [], changes);
    }

    [Fact]
    public void Tapping_one_icon_then_another_returns_the_first_and_clears_the_seconds_new_mark()
    {
        var s = Start(GappedCatalogue);
        Records.playerIcons!.unlockPlayerIcon(12);
        Records.playerIcons.unlockPlayerIcon(40);
        s.Open(IconCollectionScene.Index, IconCollectionScene.Build);
        var (a, b) = (Tile(12), Tile(40));
        // Neither icon gets the second tap that would equip it, so the profile still holds icon 0
        // at the end.
        s.Click(a._iconUnlocked);
        s.Click(b._iconUnlocked);
        Assert.Equal((true, false, false), (a._iconUnlocked!.ActiveSelf, a._iconSelected!.ActiveSelf, a._labelNew!.ActiveSelf));
        Assert.True(b._iconSelected!.ActiveSelf);
        s.Restart(GappedCatalogue);
        // The test saves nothing itself after the taps, so the cleared mark can only survive the
        // restart if the tap stored it.
        Assert.False(Records.playerIcons!.getPlayerIconDataByUniqueId(40)!.isNew);
        Assert.Equal(0, Records.playerProfile!.playerIconId);
    }

    [Fact]
    public void A_locked_icon_shows_only_its_bubble_and_a_second_one_moves_it()
    {
        // Nothing is unlocked here, so 12 and 40, which are not default icons, both show their
        // locked face.
        var s = Start(GappedCatalogue);
        s.Open(IconCollectionScene.Index, IconCollectionScene.Build);
        var (a, b) = (Tile(12), Tile(40));
        s.Click(a._iconLocked);
        Assert.True(a._iconBuble!.ActiveSelf);
        s.Click(b._iconLocked);
        // At most one bubble is open: opening the second closes the first.
        Assert.Equal((false, true), (a._iconBuble.ActiveSelf, b._iconBuble!.ActiveSelf));
        Assert.Equal(0, Records.playerProfile!.playerIconId);
    }

    [Fact]
    public void The_older_picker_lays_seven_icons_in_three_rows_and_a_locked_tap_only_clears_its_new_mark()
    {
        var s = Start(SevenIcons);
        // Icon 13 is locked and new at once. That puts it at the head of the sorted list and gives
        // the locked tap a mark to clear.
        Records.playerIcons!.getPlayerIconDataByUniqueId(13)!.isNew = true;
        var canvas = Racer.Platform.Ui.UiFactory.Canvas();
        var scroll = Racer.Platform.Ui.UiFactory.ScrollView(canvas.Transform, "Icons", Vector2.Zero, new Vector2(400, 300), new Vector2(380, 100), Racer.Platform.Rendering.Color.Black);
        var grid = scroll.Content!.GameObject.AddComponent<Racer.Platform.Ui.GridLayoutGroup>();
        // The fractional sizes matter: the height checked below is built from 100 and 10, so the
        // fractions must be dropped before the rows are summed.
        grid.CellSize = new Vector2(100.6f, 100.6f);
        grid.Spacing = new Vector2(10.4f, 10.4f);
        grid.Padding = new Racer.Platform.Ui.RectOffset(top: 20);
        var bubble = Racer.Platform.Ui.UiFactory.Image(canvas.Transform, "Bubble", Vector2.Zero, new Vector2(160, 60), Racer.Platform.Rendering.Color.White);
        var name = Racer.Platform.Ui.UiFactory.Text(bubble.Transform, "Name", "", Vector2.Zero, new Vector2(160, 60));
        var picker = new GameObject("Picker").AddComponent<PlayerIconManager>();
        picker.scrollView = scroll;
        picker.content = scroll.Content;
        picker.onSelectButton = bubble.GameObject;
        picker.onSelectPlayerName = name;
        picker.playerIconTemplate = new Prefab("Icon Tile", static () =>
        {
            var tile = new GameObject("Tile");
            tile.AddComponent<Racer.Platform.Ui.RectTransform>().SizeDelta = new Vector2(100, 100);
            tile.AddComponent<Racer.Platform.Ui.Image>();
            tile.AddComponent<Racer.Platform.Ui.Button>();
            for (var i = 0; i < 3; i++) Racer.Platform.Ui.UiFactory.Image(tile.Transform, $"Mark {i}", Vector2.Zero, new Vector2(20, 20), Racer.Platform.Rendering.Color.White);
            return tile;
        });
        // The picker needs frames to build its tiles and size the content after its fields are
        // set.
        s.Frames(2);

        // Seven tiles at three to a row fill three rows: 20 + 3 * 110 = 350. With the fractions
        // kept it would be 20 + 3 * 111 = 353.
        Assert.Equal(20 + 3 * (100 + 10), scroll.Content.SizeDelta.Y);
        var locked = picker.sortedPlayerIconList.FindIndex(i => i.uniqueId == 13);
        Assert.Equal(0, locked);
        picker.OnClickPlayerIcon(locked);
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.Instance.getText("PLAYER_ICON_13"), name.Value);
        // The bubble goes away by itself within these frames, without another tap.
        s.Frames(75);
        Assert.False(bubble.GameObject.ActiveSelf);
        // In this picker a single tap on an unlocked icon is enough to make it the profile's icon.
        picker.OnClickPlayerIcon(picker.sortedPlayerIconList.FindIndex(i => i.uniqueId == 2));
        s.Restart(SevenIcons);
        Assert.False(Records.playerIcons!.getPlayerIconDataByUniqueId(13)!.isNew);
        Assert.True(Records.playerIcons.isPlayerIconLocked(13));
        Assert.Equal(2, Records.playerProfile!.playerIconId);
    }
}
