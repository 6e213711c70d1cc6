using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// What the collection screens share: the player's records loaded when the screen is the first of the
/// launch, a camera, a canvas with a title and the back button to the main menu, and small widgets.
/// </summary>
internal static class CollectionLayout
{
    public static readonly Color Panel = new(0.16f, 0.19f, 0.32f, 0.92f);
    public static readonly Color CellColor = new(0.22f, 0.4f, 0.62f);
    public static readonly Color Gold = new(1f, 0.85f, 0.35f);
    public static readonly Color NewColor = new(0.95f, 0.3f, 0.35f);

    /// <summary>The records, read now when no title screen read them before (a launch straight into this screen).</summary>
    public static void EnsureRecords()
    {
        if (GameManager.Instance.playerProfile != null) return;
        var loader = PlayerDataManager.Instance ?? new GameObject("Player Data").AddComponent<PlayerDataManager>();
        if (loader.IsInitialised) return;
        PlayerStatsManager.Instance.loadPlayerStats();
        loader.initialise();
    }

    /// <summary>A camera showing 3D (no full backdrop), and a canvas with the title and the back button.</summary>
    public static (Camera Camera, Canvas Canvas, Menu Menu) Screen(string name, string titleKey)
    {
        EnsureRecords();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = MenuLayout.Backdrop;
        var canvas = UiFactory.Canvas(name);
        MenuCanvasFit.On(canvas).stageCamera = camera;
        var title = UiFactory.Text(canvas.Transform, "Title", MenuLayout.Text(titleKey), new Vector2(0, 470), new Vector2(1600, 120), 72);
        title.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -70), new Vector2(1600, 120));
        title.Color = MenuLayout.TitleColor;
        title.RaycastTarget = false;
        var menu = canvas.GameObject.AddComponent<Menu>();
        return (camera, canvas, menu);
    }

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = UiFactory.Image(parent, name, position, size, color, UiSprites.Panel);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var text = UiFactory.Text(parent, name, value, position, size, fontSize);
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(Transform parent, string name, string labelKey, Vector2 position, Vector2 size, Action onClick, Color? color = null) =>
        MenuLayout.Button(parent, name, labelKey, position, onClick, color, size);

    /// <summary>
    /// Pins a widget laid out on the 1920 x 1080 reference to the nearest side (-1 left, 1 right), so a
    /// narrower screen keeps it whole: its distance from that side stays what the reference gave it.
    /// </summary>
    public static T Pin<T>(T widget, int side) where T : Component
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var x = rt.AnchoredPosition.X;
        var anchor = new Vector2(side < 0 ? 0f : 1f, 0.5f);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = rt.AnchoredPosition with { X = side < 0 ? x + 960f : x - 960f };
        return widget;
    }

    /// <summary>The back button to the main menu, held at the bottom left corner.</summary>
    public static Button Back(Transform parent, Action onClick) => MenuLayout.Back(parent, onClick);

    /// <summary>A small red badge with a number or a word.</summary>
    public static (GameObject Badge, Text Text) Badge(Transform parent, string name, Vector2 position, string value)
    {
        var badge = UiFactory.Image(parent, name, position, new Vector2(110, 44), NewColor, UiSprites.Panel);
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        var text = Label(badge.Transform, "Text", value, Vector2.Zero, new Vector2(110, 44), 26);
        return (badge.GameObject, text);
    }

    /// <summary>A bubble that explains a locked item, hidden at first.</summary>
    public static (GameObject Bubble, Text Text) Bubble(Transform parent, Vector2 position, string value, Vector2? size = null)
    {
        var s = size ?? new Vector2(300, 130);
        var bubble = UiFactory.Image(parent, "Bubble", position, s, new Color(0.96f, 0.96f, 0.9f), UiSprites.Panel);
        bubble.Type = ImageType.Sliced;
        bubble.RaycastTarget = false;
        var text = Label(bubble.Transform, "Text", value, Vector2.Zero, s - new Vector2(20, 10), 24, new Color(0.15f, 0.15f, 0.22f));
        bubble.GameObject.SetActive(false);
        return (bubble.GameObject, text);
    }

    /// <summary>A vertical scroll view whose content lays its cells out in a grid of <paramref name="columns"/>.</summary>
    public static ScrollRect Grid(Transform parent, string name, Vector2 position, Vector2 size, Vector2 cell, Vector2 spacing, int columns, int count)
    {
        var rows = (count + columns - 1) / columns;
        var contentSize = new Vector2(size.X - 16, 30 + rows * (cell.Y + spacing.Y));
        var scroll = UiFactory.ScrollView(parent, name, position, size, contentSize, new Color(0.12f, 0.14f, 0.24f, 0.85f));
        scroll.Horizontal = false;
        var grid = scroll.Content!.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new RectOffset(left: 18, top: 18);
        return scroll;
    }
}
