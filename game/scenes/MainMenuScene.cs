using Racer.Game.BountyRoad;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Presentation;
using Racer.Game.Services;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Scene 4, the main menu: the selected hero on a turning stand, the top bar, the home panel's
/// buttons (from <see cref="MainMenuEntries"/>) in a column at each side, the loot-box row along the
/// bottom with Play and Training just above it, and the panels that other screens fill.
/// </summary>
public static class MainMenuScene
{
    public static readonly Color PlayColor = new(0.96f, 0.58f, 0.14f);
    public static readonly Color SideColor = new(0.2f, 0.42f, 0.78f);
    public static readonly Vector2 SideButtonSize = new(400, 110);
    public static readonly Vector2 SlotsRowPosition = new(0, -372);

    // The side columns hang from the window's edges so a narrower window keeps them on screen.
    private const float ColumnInset = 230f;
    private const float ColumnTop = 340f;
    private const float ColumnPitch = 125f;
    private const float PlayRowY = -148f;
    // The stage stands this high so the hero's feet clear the Play button under the heroes' camera.
    private const float StageLift = 0.45f;

    public static void Build(Scene scene)
    {
        // The bounty road's badge counts the reward list's rewards.
        if (RewardsClientManager.Instance is { } rewards && rewards.rewardsList.rewardListNormal.Count == 0) rewards.FetchActiveRewardsFromServer();
        var (camera, hero) = HomeStage();
        var canvas = UiFactory.Canvas("Main Menu");
        var root = canvas.Transform;
        var manager = canvas.GameObject.AddComponent<MainMenuManager>();
        var handler = canvas.GameObject.AddComponent<ButtonEventHandler>();
        handler.createRemoteConfig = static () => new GameObject("Remote Config").AddComponent<RemoteConfigManager>();
        manager.m_buttonEventHandler = handler;
        manager.m_mainMenuCamera = camera;
        manager.m_mainMenuHero = hero;

        var home = UiFactory.Rect(root, "Home Panel", Vector2.Zero, Vector2.Zero);
        home.Stretch();
        manager.m_mainMenuPanel = home.GameObject;
        var play = UiFactory.Rect(root, "Play Button Panel", Vector2.Zero, Vector2.Zero);
        play.Stretch();
        manager.m_playButtonPanel = play.GameObject;
        PlaceButtons(handler, home.Transform, play.Transform);

        var homeMenu = home.GameObject.AddComponent<HomeMenu>();
        var version = UiFactory.Text(home.Transform, "Build Version", "", Vector2.Zero, new Vector2(300, 50), 28, TextAnchor.MiddleLeft);
        version.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(170, -180), new Vector2(300, 50));
        version.Color = new Color(0.75f, 0.78f, 0.88f);
        homeMenu.buildVersion = version;

        var bar = TopBarBuilder.Build(root, hero.Transform);
        // A tap on the player's icon opens the icon collection.
        if (bar.playerIcon is { } icon)
        {
            var iconButton = icon.GameObject.AddComponent<Button>();
            iconButton.TargetGraphic = icon;
            iconButton.OnClick.AddPersistentListener(handler.OnClickOpenIconCollection);
            icon.GameObject.AddComponent<ButtonClickEffect>();
        }
        // The season clock: its line stands in the top bar's middle, its popups over the whole menu.
        if (bar.topBar is { } strip)
        {
            var line = UiFactory.Text(strip.Transform, "Season Clock", "", new Vector2(20, 0), new Vector2(440, 70), 26);
            line.Color = new Color(0.8f, 0.86f, 1f);
            line.RaycastTarget = false;
            line.Wrap = false;
            line.AutoSize = true;
            line.MinFontSize = 14;
            line.MaxFontSize = 26;
            SeasonClockBuilder.Build(canvas.GameObject, line, root);
        }
        // Built after the top bar so the skip popup covers it.
        LootBoxServices.EnsureSlotsCanOpen();
        LootBoxSlotsPanel.Build(home.Transform, SlotsRowPosition, root);
        if (home.Transform.Find("Loot Box Slots")?.GameObject is { } slots)
        {
            // The row is a little smaller on a squarer screen, where the stage above it needs the height.
            var adapter = slots.AddComponent<UIAdapter>();
            adapter.ChangeScale = true;
            adapter.ScaleAt4_3 = 0.92f;
        }
        manager.m_topBar = bar.topBar;
        var back = MenuLayout.Button(root, "Top Bar Back", "MENU_BACK", new Vector2(-780, 340), handler.OnClickShowMainMenu, MenuLayout.BackColor, new Vector2(260, 90));
        BackKeyTarget.On(back.GameObject);
        manager.m_backButtonTopBar = back.GameObject;

