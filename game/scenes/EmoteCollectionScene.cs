/*
 * Builds the emote screen in code and wires it to one MenuEmotesManager. Build creates the manager
 * first, then fills its fields as each part is made: equipped slots, swap buttons, counts,
 * scrolling grid and hidden drag panel. The position in the slot and swap arrays is also the index
 * given to each slot's EmoteDrop, so these must stay in step. Cell builds a grid entry from
 * several Look backgrounds, and each Look, slot and drag panel gets its picture from Face. No
 * emote is chosen here: pictures, counts and bubble texts start blank.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Scenes.CollectionLayout;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 20: the emote collection: the four equipped slots with their swap buttons above the grid of
/// the player's emotes, and the slot-choice panel with the emote to drag onto a slot.
/// </summary>
public static class EmoteCollectionScene
{
    public const int Index = (int)GameScenes.EmoteCollection;
    public static readonly Vector2 CellSize = new(190, 190);
    public static readonly Vector2 SlotSize = new(190, 190);

    /// <summary>The grid's (and the selected emote panel's) place: its bottom stays clear above the back button.</summary>
    public static readonly Vector2 GridCentre = new(0, -140);

    public static void Build(Scene scene)
    {
        var (_, canvas, menu) = Screen("Emote Collection", "MENU_EMOTES_TITLE");
        var root = canvas.Transform;
        var screen = new GameObject("Emote Screen").AddComponent<RectTransform>();
        screen.Transform.SetParent(root, false);
        screen.Stretch();
        MenuEmotesManager manager;
        using (GameObject.Construct()) manager = screen.GameObject.AddComponent<MenuEmotesManager>();

        // The top row is two boxes: this one spans x -750 to 350 and the counts box 390 to 770,
        // which leaves a gap of 40. Both end at y 150, and the grid below starts at 80.
        var slotsBox = Box(screen.Transform, "Equipped", new Vector2(-200, 290), new Vector2(1100, 280), Panel);
        Label(slotsBox.Transform, "Label", MenuLayout.Text("MENU_EMOTES_EQUIPPED"), new Vector2(0, 115), new Vector2(600, 40), 28, new Color(0.8f, 0.82f, 0.92f));
        var slots = new GameObject[PlayerEmotes.NUMBER_OF_SLOTS];
        var swaps = new GameObject[PlayerEmotes.NUMBER_OF_SLOTS];
        // With four slots the centres fall at -390, -130, 130 and 390, symmetric in the box. Slots
        // are 190 wide, so the gaps are 70 and the outer edges reach 485 of the available 550.
        // Another slot would need a new start and step.
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = UiFactory.Image(slotsBox.Transform, $"Slot {i}", new Vector2(-390 + i * 260, -10), SlotSize, new Color(0.1f, 0.12f, 0.2f), UiSprites.Panel);
            slot.Type = ImageType.Sliced;
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            var drop = slot.GameObject.AddComponent<EmoteDrop>();
            drop.index = i;
            drop.screen = manager;
            // Dropping starts switched off and Build does not turn it on, so a slot cannot be
            // relied on as a drop target straight after the scene is built.
            drop.Enabled = false;
            Label(slot.Transform, "Empty", MenuLayout.Text("MENU_EMOTES_EMPTY"), Vector2.Zero, new Vector2(170, 50), 28, new Color(0.45f, 0.47f, 0.58f));
            Face(slot.Transform, new Vector2(150, 150));
            // The button is a child of the slot and hangs 10 below it: its bottom edge is at -105,
            // the slot's at -95.
            var swap = UiFactory.Button(slot.Transform, "Swap", MenuLayout.Text("MENU_EMOTES_SWAP"), new Vector2(0, -75), new Vector2(170, 60), new Color(0.25f, 0.6f, 0.35f));
            swap.GameObject.SetActive(false);
            slots[i] = slot.GameObject;
            swaps[i] = swap.GameObject;
        }
        manager._equippedEmoteList = slots;
        manager._swapButtonList = swaps;

        var counts = Box(screen.Transform, "Counts", new Vector2(580, 290), new Vector2(380, 280), Panel);
        Label(counts.Transform, "Label", MenuLayout.Text("MENU_EMOTES_UNLOCKED"), new Vector2(0, 70), new Vector2(340, 50), 30);
        manager._emotesUnlockedText = Label(counts.Transform, "Unlocked", "", new Vector2(-70, -10), new Vector2(110, 80), 60, Gold);
        Label(counts.Transform, "Of", "/", new Vector2(0, -10), new Vector2(40, 80), 60);
        manager._totalEmotesText = Label(counts.Transform, "Total", "", new Vector2(70, -10), new Vector2(110, 80), 60);

        // Without player emotes the count is 0 and the grid is built with no cells. The number is
        // read once, so emotes added later get no cell until the scene is built again.
        var emotes = GameManager.Instance.playerEmotes?.GetTotalNumberOfEmotes() ?? 0;
        // Seven cells of 190 with six gaps of 26 take 1486 of the 1560 width; an eighth would need
        // 1702.
        var grid = Grid(screen.Transform, "Emotes", GridCentre, new Vector2(1560, 440), CellSize, new Vector2(26, 26), 7, emotes);
        manager._emotesCollectionPanel = grid.GameObject;
        manager.scrollRect = grid;
        manager.content = grid.Content;
        // The panel opens with the list at its start.
        manager.startRectTransform = grid.Content;
        for (var i = 0; i < emotes; i++) Cell(grid.Content!.Transform, i);

        // Takes the grid's centre and size, so showing it covers exactly the area of the list.
        // Change both sizes together.
        var panel = new GameObject("Selected Emote Panel").AddComponent<RectTransform>();
        panel.Transform.SetParent(screen.Transform, false);
        panel.AnchoredPosition = GridCentre;
        panel.SizeDelta = new Vector2(1560, 440);
        Box(panel.Transform, "Back", Vector2.Zero, new Vector2(1560, 440), Panel);
        Label(panel.Transform, "Hint", MenuLayout.Text("MENU_EMOTES_DRAG_HINT"), new Vector2(0, 170), new Vector2(1500, 60), 34);
        // The picture reaches down to y -115, which is also the top edge of the Cancel button
        // (-160 plus half of 90). A larger picture would overlap the button and compete with it
        // for touches.
        var picture = Face(panel.Transform, new Vector2(230, 230));
        var drag = picture.AddComponent<DragEmoteHandler>();
        var cancel = MenuLayout.Button(panel.Transform, "Cancel", "MENU_CANCEL", new Vector2(0, -160), manager.HideSeletedEmotePanel, MenuLayout.BackColor, new Vector2(300, 90));
        BackKeyTarget.On(cancel.GameObject);
        drag.cancelButton = cancel.GameObject;
        // This is the same array the manager holds, not a copy, so both work on the same buttons
        // in the same slot order.
        drag.swapButtonsList = swaps;
        manager._cancelButton = cancel.GameObject;
        manager._selectedEmotePanel = panel.GameObject;
        // Hidden only after its children are built and handed over; the manager keeps the
        // reference needed to show it.
        panel.GameObject.SetActive(false);

        manager._backButton = Back(root, menu.OnClickReturnToMainMenu);
    }

    /// <summary>An emote picture: an image its skeleton view animates.</summary>
    private static GameObject Face(Transform parent, Vector2 size)
    {
        var face = UiFactory.Image(parent, "Emote", Vector2.Zero, size, Color.White);
        // Touches must hit the picture for the drag panel to work. Look turns this off again for
        // the pictures inside grid cells.
        face.RaycastTarget = true;
        face.GameObject.AddComponent<SkeletonAnimation>();
        face.GameObject.AddComponent<EmoteView>();
        return face.GameObject;
    }

    /// <summary>
    /// Stacks four looks of the same size in one cell and hands each to the cell's component. Only
    /// Selected is switched off here; Unlocked, Equipped and Locked all leave this method active,
    /// so the right one still has to be picked afterwards.
    /// </summary>
    private static GameObject Cell(Transform content, int index)
    {
        var rt = new GameObject($"Emote {index}").AddComponent<RectTransform>();
        rt.Transform.SetParent(content, false);
        rt.SizeDelta = CellSize;
        var cell = rt.GameObject.AddComponent<EmoteCollectionManager>();
        cell.index = index;
        cell._emoteUnlocked = Look(rt.Transform, "Unlocked", CellColor);
        cell._emoteEquipped = Look(rt.Transform, "Equipped", new Color(0.2f, 0.5f, 0.35f));
        Label(cell._emoteEquipped.Transform, "Mark", MenuLayout.Text("MENU_HEROES_EQUIPPED"), new Vector2(0, -78), new Vector2(180, 30), 22, Gold);
        cell._emoteLocked = Look(rt.Transform, "Locked", new Color(0.25f, 0.25f, 0.3f));
        cell._emoteSelected = Look(rt.Transform, "Selected", new Color(0.55f, 0.45f, 0.15f));
        Label(cell._emoteSelected.Transform, "Mark", MenuLayout.Text("MENU_EMOTES_TAP_TO_EQUIP"), new Vector2(0, -78), new Vector2(180, 30), 20, Color.White);
        cell._emoteSelected.SetActive(false);
        // The badge's text is fixed, so only its object is kept. The bubble below starts empty, so
        // its text is kept too, to be filled later.
        var (labelNew, _) = Badge(rt.Transform, "New", new Vector2(55, 80), MenuLayout.Text("MENU_NEW"));
        cell._labelNew = labelNew;
        var (bubble, text) = Bubble(rt.Transform, new Vector2(0, 20), "", new Vector2(230, 150));
        cell._emoteBuble = bubble;
        cell._emoteBubleText = text;
        return rt.GameObject;
    }

    /// <summary>
    /// Each look carries its own Button rather than sharing one on the cell, so only the look that
    /// is showing can be pressed, and each state can react in its own way.
    /// </summary>
    private static GameObject Look(Transform parent, string name, Color color)
    {
        var look = UiFactory.Image(parent, name, Vector2.Zero, CellSize, color, UiSprites.Panel);
        look.Type = ImageType.Sliced;
        var button = look.GameObject.AddComponent<Button>();
        button.TargetGraphic = look;
        var face = Face(look.Transform, new Vector2(140, 140));
        // The picture lies over the look's background; left as a touch target, it would be hit in
        // place of the button's own graphic. Face has just added the Image, so the lookup cannot
        // come back null.
        face.GetComponent<Image>()!.RaycastTarget = false;
        return look.GameObject;
    }
}
