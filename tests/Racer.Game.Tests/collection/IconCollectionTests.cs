using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Platform.Objects;
using static Racer.Game.Tests.Collection.CollectionScreens;

namespace Racer.Game.Tests.Collection;

/// <summary>The player icons: their tiles, selecting and equipping, with ids that leave gaps.</summary>
[Collection(GameCollection.Name)]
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

    private static IconCollectionManager Tile(int uniqueId) =>
        EngineObject.FindObjectsOfType<IconCollectionManager>().Single(t => Records.playerIcons!.getSortedPlayerIconList()[t.index].uniqueId == uniqueId);

    [Fact]
    public void An_icon_whose_id_lies_past_the_icon_count_is_selected_equipped_and_kept_after_a_restart()
    {
        var s = Start(GappedCatalogue);
        Records.playerIcons!.unlockPlayerIcon(40);
        Records.playerIcons.serializePlayerIcons(true);
        s.Open(IconCollectionScene.Index, IconCollectionScene.Build);
        var screen = Find<MenuIconsManager>();
        Assert.Equal(("3", "4"), (screen._iconsUnlockedText!.Value, screen._totalIconsText!.Value));
        var (forty, rookie) = (Tile(40), Tile(0));
        Assert.Equal(0, forty.index);
        Assert.True(rookie._iconEquipped!.ActiveSelf);
        Assert.True(forty._labelNew!.ActiveSelf);

        s.Click(forty._iconUnlocked);
        Assert.True(forty._iconSelected!.ActiveSelf);
        s.Click(forty._iconSelected);

        Assert.True(forty._iconEquipped!.ActiveSelf);
        Assert.False(forty._iconUnlocked!.ActiveSelf);
        Assert.False(forty._labelNew.ActiveSelf);
        Assert.Equal((true, false), (rookie._iconUnlocked!.ActiveSelf, rookie._iconEquipped.ActiveSelf));
        Assert.Equal(LocalizationManager.Instance.getText("PLAYER_ICON_40"), screen._equippedIconName!.Value);
        s.Restart(GappedCatalogue);
        Assert.Equal(40, Records.playerProfile!.playerIconId);
        Assert.Equal(0, Records.playerProfile.indexPlayerIconSelected);
        Assert.False(Records.playerIcons!.getPlayerIconDataByUniqueId(40)!.isNew);
    }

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
        s.Click(a._iconUnlocked);
        s.Click(b._iconUnlocked);
        Assert.Equal((true, false, false), (a._iconUnlocked!.ActiveSelf, a._iconSelected!.ActiveSelf, a._labelNew!.ActiveSelf));
        Assert.True(b._iconSelected!.ActiveSelf);
        s.Restart(GappedCatalogue);
        Assert.False(Records.playerIcons!.getPlayerIconDataByUniqueId(40)!.isNew);
        Assert.Equal(0, Records.playerProfile!.playerIconId);
    }

    [Fact]
    public void A_locked_icon_shows_only_its_bubble_and_a_second_one_moves_it()
    {
        var s = Start(GappedCatalogue);
        s.Open(IconCollectionScene.Index, IconCollectionScene.Build);
        var (a, b) = (Tile(12), Tile(40));
        s.Click(a._iconLocked);
        Assert.True(a._iconBuble!.ActiveSelf);
        s.Click(b._iconLocked);
        Assert.Equal((false, true), (a._iconBuble.ActiveSelf, b._iconBuble!.ActiveSelf));
        Assert.Equal(0, Records.playerProfile!.playerIconId);
    }
}
