/*
 * Builds the player icon screen: a panel for the equipped icon on the left and a scrolling grid on
 * the right. Build creates the MenuIconsManager, fills its fields with the widgets it updates,
 * then calls Tile once for each icon in the game's list. Tile stacks one Look per state in the
 * same square and hands them to an IconCollectionManager, which is tied to its icon by index
 * alone. No icon name, count or picture is filled in here.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Scenes.CollectionLayout;

namespace Racer.Game.Scenes;

/// <summary>Scene 21: the player icons: the equipped icon and its name, the counts, and a tile per icon.</summary>
public static class IconCollectionScene
{
    public const int Index = (int)GameScenes.IconCollection;
    public static readonly Vector2 TileSize = new(150, 150);

    public static void Build(Scene scene)
    {
        var (_, canvas, menu) = Screen("Icon Collection", "MENU_ICONS_TITLE");
        var root = canvas.Transform;
        var screen = new GameObject("Icon Screen").AddComponent<RectTransform>();
        screen.Transform.SetParent(root, false);
        screen.Stretch();
        MenuIconsManager manager;
        // The scope covers only the creation of the manager; its fields are filled after it has
        // closed.
        using (GameObject.Construct()) manager = screen.GameObject.AddComponent<MenuIconsManager>();

        var equipped = Pin(Box(screen.Transform, "Equipped", new Vector2(-700, 60), new Vector2(400, 640), Panel), -1);
        manager._equippedIcon = equipped.GameObject;
        Label(equipped.Transform, "Label", MenuLayout.Text("MENU_ICONS_EQUIPPED"), new Vector2(0, 260), new Vector2(380, 50), 30, new Color(0.8f, 0.82f, 0.92f));
        manager._equippedIconSprite = UiFactory.Image(equipped.Transform, "Icon", new Vector2(0, 80), new Vector2(240, 240), Color.White);
        manager._equippedIconSprite.RaycastTarget = false;
        manager._equippedIconName = Label(equipped.Transform, "Name", "", new Vector2(0, -100), new Vector2(380, 60), 40, Gold);
        Label(equipped.Transform, "Unlocked Label", MenuLayout.Text("MENU_ICONS_UNLOCKED"), new Vector2(0, -190), new Vector2(380, 44), 28);
        // The count, the slash and the total are separate labels, so each number can be written
        // alone without composing a string.
        manager._iconsUnlockedText = Label(equipped.Transform, "Unlocked", "", new Vector2(-70, -250), new Vector2(110, 70), 52, Gold);
        Label(equipped.Transform, "Of", "/", new Vector2(0, -250), new Vector2(40, 70), 52);
        manager._totalIconsText = Label(equipped.Transform, "Total", "", new Vector2(70, -250), new Vector2(110, 70), 52);

        // A missing playerIcons gives 0 and an empty grid. GameManager.Instance must already
        // exist, and so must the list when playerIcons is set.
        var icons = GameManager.Instance.playerIcons?.playerIconList.Count ?? 0;
        // Six columns of 150 with gaps of 20 take 6 × 150 + 5 × 20 = 1000 of the 1080 width, so a
        // seventh would not fit.
        var grid = Pin(Grid(screen.Transform, "Icons", new Vector2(320, -20), new Vector2(1080, 720), TileSize, new Vector2(20, 20), 6, icons), 1);
        manager._iconsCollectionPanel = grid.GameObject;
        manager._iconContent = grid.Content!.GameObject;
        for (var i = 0; i < icons; i++) Tile(grid.Content!.Transform, i);

        Back(root, menu.OnClickReturnToMainMenu);
    }

    private static void Tile(Transform content, int index)
    {
        var rt = new GameObject($"Icon {index}").AddComponent<RectTransform>();
        rt.Transform.SetParent(content, false);
        rt.SizeDelta = TileSize;
        var tile = rt.GameObject.AddComponent<IconCollectionManager>();
        // The index is the position in playerIconList, so the tiles must be built in the list's
        // order.
        tile.index = index;
        // Made first, so it lies behind the looks that follow.
        var missing = UiFactory.Image(rt.Transform, "Missing", Vector2.Zero, TileSize, new Color(0.2f, 0.2f, 0.25f), UiSprites.Panel);
        missing.RaycastTarget = false;
        tile._iconDonTExistSprite = missing;
        (tile._iconUnlocked, tile._iconUnlockedSprite) = Look(rt.Transform, "Unlocked", CellColor, Color.White);
        (tile._iconEquipped, tile._iconEquippedSprite) = Look(rt.Transform, "Equipped", new Color(0.2f, 0.5f, 0.35f), Color.White);
        // Parented to the look rather than the tile, so the mark shows and hides with its state.
        Label(tile._iconEquipped.Transform, "Mark", MenuLayout.Text("MENU_HEROES_EQUIPPED"), new Vector2(0, -58), new Vector2(145, 30), 20, Gold);
        (tile._iconLocked, tile._iconLockedSprite) = Look(rt.Transform, "Locked", new Color(0.25f, 0.25f, 0.3f), new Color(0.3f, 0.3f, 0.34f));
        (tile._iconSelected, tile._iconSelectedSprite) = Look(rt.Transform, "Selected", new Color(0.55f, 0.45f, 0.15f), Color.White);
        Label(tile._iconSelected.Transform, "Mark", MenuLayout.Text("MENU_ICONS_TAP_TO_EQUIP"), new Vector2(0, -58), new Vector2(145, 30), 18);
        // Selected is the last look made and would cover the others, so it starts hidden.
        // Unlocked, Equipped and Locked stay active until the tile picks one.
        tile._iconSelected.SetActive(false);
        var (labelNew, _) = Badge(rt.Transform, "New", new Vector2(40, 60), MenuLayout.Text("MENU_NEW"));
        tile._labelNew = labelNew;
        // At 200 wide the bubble reaches 25 past each side of the 150-wide tile.
        var (bubble, text) = Bubble(rt.Transform, new Vector2(0, 30), "", new Vector2(200, 110));
        tile._iconBuble = bubble;
        tile._iconBubleText = text;
    }

    /// <summary>
    /// Returns the object to switch on and off and the image that takes the icon. Each look has its
    /// own button, with no handler bound here.
    /// </summary>
    private static (GameObject Look, Image Picture) Look(Transform parent, string name, Color color, Color tint)
    {
        var look = UiFactory.Image(parent, name, Vector2.Zero, TileSize, color, UiSprites.Panel);
        look.Type = ImageType.Sliced;
        var button = look.GameObject.AddComponent<Button>();
        button.TargetGraphic = look;
        var picture = UiFactory.Image(look.Transform, "Picture", new Vector2(0, 8), new Vector2(106, 106), tint);
        // Lets a press on the picture reach the look behind it, which is the button's target
        // graphic.
        picture.RaycastTarget = false;
        return (look.GameObject, picture);
    }
}
