/*
 * Builds the hero detail popup in code and wires it for use. Build first makes a 3D branch outside
 * the canvas, then the popup under the canvas, and stores each widget the popup must reach later
 * in a field of HeroDetailPopup or HeroCollectionManager. Clicks are bound to the popup's own
 * handlers, so this class holds no state between calls. Section, Tab, Arrow and Dots make the
 * pieces that both carousels repeat. Several controls are stacked on the same spot and left
 * active, so the choice of which one shows is made through the stored references.
 */
using Racer.Game.Collection;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Scenes.CollectionLayout;

namespace Racer.Game.Scenes;

/// <summary>
/// Lays out the hero detail popup over the hero collection: the model stands on the left above the skin
/// carousel, the hero's name, biography and card on the right with the two section tabs, and its 3D
/// content (camera and model holder) waits inactive until the popup opens.
/// </summary>
internal static class HeroDetailPopupBuilder
{
    public static readonly Vector2 ArrowSize = new(90, 90);
    public static readonly Vector2 HeroCardSize = new(170, 240);
    /// <summary>
    /// Shared by both carousels, so switching section does not move them. A 900-wide section
    /// centred here spans -970 to -70, and the info panel, 900 wide at 470, starts at 20, which
    /// leaves 90 units between them.
    /// </summary>
    private const float CarouselX = -520f;

    /// <summary>
    /// The manager must not be null, because its heroSelection3DContent is written here. Each call
    /// builds a new popup and new 3D content; nothing looks for an earlier one.
    /// </summary>
    public static HeroDetailPopup Build(Transform canvas, HeroCollectionManager manager)
    {
        // This object gets no parent, so it stays out of the canvas and hiding the popup does not
        // hide it. The manager's reference to it is the switch for camera and holder together.
        var content3D = new GameObject("Hero Selection 3D Content");
        var camObject = new GameObject("Hero Detail Camera");
        camObject.Transform.SetParent(content3D.Transform, false);
        // The holder stays at the origin, 4.5 units in front of the camera. At that depth the 6
        // degree tilt shifts the centre of view by 4.5 × tan 6°, about 0.47 units, so a new
        // distance also changes the framing.
        camObject.Transform.Position = new Vector3(0f, 1.3f, -4.5f);
        camObject.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        var camera = camObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.13f, 0.12f, 0.24f);
        camObject.AddComponent<PhysicsRaycaster>();
        var holder = new GameObject("Hero Detail Holder");
        holder.Transform.SetParent(content3D.Transform, false);
        // Switched off only at the parent: the camera and holder keep their own active flags, so
        // activating this one object brings both back.
        content3D.SetActive(false);
        manager.heroSelection3DContent = content3D;

        var rt = new GameObject("Hero Detail Popup").AddComponent<RectTransform>();
        rt.Transform.SetParent(canvas, false);
        rt.Stretch();
        HeroDetailPopup popup;
        // Only audioSource is filled before this scope is disposed. The other fields are set after
        // it, while the popup object is still active.
        using (GameObject.Construct())
        {
            popup = rt.GameObject.AddComponent<HeroDetailPopup>();
            popup.audioSource = rt.GameObject.AddComponent<AudioSource>();
        }
        // The camera goes to the popup and, when the canvas carries a MenuCanvasFit, to that
        // component as well; without one the registration is skipped silently.
        popup.camera = camera;
        // The popup's stage widens with a tall window as the screen's does, so the hero keeps its size beside the panel.
        canvas.GameObject.GetComponent<Racer.Game.Ui.MenuCanvasFit>()?.AddStage(camera);
        popup.holder3D = holder.Transform;
        popup.heroCollectionManager = manager;
        var p = rt.Transform;

        // The last argument of Pin picks the side: 1 is the right here, while Section passes -1
        // for the left.
        var info = Pin(Box(p, "Info", new Vector2(470, -20), new Vector2(900, 820), Panel), 1);
        popup.heroName = Label(info.Transform, "Hero Name", "", new Vector2(0, 335), new Vector2(800, 80), 60, Gold);
        popup.heroBio = Label(info.Transform, "Hero Bio", "", new Vector2(0, 230), new Vector2(800, 170), 30);
        Label(info.Transform, "Hero Card Label", MenuLayout.Text("MENU_HEROES_HERO_CARD"), new Vector2(-310, 118), new Vector2(240, 40), 26, new Color(0.8f, 0.8f, 0.9f));
        var card = CardWidgetFactory.Cell(info.Transform, "Hero Card", new Vector2(-310, -20), HeroCardSize, withBar: true, withButtons: false);
        ButtonBinding.Bind(card.Button, popup.OnClickHeroCard);
        popup.cardUI = card;

