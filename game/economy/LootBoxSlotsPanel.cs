/*
 * Builds the box row and the skip popup from UiFactory parts and hands the finished objects to the
 * components that run them. Build places five frames: FreeSlot makes the first and Slot the other
 * four, each filling the fields of a LootBoxMainMenuUI with one root object per state.
 * BuildSkipPopup does the same for a LootBoxSkipTimer. No box state is read here: texts and icons
 * that depend on a box start blank, and taps are wired to the components' own handlers.
 */
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// Lays out the main menu's box row: the free box, then the four earned-box slots, each a
/// <see cref="LootBoxMainMenuUI"/>, and the skip popup. Drop it under any menu canvas: it makes the
/// loot-box services and the opening overlay when they do not exist yet.
/// </summary>
public static class LootBoxSlotsPanel
{
    /// <summary>
    /// Shared by the frame, its state roots and its tap area, so they cover one another exactly;
    /// Build derives the row's width from it.
    /// </summary>
    public static readonly Vector2 SlotSize = new(250, 320);
    public const float Spacing = 22f;

    private static readonly Color SlotColour = new(0.09f, 0.1f, 0.18f);
    private static readonly Color FreeColour = new(0.12f, 0.26f, 0.38f);
    private static readonly Color Label = new(0.82f, 0.86f, 0.95f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);
    private static readonly Color Gem = new(0.55f, 0.9f, 1f);

    /// <summary>
    /// The text is looked up once, while building; nothing here looks it up again after a change of
    /// language.
    /// </summary>
    private static string T(string key) => LocalizationManager.Instance.getText(key);

    /// <summary>
    /// The row centred on <paramref name="position"/>; the slots are listed free box first. The skip popup
    /// goes under <paramref name="popupParent"/> (the row's parent when null), so it can cover a whole screen.
    /// The loot-box objects and the box-opening overlay are made by the scene beforehand.
    /// </summary>
    public static List<LootBoxMainMenuUI> Build(Transform parent, Vector2 position, Transform? popupParent = null)
    {
        var slots = new List<LootBoxMainMenuUI>();
        // Five slots and the four gaps between them: 5 * 250 + 4 * 22 = 1338.
        var width = 5 * SlotSize.X + 4 * Spacing;
        var row = UiFactory.Rect(parent, "Loot Box Slots", position, new Vector2(width, SlotSize.Y));
        for (var i = 0; i < 5; i++)
        {
            // Slot centres measured from the row's middle: the first is at -669 + 125 = -544 and
            // each next one 272 further, so the third is at 0 and the last at 544.
            var x = -width / 2 + SlotSize.X / 2 + i * (SlotSize.X + Spacing);
            // The earned slots are numbered 0 to 3, one less than their place in the row, to match
            // their index in the inventory's list of owned boxes. The free box has its own index
            // 0.
            slots.Add(i == 0 ? FreeSlot(row.Transform, new Vector2(x, 0)) : Slot(row.Transform, i - 1, new Vector2(x, 0)));
        }
        BuildSkipPopup(popupParent ?? parent);
        return slots;
    }

    /// <summary>
    /// The panel image and the component share one object, whose transform becomes the parent of
    /// all the slot's states.
    /// </summary>
    private static (RectTransform Root, LootBoxMainMenuUI Ui) Frame(Transform parent, string name, Vector2 position, Color colour)
    {
        var back = UiFactory.Image(parent, name, position, SlotSize, colour, UiSprites.Panel);
        // Slicing keeps the panel's corners in shape when the sprite is stretched to the slot's
        // size.
        back.Type = ImageType.Sliced;
        var ui = back.GameObject.AddComponent<LootBoxMainMenuUI>();
        return (back.RectTransform, ui);
    }

    /// <summary>
    /// A bare, slot-sized root, so that everything belonging to one state can be switched on or off
    /// as a single object.
    /// </summary>
    private static GameObject State(Transform slot, string name) => UiFactory.Rect(slot, name, Vector2.Zero, SlotSize).GameObject;

