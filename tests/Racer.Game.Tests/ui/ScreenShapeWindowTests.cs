/*
 * Tours the menu scenes in a real window of a given size and fails when a usable button or a
 * screen's title leaves it. Visit prepares a fresh engine with an in-memory save, a finished
 * tutorial and no network, then hands the run to a Tour component. Tour.Update counts frames until
 * a screen has settled and raises a flag; CaptureIfAsked answers it with a picture and a call to
 * Outside, then opens the screen's popup or loads the next scene. Shots and faults pile up over
 * the tour and are asserted after the window closes. One further test checks how an oversized
 * window is fitted to the screen.
 */
using Racer.Game.BountyRoad;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Track;
using Racer.Game.Scenes;
using Racer.Game.Tests.Collection;
using Racer.Game.Tests.Core;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// Each menu screen in a real window of a given shape: its Back button, its title and its controls lie inside
/// the window. Captures go to $RACER_CAPTURE_DIR, else a "screen-shapes" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenShapeWindowTests
{
    /// <summary>The screens in turn, each captured and checked, then again with a popup of its own open when it has one.</summary>
    private static readonly (string Name, int Index, Action? Popup)[] Screens =
    [
        ("main-menu", (int)GameScenes.MainMenu, static () => IMessagePopup.Instance!.displayPopup("LOOT_BOX_NOT_ENOUGH_GEMS", ConnexionErrorCode.NONE)),
        ("options", (int)GameScenes.Options, null),
        ("career-profile", (int)GameScenes.CareerProfile, static () =>
            EngineObject.FindObjectsOfType<Racer.Platform.Ui.Button>().Single(static b => b.GameObject.Name == "Statistics List Button").OnClick.Invoke()),
        ("training", (int)GameScenes.Training, null),
        ("map-selection", (int)GameScenes.MapSelection, null),
        ("play-modes", (int)GameScenes.PlayModes, null),
        ("loot-boxes", (int)GameScenes.LootBox, null),
        ("cards", (int)GameScenes.CardCollection, static () => MenuCardsCollectionManager.Instance!.OpenChangeHeroCardPopup()),
        ("heroes", (int)GameScenes.HeroCollection, static () => EngineObject.FindObjectOfType<HeroCollectionManager>()!.ShowHeroDetailPopup()),
        ("emotes", (int)GameScenes.EmoteCollection, null),
        ("icons", (int)GameScenes.IconCollection, null),
        ("bounty-road", (int)GameScenes.BountyRoad, static () => SagaMapPopupManager.Instance!.ShowRewardDetails(
            new Reward { rewardCategory = rewardCategory.lootBox, lootBoxType = LootBoxType.LB_STORE_LARGE, quantity = 1 }, League.Wood1, null)),
        ("store", (int)GameScenes.Store, static () => StoreNotEnoughCurrency.Instance!.OnClickShowNotEnoughCurrency(true, false, 100)),
        ("character", (int)GameScenes.CharacterScreen, null),
        // Without internet a search against a person stays on the screen with its popup.
        ("matchmaking", (int)GameScenes.Matchmaking, null),
    ];

    [WindowFact]
    public void Every_screen_keeps_its_back_button_and_content_inside_a_1280x400_window() => Visit(1280, 400);

    [WindowFact]
    public void Every_screen_keeps_its_back_button_and_content_inside_a_480x720_window() => Visit(480, 720);

    [WindowFact]
    public void Every_screen_keeps_its_back_button_and_content_inside_a_720x1080_window() => Visit(720, 1080);

    [WindowFact]
    public void Every_screen_keeps_its_back_button_and_content_inside_a_1280x720_window() => Visit(1280, 720);

    [WindowFact]
    public void The_game_s_first_window_fits_the_screen_and_keeps_16_by_9()
    {
        // Larger than any screen the tests run on, so the window has to be fitted to it.
        var engine = Engine.StartFresh(hasWindow: true);
        var size = (Width: 0, Height: 0);
        // Each draw overwrites the size, so what remains after the run is the size at the last
        // drawn frame.
        engine.AddPhaseHandler(EnginePhase.Draw, 0, () => size = (Screen.Width, Screen.Height));
        // MaxFrames ends the run by itself, and the exit code 0 shows that it ended normally.
        Assert.Equal(0, new WindowHost(new HostOptions { MaxFrames = 10, Width = 7680, Height = 4320, FitScreen = true }).Run(engine));
        Assert.True(size.Width < 7680 && size.Width >= WindowHost.MinWidth, $"the window opened {size.Width} wide");
        // The height may be one pixel off because of rounding: 1366 wide gives 768.375, and a
        // height of 768 passes.
        Assert.Equal(size.Width * 9 / 16.0, size.Height, 1.0);
    }

    /// <summary>
    /// Sets up the game, runs the tour and judges it. The saved record has to be ready before the
    /// first scene boots, because the scenes are built from that state.
    /// </summary>
    private static void Visit(int width, int height)
    {
        var engine = Engine.StartFresh(hasWindow: true);
        // Comes before the boot objects and Players.Load, so that what they read and write through
        // Prefs stays in memory.
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = Players.Load();
        records.playerConfiguration.setFirstTimePlaying(false);
        records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        CollectionScreens.GiveFirstHeroCards();
        LevelManager.Instance.setLevelData(LevelData.Load());
        SharedPopupBuilder.Build();
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOnePlayer);
        Reachability.SetReachable(false);
        GameSceneCatalog.Register(engine.Scenes);
        // Must be the first entry of Screens, since the tour starts at index 0 and names its first
        // picture after that entry.
        engine.Scenes.Boot(Screens[0].Index);

        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("screen-shapes"), $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var tour = new GameObject("Screen Tour").AddComponent<Tour>();
        // The tour holds the position and the results, so it has to outlive the scene changes it
        // causes.
        EngineObject.DontDestroyOnLoad(tour.GameObject);
        tour.Folder = folder;
        try
        {
            ScriptedWindow.Run(engine, width, height, tour.CaptureIfAsked);
        }
        finally
        {
            // Runs even when the window run throws, so that the forced offline state does not leak
            // into later tests.
            Reachability.SetReachable(null);
        }
        // The expected list has 21 names, 15 screens and 6 popups, starting main-menu,
        // main-menu-popup, options. Checking it first stops a tour that ended early from passing
        // merely because it found no faults.
        Assert.Equal(Screens.SelectMany(static s => s.Popup == null ? new[] { s.Name } : [s.Name, s.Name + "-popup"]), tour.Shots);
        Assert.True(tour.Faults.Count == 0, string.Join("\n", tour.Faults));
    }

    /// <summary>The rectangles of a screen that leave the window.</summary>
    internal static IEnumerable<string> Outside(string screen)
    {
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            // A button that is hidden, disabled or reachable by scrolling may lie outside without
            // harm to the player.
            if (!button.GameObject.ActiveInHierarchy || !button.IsInteractable() || Scrolled(button.Transform)) continue;
            var r = CanvasSystem.ScreenRect(button.RectTransform, CameraOf(button));
            if (!Inside(r, window)) yield return $"{screen}: the button '{button.GameObject.Name}' lies at {r} in a {Screen.Width}x{Screen.Height} window";
        }
        // A "Title" whose direct parent carries no Canvas is passed over, so a heading nested
        // inside a box is not taken for the screen's own.
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
        {
            // The screen's own title stands on its canvas.
            if (text.GameObject.Name != "Title" || !text.GameObject.ActiveInHierarchy || text.Transform.Parent?.GameObject.GetComponent<Canvas>() == null) continue;
            var r = CanvasSystem.ScreenRect(text.RectTransform, CameraOf(text));
            if (!Inside(r, window)) yield return $"{screen}: the title lies at {r} in a {Screen.Width}x{Screen.Height} window";
        }
    }

    /// <summary>
    /// Takes the camera from the root canvas, so that an element in a nested canvas is measured
    /// through the same camera as the canvas around it. Without a canvas above it the result is
    /// null.
    /// </summary>
    private static Camera? CameraOf(Component c) => c.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;

    /// <summary>
    /// Allows one pixel of overhang on each side for rounding: in a window 480 wide a right edge at
    /// 481 passes and one at 481.5 fails.
    /// </summary>
    private static bool Inside(Rect r, Rect window) =>
        r.X >= window.X - 1 && r.Y >= window.Y - 1 && r.XMax <= window.XMax + 1 && r.YMax <= window.YMax + 1;

    /// <summary>Inside a scroll view, or on the bounty road's dots, which run past the window and are scrolled to.</summary>
    private static bool Scrolled(Transform t)
    {
        // Climbs from the parent to the root, so a scroll view at any height above the button
        // counts, but not a component on the button itself.
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<ScrollRect>() != null || p.GameObject.Name == "Dots") return true;
        return false;
    }

    /// <summary>
    /// Splits the work in two halves that take turns through the capture flag: Update decides when
    /// a screen is due, and CaptureIfAsked takes the picture and moves on.
    /// </summary>
    private sealed class Tour : Behaviour
    {
        private const int SettleFrames = 45;
        private const int PopupFrames = 30;

        public string Folder = "";
        public readonly List<string> Shots = [];
        public readonly List<string> Faults = [];

        private int index;
        private int frames;
        /// <summary>
        /// Raised by Update and lowered by CaptureIfAsked; while it is up, Update counts no frames.
        /// </summary>
        private bool capture;
        /// <summary>
        /// True from the opening of a screen's popup until its picture is taken. It selects the
        /// shorter wait, the "-popup" name and the step that follows.
        /// </summary>
        private bool popupOpen;

        protected override void Update()
        {
            // Frames spent loading do not count, so a slow load cannot use up the settling time.
            if (capture || SceneManager.IsLoading) return;
            if (++frames < (popupOpen ? PopupFrames : SettleFrames)) return;
            capture = true;
        }

        public void CaptureIfAsked()
        {
            if (!capture) return;
            var (screen, _, popup) = Screens[index];
            var name = popupOpen ? screen + "-popup" : screen;
            Screenshot.Capture(Path.Combine(Folder, name + ".png"));
            Shots.Add(name);
            // Outside yields its findings lazily; AddRange runs it through here, while the screen
            // it measures is still loaded.
            Faults.AddRange(Outside(name));
            capture = false;
            frames = 0;
            // Returns without advancing the index, so the next picture is of the same screen with
            // its popup open.
            if (!popupOpen && popup != null)
            {
                popupOpen = true;
                popup();
                return;
            }
            popupOpen = false;
            // The shared popup was built once, before the first scene, so it is hidden here ahead
            // of the next screen's picture.
            Racer.Game.Ui.MultiPurposePopup.Instance?.OnClickHideMultiPurposePopup();
            // The increment happens inside the test: after the last screen the index equals the
            // length and the engine is asked to quit instead of loading.
            if (++index >= Screens.Length) Engine.Current.RequestQuit();
            else SceneManager.LoadScene(Screens[index].Index);
        }
    }
}