        // The closed tabs: a tap on either opens the other section.
        popup.skinSectionLeftMenu = Tab(info.Transform, "Skin Tab", new Vector2(120, -20), "MENU_HEROES_SKINS", popup.OnClickToggle, out var skinTabText);
        // Both tabs take the same rectangle and the same handler, and both are left active, so the
        // later voice tab lies over the skin tab until one is hidden.
        popup.skinNameSelectedText = skinTabText;
        popup.voiceLineSectionLeftMenu = Tab(info.Transform, "Voice Tab", new Vector2(120, -20), "MENU_HEROES_VOICE_LINES", popup.OnClickToggle, out var voiceTabText);
        popup.voiceLineSelectedText = voiceTabText;
        // As a child of the voice tab, the badge disappears with it. Its text is kept because the
        // popup needs a way to write it after building.
        var (tabBadge, tabBadgeText) = Badge(popup.voiceLineSectionLeftMenu.Transform, "New Lines", new Vector2(250, 50), "");
        popup.voiceLineSectionLeftMenuLabelNotification = tabBadge;
        popup.voiceLineSectionLeftMenuLabelNotificationText = tabBadgeText;

        // The lambda is static, so it cannot capture the popup, and the dot it returns has no
        // parent: whoever creates one must put it in a row made by Dots.
        popup.barProgressTemplate = new Prefab("Carousel Dot", static () =>
        {
            var dot = new GameObject("Dot").AddComponent<RectTransform>();
            dot.SizeDelta = new Vector2(26, 26);
            var image = dot.GameObject.AddComponent<Image>();
            image.Sprite = UiSprites.Circle;
            image.RaycastTarget = false;
            return dot.GameObject;
        });

        // Skin carousel, under the model.
        var skins = Section(p, "Skin Section");
        popup.skinSectionVariant = skins;
        popup.skinNameText = Label(skins.Transform, "Skin Name", "", new Vector2(0, -290), new Vector2(500, 60), 44, Gold);
        popup.leftSkinButton = Arrow(skins.Transform, "Left Skin", -300, -290, "<", popup.OnClickLeftSkin);
        popup.rightSkinButton = Arrow(skins.Transform, "Right Skin", 300, -290, ">", popup.OnClickRightSkin);
        popup.horizontalLayoutBarProgressSkin = Dots(skins.Transform, "Skin Dots", new Vector2(0, -345));
        // Select, Buy and Worn share this position and size, one control for each state of the
        // skin. All three are left active here, so they must be switched as a group.
        popup.skinSelectButton = Button(skins.Transform, "Select Skin", "MENU_HEROES_SELECT", new Vector2(0, -425), new Vector2(320, 90), popup.OnClickSelectHero).GameObject;
        var buy = Button(skins.Transform, "Buy Skin", "MENU_HEROES_BUY", new Vector2(0, -425), new Vector2(320, 90), () => popup.OnClickPurchaseSkin(), new Color(0.25f, 0.6f, 0.35f));
        // Runs before the cost label is added, while the caption is the only text in the button.
        // The shift left makes room for the cost, which spans 0 to 160, up to the right edge of
        // the 320-wide button.
        buy.GetComponentInChildren<Text>()!.RectTransform.AnchoredPosition = new Vector2(-60, 0);
        popup.skinPurchaseButton = buy.GameObject;
        popup.skinCost = Label(buy.Transform, "Cost", "", new Vector2(80, 0), new Vector2(160, 70), 34);
        popup.skinCost.RichText = true;
        // A plain box with no click handler, so the worn state cannot be pressed like the two
        // buttons it replaces.
        var equipped = Box(skins.Transform, "Skin Worn", new Vector2(0, -425), new Vector2(320, 90), new Color(0.2f, 0.2f, 0.28f));
        Label(equipped.Transform, "Text", MenuLayout.Text("MENU_HEROES_WORN"), Vector2.Zero, new Vector2(300, 80), 34, Gold);
        popup.skinEquippedButton = equipped.GameObject;