    private static Text Caption(Transform t, string value, float y, float size, Color colour)
    {
        // The width leaves 8 units free on each side of the slot.
        var text = UiFactory.Text(t, "Caption", value, new Vector2(0, y), new Vector2(SlotSize.X - 16, 50), size);
        text.Color = colour;
        // Captions let taps through to the button they lie on.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Made without a sprite, so whoever asks for an icon has to set one or pass the image to the
    /// component that will.
    /// </summary>
    private static Image Icon(Transform t, float y = 30)
    {
        var img = UiFactory.Image(t, "Box", new Vector2(0, y), new Vector2(170, 170), Color.White);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Makes one root for each of the five states of an earned slot. All are left as created, since
    /// choosing the visible one is not done here.
    /// </summary>
    private static LootBoxMainMenuUI Slot(Transform parent, int index, Vector2 position)
    {
        var (root, ui) = Frame(parent, $"Slot {index}", position, SlotColour);
        var t = root.Transform;
        ui.index = index;

        var empty = State(t, "Not Initialized");
        Caption(empty.Transform, T("LOOT_BOX_EMPTY_SLOT"), 0, 30, new Color(0.55f, 0.58f, 0.68f));
        ui.notInitialized = empty;

        var unlock = State(t, "Ready To Unlock");
        ui.readyToUnlockIconLootBox = Icon(unlock.Transform);
        // Blank on purpose: the unlock time depends on the box that lands in the slot.
        ui.readyToUnlockTimerText = Caption(unlock.Transform, "", -85, 34, Color.White);
        Caption(unlock.Transform, T("LOOT_BOX_TAP_TO_UNLOCK"), -128, 26, Label);
        ui.readyToUnlock = unlock;

        var buyable = State(t, "Buyable");
        ui.buyableIconLootBox = Icon(buyable.Transform, 40);
        ui.uITimerLootBoxBuyable = UITimer.On(Caption(buyable.Transform, "", -65, 34, Color.White));
        var gem = UiFactory.Image(buyable.Transform, "Gem", new Vector2(-40, -118), new Vector2(40, 40), Color.White, UiSprites.Gem);
        gem.RaycastTarget = false;
        ui.priceLootBoxBuyableInHCText = UiFactory.Text(buyable.Transform, "Price", "", new Vector2(30, -118), new Vector2(100, 46), 34, TextAnchor.MiddleLeft);
        ui.priceLootBoxBuyableInHCText.Color = Gem;
        Caption(buyable.Transform, T("LOOT_BOX_UNLOCKING"), 135, 26, Label);
        ui.buyable = buyable;

        var open = State(t, "Ready To Open");
        ui.readyToOpenIconLootBox = Icon(open.Transform);
        Caption(open.Transform, T("LOOT_BOX_OPEN"), -100, 38, Gold);
        ui.readyToOpen = open;

        var locked = State(t, "Locked");
        ui.lockedIconLootBox = Icon(locked.Transform);
        // The grey tint dims the box picture, setting a locked box apart while using the same kind
        // of icon.
        ui.lockedIconLootBox.Color = new Color(0.55f, 0.55f, 0.6f);
        ui.lockTimerText = Caption(locked.Transform, "", -85, 34, Color.White);
        Caption(locked.Transform, T("LOOT_BOX_LOCKED"), -128, 26, Label);
        ui.locked = locked;

        // One tap area serves the whole slot in every state, which is why the state roots above
        // hold no buttons of their own.
        ui.cliquablePanel = TapArea(t, ui);
        return ui;
    }

    private static GameObject TapArea(Transform t, LootBoxMainMenuUI ui)
    {
        // Fully transparent, so it is not seen but still takes taps over the whole slot.
        var tap = UiFactory.Button(t, "Tap", "", Vector2.Zero, SlotSize, new Color(1f, 1f, 1f, 0f));
        tap.OnClick.AddListener(ui.OnClickLootBox);
        return tap.GameObject;
    }

    /// <summary>The free box: its timer, its advert button and, once ready, the tap that opens it (the store's free pack holds one too).</summary>
    public static LootBoxMainMenuUI FreeSlot(Transform parent, Vector2 position)
    {
        var (root, ui) = Frame(parent, "Free Box", position, FreeColour);
        var t = root.Transform;
        // The flag tells this slot from earned slot 0, which has the same index; the service
        // accepts only index 0 for the free box.
        ui.isFreeLootBox = true;
        ui.index = 0;
        Caption(t, T("LOOT_BOX_FREE_TITLE"), 135, 28, Gold);

        var empty = State(t, "Not Initialized");
        Caption(empty.Transform, T("LOOT_BOX_FREE_LATER"), 0, 26, new Color(0.55f, 0.58f, 0.68f));
        ui.notInitialized = empty;

        var timer = State(t, "On Timer");
        ui.lootBoxFreeIcon = Icon(timer.Transform, 35);
        ui.uITimerFreeLootBox = UITimer.On(Caption(timer.Transform, "", -62, 32, Color.White));
        ui.freeLootBoxOnTimer = timer;
        ui.cliquablePanel = TapArea(t, ui);

        // The ad button sits above the tap area so it takes its own taps.
        var ad = UiFactory.Button(timer.Transform, "Watch Ad", "", new Vector2(0, -118), new Vector2(210, 56), new Color(0.2f, 0.62f, 0.3f));
        // The advert button calls the same handler as a tap on the slot; the service then decides
        // by the box's state and timer whether an ad skip is used.
        ad.OnClick.AddListener(ui.OnClickLootBox);
        ui.cliquablePanelShop = ad;
        // The button's two looks, white with skips left and grey without, are separate roots with
        // a text each, so a change of look is a switch of objects and not a recolouring.
        var available = UiFactory.Rect(ad.Transform, "Available", Vector2.Zero, new Vector2(210, 56));
        ui.remainingAdsText = UiFactory.Text(available.Transform, "Ads Left", "", new Vector2(0, 0), new Vector2(210, 56), 26);
        ui.remainingAdsText.Color = Color.White;
        ui.remainingAdsText.RaycastTarget = false;
        ui.skipWithAdAvailable = available.GameObject;
        var unavailable = UiFactory.Rect(ad.Transform, "Unavailable", Vector2.Zero, new Vector2(210, 56));
        ui.remainingAdsUnavailableText = UiFactory.Text(unavailable.Transform, "Ads Left", "", new Vector2(0, 0), new Vector2(210, 56), 26);
        ui.remainingAdsUnavailableText.Color = new Color(0.6f, 0.6f, 0.6f);
        ui.remainingAdsUnavailableText.RaycastTarget = false;
        ui.skipWithAdUnavailable = unavailable.GameObject;
        // Both counts are moved to the right end of the button to make room for the caption:
        // centred at 62 and 86 wide, they span 19 to 105, and 105 is the edge of the 210-wide
        // button.
        foreach (var text in new[] { ui.remainingAdsText, ui.remainingAdsUnavailableText })
        {
            text.RectTransform.AnchoredPosition = new Vector2(62, 0);
            text.RectTransform.SizeDelta = new Vector2(86, 56);
        }
        Caption(ad.Transform, T("LOOT_BOX_WATCH_AD"), 0, 26, Color.White).RectTransform.AnchoredPosition = new Vector2(-38, 0);

        // This state's root is itself a button, so hiding the state removes its tap as well.
        var ready = UiFactory.Button(t, "Ready To Open", "", Vector2.Zero, SlotSize, new Color(1f, 1f, 1f, 0f));
        ready.OnClick.AddListener(ui.OnClickLootBox);
        var icon = Icon(ready.Transform);
        // Set here because this icon, unlike the others, is not handed to the component.
        icon.Sprite = LootBoxArt.Free;
        Caption(ready.Transform, T("LOOT_BOX_OPEN"), -100, 38, Gold);
        ui.readyToOpen = ready.GameObject;
        return ui;
    }

    private static void BuildSkipPopup(Transform parent)
    {
        // The component sits on a holder that stays active, so it wakes even when a scene load wakes
        // its objects only after they are built, by which time the popup itself is hidden.
        var holder = UiFactory.Rect(parent, "Skip Timer", Vector2.Zero, Vector2.Zero);
        // Stretched over the parent, so the backdrop inside it can fill the whole area given by
        // popupParent.
        holder.Stretch();
        var popup = holder.GameObject.AddComponent<LootBoxSkipTimer>();
        var dim = UiFactory.Image(holder.Transform, "Skip Timer Popup", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f));
        // Besides darkening the menu, the backdrop is the content's parent, so its width is the
        // range within which PlaceBeside keeps the popup.
        dim.RectTransform.Stretch();
        // The component switches this backdrop on and off and not its own holder, so hiding the
        // popup does not stop the component.
        popup.skipTimerLootBoxPopUp = dim.GameObject;
        popup.fade = dim.GameObject.AddComponent<FadeInCanvasGroup>();
        // The fade is started by ShowSkipTimerPopUp; starting it on enable as well would give it
        // two triggers.
        popup.fade.fadeInOnEnable = false;
        popup.fade.fadeInDuration = 0.2f;
        popup.fade.fadeOutDuration = 0.2f;
        var box = UiFactory.Image(dim.Transform, "Content", Vector2.Zero, new Vector2(720, 520), new Color(0.93f, 0.94f, 0.97f), UiSprites.Panel);
        box.Type = ImageType.Sliced;
        // A canvas of its own is what lets ShowSkipTimerPopUp give the content a sorting order
        // apart from the menu's.
        popup.content = box.GameObject.AddComponent<Canvas>();
        var t = box.Transform;
        popup.lootBoxNameText = UiFactory.Text(t, "Name", "", new Vector2(0, 200), new Vector2(660, 70), 44);
        popup.lootBoxNameText.Color = new Color(0.12f, 0.13f, 0.2f);
        // Name, icon, time and cost are left empty here and filled by the component for the box at
        // hand each time it is shown.
        popup.lootBoxIcon = UiFactory.Image(t, "Box", new Vector2(0, 60), new Vector2(190, 190), Color.White);
        var timeLeft = UiFactory.Text(t, "Time Left", "", new Vector2(0, -70), new Vector2(660, 60), 38);
        timeLeft.Color = new Color(0.2f, 0.22f, 0.3f);
        popup.uiTimerRemaingingTime = UITimer.On(timeLeft);
        var confirm = UiFactory.Button(t, "Confirm", "", new Vector2(110, -180), new Vector2(300, 90), new Color(0.2f, 0.62f, 0.3f));
        confirm.OnClick.AddListener(popup.OnClickConfirm);
        UiFactory.Image(confirm.Transform, "Gem", new Vector2(-60, 0), new Vector2(46, 46), Color.White, UiSprites.Gem).RaycastTarget = false;
        popup.costInHCText = UiFactory.Text(confirm.Transform, "Cost", "", new Vector2(30, 0), new Vector2(140, 80), 42);
        popup.costInHCText.Color = Color.White;
        popup.costInHCText.RaycastTarget = false;
        // Gems are spent by holding the button until its ring is full.
        var ring = UiFactory.Image(confirm.Transform, "Hold Ring", new Vector2(-60, 0), new Vector2(76, 76), new Color(1f, 1f, 1f, 0.55f), UiSprites.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // The ring starts empty; RadialTimerButton, placed on the confirm button's own object,
        // receives it as the image to fill.
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        var hold = confirm.GameObject.AddComponent<RadialTimerButton>();
        hold.radialImageMask = ring;
        var hint = UiFactory.Text(t, "Hold Hint", T("LOOT_BOX_HOLD_TO_CONFIRM"), new Vector2(110, -240), new Vector2(320, 30), 22);
        hint.Color = new Color(0.3f, 0.33f, 0.42f);
        hint.RaycastTarget = false;
        var cancel = UiFactory.Button(t, "Cancel", T("LOOT_BOX_CANCEL"), new Vector2(-200, -180), new Vector2(240, 90), new Color(0.45f, 0.25f, 0.3f));
        // Cancelling only hides the popup, so no request is sent and no gems are spent.
        cancel.OnClick.AddListener(popup.HidePopup);
        BackKeyTarget.On(cancel.GameObject);
        // Done last, once all parts exist, and without a fade, so the menu does not open with the
        // popup fading away. HidePopup would set isFadingOut and run the fade instead.
        popup.fade.instantHide();
    }
}
