/*
 * Builds the map selection screen under the shared menu canvas: a sideways scroll view whose
 * content the CircuitSelectionManager receives together with a tile template and the tile width.
 * No track tile is made here; the template is a delegate that assembles one tile with blank texts
 * and wires its parts into a RaceTrackUI. The back button is bound to the same manager, so that
 * component has to exist before the button does.
 */
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Scene 15: the map selection, a horizontal row of track tiles.</summary>
public static class MapSelectionScene
{
    public static readonly Vector2 TileSize = new(420, 520);

    public static void Build(Scene scene)
    {
        var canvas = MenuLayout.Screen("Map Selection", "MENU_MAP_SELECTION_TITLE");
        var menu = canvas.GameObject.AddComponent<CircuitSelectionManager>();

        var scroll = UiFactory.ScrollView(canvas.Transform, "Tracks", new Vector2(0, 20), new Vector2(1760, 600), TileSize with { X = 1760 },
            new Color(0.13f, 0.15f, 0.26f));
        scroll.Vertical = false;
        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With tiles 420 wide, a left inset of 40 and gaps of 30, tiles start at 40, 490, 940 and
        // 1390. The fourth ends at 1810, past the 1760 wide view.
        layout.Padding = new RectOffset(left: 40, top: 30);
        layout.Spacing = 30;
        menu.scrollView = scroll;
        menu.mapSelectionHolder = content;
        // Taken from TileSize, as the template's own size is, so both change together.
        menu.tileWidth = TileSize.X;
        menu.raceTrackTemplate = TileTemplate();

        MenuLayout.Back(canvas.Transform, menu.OnClickReturnToMainMenu);
    }

    private static Prefab TileTemplate() => new("Race Track", () =>
    {
        var rt = new GameObject("Race Track").AddComponent<RectTransform>();
        rt.SizeDelta = TileSize;
        var frame = rt.GameObject.AddComponent<Image>();
        frame.Sprite = UiSprites.Panel;
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(0.22f, 0.4f, 0.62f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        var picture = UiFactory.Image(rt.Transform, "Picture", new Vector2(0, 60), new Vector2(360, 300), new Color(0.3f, 0.55f, 0.4f), UiSprites.Panel);
        // The picture ignores the pointer, leaving taps to the frame behind it, which is the
        // button's target graphic.
        picture.RaycastTarget = false;
        var pictureName = UiFactory.Text(picture.Transform, "Picture Name", "", Vector2.Zero, new Vector2(340, 80), 26);
        pictureName.Color = new Color(0.9f, 1f, 0.9f);
        var name = UiFactory.Text(rt.Transform, "Map Name", "", new Vector2(0, -180), new Vector2(380, 90), 38);
        name.Color = Color.White;
        var track = rt.GameObject.AddComponent<RaceTrackUI>();
        track.mapName = name;
        track.mapImage = picture;
        track.mapImageLabel = pictureName;
        var flash = rt.GameObject.AddComponent<MainMenuBtnAnimationPlaceholder>();
        flash.Background = frame;
        flash.BackgroundScaleFactor = 1.05f;
        return rt.GameObject;
    });
}