        // Voice-line carousel.
        var voices = Section(p, "Voice Line Section");
        popup.voiceLineSectionVariant = voices;
        var preview = Box(voices.Transform, "Preview", new Vector2(0, -280), new Vector2(560, 110), new Color(0.96f, 0.96f, 0.9f));
        popup.voiceLineTextPreviewText = Label(preview.Transform, "Text", "", Vector2.Zero, new Vector2(530, 100), 32, new Color(0.15f, 0.15f, 0.22f));
        popup.leftVoiceButton = Arrow(voices.Transform, "Left Voice", -340, -280, "<", popup.OnClickLeftVoice);
        popup.rightVoiceButton = Arrow(voices.Transform, "Right Voice", 340, -280, ">", popup.OnClickRightVoice);
        // The text reference is dropped because this caption is fixed; the section badge below
        // starts empty and keeps its text.
        var (newLabel, _) = Badge(preview.Transform, "New Line", new Vector2(230, 55), MenuLayout.Text("MENU_NEW"));
        popup.voiceLineNewLabel = newLabel;
        var (sectionBadge, sectionBadgeText) = Badge(voices.Transform, "New Lines", new Vector2(250, -205), "");
        popup.voiceLineNewLabelNotification = sectionBadge;
        popup.voiceLineNewLabelNotificationText = sectionBadgeText;
        popup.horizontalLayoutBarProgressVoice = Dots(voices.Transform, "Voice Dots", new Vector2(0, -355));
        // Listen spans -320 to -20 and is not stored, so it stays in each state of the line. The
        // slot from 20 to 320 is shared by Equip, Locked and Equipped.
        Button(voices.Transform, "Listen", "MENU_HEROES_LISTEN", new Vector2(-170, -425), new Vector2(300, 84), popup.OnClickListenVoiceLine, new Color(0.3f, 0.5f, 0.7f));
        popup.voiceLineSelectButton = Button(voices.Transform, "Equip Voice", "MENU_HEROES_EQUIP", new Vector2(170, -425), new Vector2(300, 84), popup.OnClickSelectVoiceLine).GameObject;
        var lockedLine = Box(voices.Transform, "Voice Locked", new Vector2(170, -425), new Vector2(300, 84), new Color(0.2f, 0.2f, 0.28f));
        Label(lockedLine.Transform, "Text", MenuLayout.Text("MENU_HEROES_LOCKED"), Vector2.Zero, new Vector2(280, 80), 32);
        popup.voiceLineLockedButton = lockedLine.GameObject;
        var equippedLine = Box(voices.Transform, "Voice Equipped", new Vector2(170, -425), new Vector2(300, 84), new Color(0.2f, 0.2f, 0.28f));
        Label(equippedLine.Transform, "Text", MenuLayout.Text("MENU_HEROES_EQUIPPED"), Vector2.Zero, new Vector2(280, 80), 32, Gold);
        popup.voiceEquippedButton = equippedLine.GameObject;

        BackKeyTarget.On(Pin(Button(p, "Close", "MENU_BACK", new Vector2(-700, 440), new Vector2(300, 100), popup.OnClickHide, MenuLayout.BackColor), -1).GameObject);

        // Both windows are parented to the canvas after the popup, so they draw over it and are
        // not hidden along with it.
        popup.cardDetails = CardCollectionScene.BuildDetails(canvas);
        popup.notEnoughCurrency = StoreScene.BuildNotEnough(canvas);

        // Comes last, once the whole tree is wired. The caller receives an inactive popup and must
        // activate the 3D content separately.
        rt.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A carousel's holder, pinned to the left side with the carousel's centre at its origin.</summary>
    private static GameObject Section(Transform parent, string name)
    {
        // Children use offsets from this centre: the left skin arrow at -300 lands at -820 on the
        // canvas.
        var rt = UiFactory.Rect(parent, name, new Vector2(CarouselX, 0f), new Vector2(900, 1080));
        return Pin(rt, -1).GameObject;
    }

    private static GameObject Tab(Transform parent, string name, Vector2 position, string titleKey, Action onClick, out Text detail)
    {
        var tab = UiFactory.Button(parent, name, "", position, new Vector2(560, 140), new Color(0.24f, 0.3f, 0.5f));
        tab.OnClick.AddListener(onClick);
        // The button is made with an empty caption, which is looked up before the second text is
        // added, so the search can only find the caption. It is then raised to leave the lower
        // half to the detail text.
        var caption = tab.GetComponentInChildren<Text>()!;
        caption.Value = MenuLayout.Text(titleKey);
        caption.RectTransform.AnchoredPosition = new Vector2(0, 32);
        caption.Color = new Color(0.8f, 0.82f, 0.92f);
        detail = Label(tab.Transform, "Shown", "", new Vector2(0, -26), new Vector2(530, 60), 34, Gold);
        return tab.GameObject;
    }

    /// <summary>
    /// The glyph is shown as given, not looked up as a text key.
    /// </summary>
    private static GameObject Arrow(Transform parent, string name, float x, float y, string glyph, Action onClick)
    {
        var b = UiFactory.Button(parent, name, glyph, new Vector2(x, y), ArrowSize, new Color(0.3f, 0.34f, 0.55f));
        b.OnClick.AddListener(onClick);
        return b.GameObject;
    }

    private static Transform Dots(Transform parent, string name, Vector2 position)
    {
        var row = UiFactory.Rect(parent, name, position, new Vector2(400, 30));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With 26-wide dots the step is 40, so ten dots take 10 × 26 + 9 × 14 = 386 of the
        // 400-wide row and an eleventh would overrun it.
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row.Transform;
    }
}
