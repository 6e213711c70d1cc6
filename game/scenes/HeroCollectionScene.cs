/*
 * Builds the hero collection: a 3D hero on a disc at the left, and a panel with a grid of hero
 * cells at the right. Build makes the hero and its captions first, then the HeroCollectionManager
 * and its panel, the cells, and last the detail popup, handing each piece to the manager as it
 * goes. Cell gives each hero its Unlocked, Locked and Selected parts and stores them in a
 * HeroUIDetails, which is tied to its hero by index.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using static Racer.Game.Scenes.CollectionLayout;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 19: the hero collection. The selected hero stands on the left as the menu hero (tap it to hear
/// it, drag it to spin it); on the right a cell per hero, the counts and the way into the detail popup,
/// which shows the hero's skins and voice lines with its own camera and model.
/// </summary>
public static class HeroCollectionScene
{
    public const int Index = (int)GameScenes.HeroCollection;
    public static readonly Vector2 CellSize = new(280, 276);
    /// <summary>
    /// Build derives the hero's heading from this spot: atan2(1.9, -4.5) is about 157 degrees.
    /// Moving the spot therefore turns the hero too, and the -4.5 in Build has to match the
    /// camera's distance.
    /// </summary>
    public static readonly Vector3 MenuHeroSpot = new(-1.9f, 0f, 0f);

    public static void Build(Scene scene)
    {
        var (camera, canvas, menu) = Screen("Hero Collection", "MENU_HEROES_TITLE");
        if (Racer.Game.Cards.CardManager.Instance is { } cards) CardFaceArt.FillMissingIcons(cards);
        var root = canvas.Transform;
        // Turned towards the menu camera, which stands in front of the stage's centre.
        var menuHero = MenuHero.Build(camera, MenuHeroSpot, MathF.Atan2(-MenuHeroSpot.X, -4.5f) * HeroInteractibleRotator.RAD_TO_DEG);
        var disc = ModelBuilder.Part(menuHero.Transform, "Stage", PrimitiveShape.Cylinder, MenuHeroSpot, new Vector3(2.2f, 0.04f, 2.2f), new Material(new Color(0.24f, 0.28f, 0.45f)));
        disc.ShadowCasting = ShadowCastingMode.Off;
        // One parent for the caption and the hint, so both can be hidden together when the popup
        // opens.
        var labels = UiFactory.Rect(root, "Menu Hero Labels", Vector2.Zero, Vector2.Zero);
        labels.Stretch();
        var caption = Label(labels.Transform, "Hero Says", "", new Vector2(-500, -300), new Vector2(760, 80), 40, Gold);
        // The voice sits on the loaded model, not on the menu hero, so the caption has to be
        // hooked up on the model passed in. A model without a voice is skipped and leaves the
        // caption as it was.
        menuHero.onHeroLoaded = model =>
        {
            if (model.GetComponent<MenuHeroVoice>() is { } voice)
                voice.onSpeak = id => caption.Value = MenuLayout.Text("VO_TAUNT_" + voice.heroName + "_" + id);
        };
        Label(labels.Transform, "Tap Hint", MenuLayout.Text("MENU_HEROES_TAP_HINT"), new Vector2(-440, -370), new Vector2(860, 50), 28, new Color(0.7f, 0.72f, 0.8f));

        // Missing hero data counts as 0 and gives an empty grid. The count is taken once, when the
        // scene is built.
        var heroes = GameManager.Instance.playerHeroes?.playerHeroDataList.Count ?? 0;
        var screenObject = new GameObject("Hero Selection Panel");
        var screenRect = screenObject.AddComponent<RectTransform>();
        screenRect.Transform.SetParent(root, false);
        screenRect.Stretch();
        var manager = screenObject.AddComponent<HeroCollectionManager>();
        var background = Pin(Box(screenObject.Transform, "Background", new Vector2(440, -20), new Vector2(1000, 880), Panel), 1);
        manager._background = background.GameObject;
        manager._heroIcon = UiFactory.Image(background.Transform, "Selected Hero", new Vector2(-400, 340), new Vector2(110, 138), Color.White);
        manager._heroIcon.RaycastTarget = false;
        manager._heroSelectedName = Label(background.Transform, "Selected Name", "", new Vector2(-160, 360), new Vector2(360, 70), 48, Gold);
        Label(background.Transform, "Unlocked Label", MenuLayout.Text("MENU_HEROES_UNLOCKED"), new Vector2(170, 285), new Vector2(300, 40), 26);
        manager._heroUnlockedText = Label(background.Transform, "Unlocked", "", new Vector2(120, 330), new Vector2(90, 60), 44);
        Label(background.Transform, "Of", "/", new Vector2(170, 330), new Vector2(30, 60), 44);
        manager._totalHeroesText = Label(background.Transform, "Total", "", new Vector2(220, 330), new Vector2(90, 60), 44);
        // Lies in the narrow strip between the header and the grid: its lower edge is at y 198 in
        // the panel's parent, and the grid starts at 190.
        manager._choiceRefusedText = Label(background.Transform, "Choice Refused", "", new Vector2(0, 238), new Vector2(940, 40), 26, CollectionLayout.NewColor);
        // The popup does not exist yet at this point. That is fine because the handler runs on a
        // press, after Build has assigned it.
        Button(background.Transform, "Details", "MENU_HEROES_DETAILS", new Vector2(380, 340), new Vector2(200, 80), manager.ShowHeroDetailPopup);

        // Shares the background's x centre and pin value; move one and the other must follow.
        // Three cells of 280 with two gaps of 30 take 900 of the 960 width.
        var grid = Pin(Grid(screenObject.Transform, "Heroes", new Vector2(440, -120), new Vector2(960, 620), CellSize, new Vector2(30, 30), 3, heroes), 1);
        manager._contentScrollView = grid;
        // Squarer screens take smaller cards closer together; wider ones larger cards.
        var fit = grid.Content!.GameObject.AddComponent<ScaleGridWithAspectRatio>();
        // The scaled rows still fit the 960 width: 3 x 257.6 + 2 x 22 is 816.8 at 4:3, and 3 x
        // 291.2 + 2 x 24 is 921.6 at 21:9. Check this sum when changing a factor or a gap.
        fit.TopPaddingAt4_3 = fit.TopPaddingAt16_9 = fit.TopPaddingAt21_9 = 18;
        (fit.CellSizeAt4_3, fit.SpacingAt4_3) = (CellSize * 0.92f, new Vector2(22, 22));
        (fit.CellSizeAt16_9, fit.SpacingAt16_9) = (CellSize, new Vector2(30, 30));
        (fit.CellSizeAt21_9, fit.SpacingAt21_9) = (CellSize * 1.04f, new Vector2(24, 30));
        for (var i = 0; i < heroes; i++) Cell(grid.Content.Transform, i);

        manager.mainMenuCamera = camera.GameObject;
        manager.menuHero = menuHero;
        // The popup brings its own model, so the menu hero and its captions are listed here to
        // make way for it.
        manager.hiddenWithPopup = [menuHero.GameObject, labels.GameObject];
        manager.backButtonTopBar = Back(root, menu.OnClickReturnToMainMenu).GameObject;
        // Built after the rest because it needs the manager, and added to the root last so that it
        // comes after the screen's other parts.
        var popup = HeroDetailPopupBuilder.Build(root, manager);
        manager._heroDetailPopup = popup.GameObject;
        manager.heroDetailPopup = popup;
    }

    /// <summary>
    /// Unlike an emote cell, a hero cell has one Button on its own background, with the state parts
    /// as children. Unlocked, Locked and Selected are all left active here, and their names share
    /// the same place at y -108, so the cell's component has to decide which ones show.
    /// </summary>
    private static void Cell(Transform content, int index)
    {
        var rt = new GameObject($"Hero {index}").AddComponent<RectTransform>();
        rt.Transform.SetParent(content, false);
        rt.SizeDelta = CellSize;
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = UiSprites.Panel;
        back.Type = ImageType.Sliced;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var cell = rt.GameObject.AddComponent<HeroUIDetails>();
        cell.index = index;
        cell._heroBackground = back;
        cell._heroBackgroundColor = CellColor;
        cell._heroButton = button;
        var noise = UiFactory.Image(rt.Transform, "Noise", new Vector2(0, 25), new Vector2(220, 210), new Color(1f, 1f, 1f, 0.07f), UiSprites.Circle);
        // Noise and portrait cover most of the cell; neither may catch touches meant for the
        // cell's button.
        noise.RaycastTarget = false;
        cell._BGNoise = noise.GameObject;
        cell._heroIcon = UiFactory.Image(rt.Transform, "Picture", new Vector2(0, 25), new Vector2(150, 188), Color.White);
        cell._heroIcon.RaycastTarget = false;
        // The portrait keeps its shape whatever its height.
        var portrait = cell._heroIcon.GameObject.AddComponent<ForceRectangleRatio>();
        portrait.style = ForceRectangleRatio.Style.KeepHeight;
        // Width over height, about 0.8: a portrait 188 high is 150 wide, and one 94 high is 75
        // wide.
        portrait.ratio = 150f / 188f;

        var unlocked = new GameObject("Unlocked").AddComponent<RectTransform>();
        unlocked.Transform.SetParent(rt.Transform, false);
        cell._heroUnlocked = unlocked.GameObject;
        cell._heroUnlockedName = Label(unlocked.Transform, "Name", "", new Vector2(0, -108), new Vector2(260, 50), 34);

        var locked = new GameObject("Locked").AddComponent<RectTransform>();
        locked.Transform.SetParent(rt.Transform, false);
        cell._heroLocked = locked.GameObject;
        var lockMark = Box(locked.Transform, "Lock", new Vector2(0, 30), new Vector2(120, 60), new Color(0.1f, 0.1f, 0.14f, 0.85f));
        Label(lockMark.Transform, "Text", MenuLayout.Text("MENU_HEROES_LOCKED"), Vector2.Zero, new Vector2(120, 60), 24);
        // The locked name is a button of its own, so a tap on it goes there and not to the cell's
        // button. Its caption starts empty, and the Text inside is looked up so that the name can
        // be set later.
        var nameButton = UiFactory.Button(locked.Transform, "Name", "", new Vector2(0, -108), new Vector2(240, 56), new Color(0.18f, 0.18f, 0.24f));
        cell._heroLockedName = nameButton.GetComponentInChildren<Text>();
        cell._heroLockedNameButton = nameButton;
        var (bubble, _) = Bubble(rt.Transform, new Vector2(0, 60), MenuLayout.Text("MENU_HEROES_LOCKED_BOUNTY_ROAD"), new Vector2(260, 150));
        cell._heroLockedBubble = bubble;

        var selected = new GameObject("Selected").AddComponent<RectTransform>();
        selected.Transform.SetParent(rt.Transform, false);
        // Moves the group behind the noise, portrait and names. Left in creation order, the tinted
        // frame would be drawn over them.
        selected.Transform.SetAsFirstSibling();
        cell._heroSelected = selected.GameObject;
        // The frame is 12 larger than the cell, so it shows as a rim of 6 on each side, well
        // inside the gaps between cells.
        var frame = Box(selected.Transform, "Frame", Vector2.Zero, CellSize + new Vector2(12, 12), new Color(Gold.R, Gold.G, Gold.B, 0.35f));
        cell._heroSelectedName = Label(selected.Transform, "Name", "", new Vector2(0, -108), new Vector2(260, 50), 34, Gold);
        Label(selected.Transform, "Mark", MenuLayout.Text("MENU_HEROES_SELECTED"), new Vector2(0, 118), new Vector2(260, 36), 24, Gold);

        var (labelNew, _) = Badge(rt.Transform, "New", new Vector2(95, 112), MenuLayout.Text("MENU_NEW"));
        cell._labelNew = labelNew;
    }
}