        // The panels of the screens that fill them (hero selection, cards, store, bounty road).
        manager.m_heroSelectionPanel = Panel(root, "Hero Selection Panel");
        manager.m_heroSelection3DContent = Panel(root, "Hero Selection 3D Content");
        manager.m_heroDetailPopup = Panel(root, "Hero Detail Popup");
        manager.m_cardMenu = Panel(root, "Card Menu");
        manager.m_cardDetails = Panel(root, "Card Details");
        manager.m_cardUpgrade = Panel(root, "Card Upgrade");
        manager.m_changeHeroCard = Panel(root, "Change Hero Card");
        manager.m_storeManager = Panel(root, "Store");
        manager.m_sagaMap = Panel(root, "Bounty Road");
        manager.m_usernamePanel = UserNamePanelBuilder.Build(root).GameObject;
        var blocker = UiFactory.Image(root, "Raycast Blocker", Vector2.Zero, Vector2.Zero, Color.Clear);
        blocker.RectTransform.Stretch();
        manager.m_raycastBlocker = blocker.GameObject;
        MenuTutorialBuilder.Build(manager, homeMenu, handler);
        PostRacePopupsBuilder.Build();
    }

    private static (GameObject Camera, GameObject Hero) HomeStage()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        cam.AddComponent<Racer.Game.Presentation.MainMenuPostProcessingManager>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new Color(0.1f, 0.13f, 0.24f);
        cam.Transform.Position = new Vector3(0f, 1.6f, -6.2f);
        cam.Transform.LookAt(new Vector3(0f, StageLift + 1.05f, 0f));
        new GameObject("Sun").AddComponent<Light>().Intensity = 1.1f;

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Material = new Material(new Color(0.17f, 0.3f, 0.3f));
        ground.Transform.Position = new Vector3(0f, StageLift, 0f);
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);

        var stand = new GameObject("Hero Stand");
        var s = stand.AddComponent<MeshRenderer>();
        s.Shape = PrimitiveShape.Cylinder;
        s.Material = new Material(new Color(0.85f, 0.62f, 0.2f));
        stand.Transform.Position = new Vector3(0f, StageLift + 0.05f, 0f);
        stand.Transform.LocalScale = new Vector3(1.8f, 0.1f, 1.8f);

        // The ground widens with a wider screen, so the stage never shows its edge.
        var groundFit = ground.AddComponent<ChangeTransformWithAspectRatio>();
        groundFit.SetScale = true;
        groundFit.ScaleAt4_3 = new Vector3(3.5f, 1f, 3.5f);
        groundFit.ScaleAt16_9 = new Vector3(4f, 1f, 4f);
        groundFit.ScaleAt21_9 = new Vector3(5f, 1f, 5f);
        Radio(new Vector3(1.55f, StageLift, 0.9f));
        // The stage's floor takes the box a won race dropped.
        var floor = new GameObject("Stage Floor");
        floor.Transform.Position = new Vector3(0f, StageLift - 0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(12f, 1f, 12f);
        floor.AddComponent<BoxCollider>();
        cam.AddComponent<MenuLootBoxDrop>().landingPoint = new Vector3(-1.5f, StageLift, 0.7f);

        var hero = MenuHero.Build(c, new Vector3(0f, StageLift + 0.1f, 0f)).GameObject;
        return (cam, hero);
    }

    /// <summary>A radio on the stage beside the hero: a tap on it stops the menu music and plays its next tune.</summary>
    private static void Radio(Vector3 at)
    {
        var radio = new GameObject("Radio");
        radio.Transform.Position = at + new Vector3(0f, 0.22f, 0f);
        radio.Transform.LocalScale = new Vector3(0.62f, 0.42f, 0.3f);
        radio.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);
        var body = radio.AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Box;
        body.Material = new Material(new Color(0.55f, 0.22f, 0.18f));
        var grille = new GameObject("Grille");
        grille.Transform.SetParent(radio.Transform, false);
        grille.Transform.LocalPosition = new Vector3(-0.2f, 0f, -0.51f);
        grille.Transform.LocalScale = new Vector3(0.45f, 0.7f, 0.02f);
        var g = grille.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Box;
        g.Material = new Material(new Color(0.85f, 0.78f, 0.6f));
        var antenna = new GameObject("Antenna");
        antenna.Transform.SetParent(radio.Transform, false);
        antenna.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0f);
        antenna.Transform.LocalScale = new Vector3(0.04f, 1.2f, 0.1f);
        var a = antenna.AddComponent<MeshRenderer>();
        a.Shape = PrimitiveShape.Cylinder;
        a.Material = new Material(new Color(0.7f, 0.72f, 0.75f));
        radio.AddComponent<BoxCollider>();
        var source = radio.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var tunes = radio.AddComponent<InteractiveRadio>();
        tunes.audioSource = source;
        foreach (var name in new[] { "Sting1", "Sting2", "Sting3" }) tunes.radioClipList.Add(AudioClip.Load("Audio/Music/" + name));
    }

    private static void PlaceButtons(ButtonEventHandler handler, Transform home, Transform play)
    {
        int left = 0, right = 0;
        foreach (var entry in MainMenuEntries.All)
        {
            var (parent, position, size, color, edge) = entry.Column switch
            {
                MainMenuColumn.Play when entry.Name == "Play" => (play, new Vector2(0, PlayRowY), new Vector2(440, 110), PlayColor, 0.5f),
                MainMenuColumn.Play => (play, new Vector2(370, PlayRowY), new Vector2(260, 96), new Color(0.3f, 0.62f, 0.38f), 0.5f),
                MainMenuColumn.Left => (home, new Vector2(ColumnInset, ColumnTop - ColumnPitch * left++), SideButtonSize, SideColor, 0f),
                _ => (home, new Vector2(-ColumnInset, ColumnTop - ColumnPitch * right++), SideButtonSize, SideColor, 1f),
            };
            var button = MenuButton(parent, entry, position, size, color, MainMenuEntries.Bind(handler, entry));
            var anchor = new Vector2(edge, 0.5f);
            button.RectTransform.Set(anchor, anchor, new Vector2(0.5f), position, size);
            if (entry.Available) AddBadge(button, entry.Name);
            // The play button pulses gently to draw the eye, and sounds its own click.
            if (entry.Name != "Play") continue;
            button.GameObject.AddComponent<ScaleBounceBtn>();
            var sound = button.GameObject.AddComponent<PlayUISound>();
            sound.soundType = UISoundType.PLAY;
            sound.attachToButton = true;
        }
    }

    /// <summary>The number badge of the card, store, hero and bounty-road buttons, once their screens are there.</summary>
    private static void AddBadge(Button button, string name)
    {
        UIIndicator? badge = name switch
        {
            "Cards" => button.GameObject.AddComponent<CardsIndicator>(),
            "Store" => button.GameObject.AddComponent<ShopIndicator>(),
            "Heroes" => button.GameObject.AddComponent<HeroSelectionIndicator>(),
            "Bounty Road" => button.GameObject.AddComponent<SagaMapIndicator>(),
            _ => null,
        };
        if (badge == null) return;
        var size = button.RectTransform.SizeDelta;
        var disc = UiFactory.Image(button.Transform, "Badge", new Vector2(size.X * 0.5f - 14, size.Y * 0.5f - 14), new Vector2(44, 44), new Color(0.9f, 0.2f, 0.2f), UiSprites.Circle);
        disc.RaycastTarget = false;
        var number = UiFactory.Text(disc.Transform, "Count", "", Vector2.Zero, new Vector2(44, 44), 26);
        number.Color = Color.White;
        badge.indicatorContent = disc.GameObject;
        badge.indicatorText = number;
    }

    /// <summary>A menu button bound in the scene; one whose screen is not there yet keeps its label but cannot be pressed.</summary>
    public static Button MenuButton(Transform parent, MainMenuEntry entry, Vector2 position, Vector2 size, Color color, Action? click)
    {
        var b = UiFactory.Button(parent, entry.Name, MenuLayout.Text(entry.LabelKey), position, size, color);
        if (click != null) b.OnClick.AddPersistentListener(click);
        b.GameObject.AddComponent<ButtonClickEffect>();
        // The "coming soon" line shows exactly while the button cannot be pressed.
        var look = b.GameObject.AddComponent<DisabledButton>();
        look.button = b;
        var soon = UiFactory.Text(b.Transform, "Coming Soon", MenuLayout.Text("MENU_COMING_SOON"), new Vector2(0, -size.Y * 0.5f + 16), new Vector2(size.X, 30), 22);
        soon.Color = new Color(1f, 0.9f, 0.6f);
        look.inactiveLookObjects.Add(soon.GameObject);
        soon.GameObject.SetActive(false);
        if (entry.Available && click != null) return b;
        b.Interactable = false;
        soon.GameObject.SetActive(true);
        return b;
    }

    private static GameObject Panel(Transform root, string name)
    {
        var rt = UiFactory.Rect(root, name, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }
}
