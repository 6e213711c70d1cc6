using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tutorial;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// What the main menu adds for a player still in the tutorial: the hero choice of the first start and
/// the menu tutorial's canvas (robot, pointing hand, tap-to-continue), with the menu buttons it points
/// at reporting their tutorial events. A player who finished the tutorial gets neither.
/// </summary>
public static class MenuTutorialBuilder
{
    public const int SortingOrder = 120;
    public static readonly Color HeroCard = new(0.2f, 0.24f, 0.38f);

    public static void Build(MainMenuManager manager, HomeMenu home, ButtonEventHandler handler)
    {
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.TUTORIAL_COMPLETED) return;
        var menuRoot = manager.Transform;
        var play = Find(menuRoot, "Play");
        var cards = Find(menuRoot, "Cards");
        var road = Find(menuRoot, "Bounty Road");
        var slot = Find(menuRoot, "Slot 0");
        var back = manager.m_backButtonTopBar;

        var tutorial = Overlay(MenuTutorialPlace.MainMenu, manager.GameObject.GetComponent<Canvas>());
        var canvas = tutorial.canvas!;
        var up = new Vector2(0, -110);
        var list = tutorial.pointer!.pointerDataList;
        list[0] = TutorialLayout.Entry("play", play, up);
        list[1] = TutorialLayout.Entry("first loot box", slot, SlotOffset);
        list[2] = TutorialLayout.Entry("first loot box opened", slot, SlotOffset);
        list[3] = TutorialLayout.Entry("cards", cards, new Vector2(260, 0));
        list[13] = TutorialLayout.Entry("play", play, up);
        list[14] = TutorialLayout.Entry("second loot box", slot, SlotOffset);
        list[15] = TutorialLayout.Entry("bounty road", road, new Vector2(-260, 0));
        list[17] = TutorialLayout.Entry("back", back, new Vector2(0, -100));
        list[^1] = TutorialLayout.Entry("play", play, up);
        tutorial.UserNameCanvas = manager.m_usernamePanel;
        tutorial.playRealMatch = handler.OnClickOpenPlayModes;
        manager.m_menuTutorialManager = canvas.GameObject;

        Report(play, MenuTutorialEvent.BUTTON_PLAY_CLICKED, replace: true);
        Report(cards, MenuTutorialEvent.MAIN_MENU_CARD_BUTTON_CLICKED, replace: false);
        ReportLootBox(slot);
        Report(road, MenuTutorialEvent.ROAD_MAP_BUTTON_CLICKED, replace: false);

        var choice = HeroChoice(manager, home, canvas.GameObject);
        tutorial.heroChoice = choice.GameObject;
        home.selectHeroCanvas = choice.GameObject;
    }

    /// <summary>The pointer list's length: one entry per pointed step, the first real match's play button last.</summary>
    public const int PointerEntries = 19;
    public static readonly Vector2 SlotOffset = new(0, 140);

    /// <summary>
    /// A menu tutorial canvas for a screen: the cover, the tutorial panel, tap-to-continue, the hand
    /// with an entry for every pointed step (without targets; the screen fills those it has), the robot
    /// and the tutorial itself. It scales as the screen's canvas <paramref name="screen"/> does, so the
    /// robot's place and the hand's offsets are in the screen's own units at any window shape.
    /// </summary>
    public static MenuTutorialManager Overlay(MenuTutorialPlace place, Canvas? screen)
    {
        var canvas = UiFactory.Canvas("Menu Tutorial", SortingOrder);
        if (screen != null) CanvasFitFollower.Add(canvas, screen);
        var root = canvas.Transform;
        var cover = UiFactory.Image(root, "Menu Cover", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.01f));
        cover.RectTransform.Stretch();
        cover.Enabled = false;
        var panel = UiFactory.Rect(root, "Tutorial Panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        var tap = UiFactory.Button(root, "Tap To Continue", "", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.01f));
        tap.RectTransform.Stretch();
        var tapText = UiFactory.Text(tap.Transform, "Hint", MenuLayout.Text("TUTORIAL_TAP_TO_CONTINUE"), new Vector2(0, -300), new Vector2(800, 60), 34);
        tapText.Color = new Color(1f, 1f, 1f, 0.85f);
        tap.GameObject.SetActive(false);
        var unlockHint = UiFactory.Text(root, "Tap To Unlock", MenuLayout.Text("TUTORIAL_TAP_TO_UNLOCK"), new Vector2(0, -250), new Vector2(600, 60), 38);
        unlockHint.Color = TutorialLayout.HandColor;
        unlockHint.GameObject.SetActive(false);

        var pointer = TutorialLayout.Pointer(root, "Menu");
        pointer.pointerDataList = [.. Enumerable.Range(0, PointerEntries).Select(_ => TutorialLayout.Entry("", null, new Vector2(0, -110)))];
        var (stand, bubble) = RobotPlace(place);
        var robot = TutorialLayout.Robot<TutorialBotAssistant>(root, stand, bubble: bubble);
        robot.botSequences = Sequences(new Vector3(stand, 0f));
        var tutorial = canvas.GameObject.AddComponent<MenuTutorialManager>();
        tutorial.place = place;
        tutorial.tutoPanel = panel.GameObject;
        tutorial.cliquablePanel = tap;
        tutorial.TapToUnlockLootBox = unlockHint.GameObject;
        tutorial.tutorialBotAssistant = robot;
        tutorial.pointer = pointer;
        tutorial.canvas = canvas;
        tutorial.fullScreenImage = cover;
        return tutorial;
    }

    /// <summary>
    /// Where the robot stands on a screen, and its bubble from its middle, in the screen's own units. On the main menu
    /// it stands over the hero between the button columns, its bubble above it: clear of both columns, of the play row
    /// and the box slots, and of the hand beside a column's button. On the card screen it stands in the strip under the
    /// cards, right of the back button, its bubble beside it: clear of the deck, the collection and the card to equip.
    /// Elsewhere it stands left of the middle, near enough to stay on the narrowest (tall) window.
    /// </summary>
    public static (Vector2 Stand, Vector2? Bubble) RobotPlace(MenuTutorialPlace place) => place switch
    {
        MenuTutorialPlace.MainMenu => (new Vector2(0, 90), new Vector2(0, 205)),
        MenuTutorialPlace.CardCollection => (new Vector2(-420, -462), new Vector2(380, 0)),
        _ => (new Vector2(-495, 60), null),
    };

    /// <summary>The menu robot's lines in the order the tutorial advances it, all said from <paramref name="here"/>.</summary>
    private static List<BotSequence> Sequences(Vector3 here)
    {
        BotSequence Step(BotDialogType line, FaceType face, bool autoclose = false) =>
            new() { Position = here, positionIpad = here, textName = line, faceType = face, autoclose = autoclose };
        return
        [
            Step(BotDialogType.TUTORIAL_START_RACE, FaceType.Complete),
            Step(BotDialogType.TUTORIAL_LOOTBOX_APPEAR, FaceType.Complete),
            Step(BotDialogType.TUTORIAL_ACTIVATE_LOOT_BOX, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL_WAIT_TIMER_LOOT_BOX, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL_OPEN_LOOT_BOX, FaceType.Complete),
            Step(BotDialogType.TUTORIAL_ADD_CARD_TO_DECK, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL_CARD_TO_SWAP, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL_REPLACE_THIS_CARD, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL2_ACTIVATE_LOOT_BOX_TIMER, FaceType.Complete),
            Step(BotDialogType.TUTORIAL2_SAGA_MAP_CLAIM_REWARD, FaceType.Anticipation),
            Step(BotDialogType.TUTORIAL2_SAGA_MAP_EARN_CP, FaceType.Complete),
            Step(BotDialogType.TUTORIAL_2_FIRST_REAL_MATCH, FaceType.Complete),
        ];
    }

    /// <summary>A menu button that reports its tutorial event when pressed; the play button gives its own action to the tutorial.</summary>
    public static void Report(GameObject? target, MenuTutorialEvent e, bool replace)
    {
        if (target?.GetComponent<Button>() is not { } button) return;
        var reporter = target.AddComponent<ButtonEventHandler>();
        reporter.menuTutorialEvent = e;
        if (replace) button.OnClick = new UiEvent();
        button.OnClick.AddPersistentListener(reporter.InvokePostAnimAction);
    }

    /// <summary>
    /// A loot-box slot reports its tap through the buttons of its states, on the next frame: the slot's
    /// own action (start the unlock, finish it, open the box) comes first, as with any menu button.
    /// </summary>
    public static void ReportLootBox(GameObject? slot)
    {
        if (slot == null) return;
        foreach (var name in new[] { "Tap", "Watch Ad", "Ready To Open" })
            Find(slot.Transform, name)?.GetComponent<Button>()?.OnClick.AddPersistentListener(
                () => MenuTutorialManager.Instance?.TriggerNextFrame(MenuTutorialEvent.LOOT_BOX_CLICKED, Racer.Game.Core.CardName.None));
    }

    private static SelectHeroTutorial HeroChoice(MainMenuManager manager, HomeMenu home, GameObject menuTutorial)
    {
        var canvas = UiFactory.Canvas("Hero Choice", SortingOrder + 10);
        var dim = UiFactory.Image(canvas.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.09f, 0.17f, 0.96f));
        dim.RectTransform.Stretch();
        var title = UiFactory.Text(dim.Transform, "Title", MenuLayout.Text("HERO_CHOICE_TITLE"), new Vector2(0, 330), new Vector2(1200, 90), 64);
        title.Color = MenuLayout.TitleColor;
        var choice = canvas.GameObject.AddComponent<SelectHeroTutorial>();
        (string Key, int Index, float X, HeroName Hero)[] heroes =
        [
            ("HERO_CHOICE_SOPHIA", SelectHeroTutorial.SOPHIA_INDEX, -300f, HeroName.SOPHIA),
            ("HERO_CHOICE_CALUM", SelectHeroTutorial.CALUM_INDEX, 300f, HeroName.CALUM),
        ];
        foreach (var (key, index, x, hero) in heroes)
        {
            var outline = UiFactory.Image(dim.Transform, "Outline " + key, new Vector2(x, 20), new Vector2(440, 500), choice._colorHeroSelectedBackgroundName, UiSprites.Panel);
            outline.RaycastTarget = false;
            outline.GameObject.SetActive(false);
            var card = UiFactory.Button(dim.Transform, key, "", new Vector2(x, 20), new Vector2(400, 460), choice._colorHeroBackground);
            // The hero as every other screen draws it: its picture, or its bust in its first skin's colours.
            var look = HeroManager.Instance?.getHeroCharacterByName(hero);
            var figure = UiFactory.Image(card.Transform, "Figure", new Vector2(0, 60), new Vector2(300, 340), Color.White, look != null ? CollectionPictures.HeroPicture(look) : UiSprites.Panel);
            figure.PreserveAspect = true;
            figure.RaycastTarget = false;
            var nameBack = UiFactory.Image(card.Transform, "Name Background", new Vector2(0, -170), new Vector2(360, 80), choice._colorHeroBackgroundName, UiSprites.Panel);
            nameBack.RaycastTarget = false;
            var name = UiFactory.Text(nameBack.Transform, "Name", MenuLayout.Text(key), Vector2.Zero, new Vector2(360, 80), 44);
            name.Color = Color.White;
            var i = index;
            card.OnClick.AddPersistentListener(() => choice.OnClickSelectHero(i));
            choice._backgroundsHero[index] = card.GameObject.GetComponent<Image>();
            choice._backgroundsHeroName[index] = nameBack;
            choice._outlinesBackground[index] = outline.GameObject;
        }
        var confirm = UiFactory.Button(dim.Transform, "Confirm", MenuLayout.Text("HERO_CHOICE_CONFIRM"), new Vector2(0, -330), new Vector2(420, 110), MainMenuScene.PlayColor);
        confirm.OnClick.AddPersistentListener(choice.OnClickConfirm);
        choice._confirmButton = confirm;
        choice._home = home.GameObject;
        choice._menuTutorialCanvas = menuTutorial;
        choice.getLastHeroPlayed = home.getLastHeroPlayed;
        canvas.GameObject.SetActive(false);
        return choice;
    }

    public static GameObject? Find(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
