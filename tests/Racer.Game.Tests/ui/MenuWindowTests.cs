using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The whole game in a real window, driven by injected pointer events only: from the title through the
/// main menu (hovering a button), the options and the career profile and back, then training, a race
/// against a bot, the first track, matchmaking and the race. Captures go to $RACER_CAPTURE_DIR, else a
/// "menu-path" folder in the temp folder.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MenuWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "menu-path");

    [WindowFact]
    public void Clicks_lead_from_the_title_through_the_real_menu_to_a_race_against_a_bot_at_1280x720() => ClickPath(1280, 720);

    [WindowFact]
    public void Clicks_lead_from_the_title_through_the_real_menu_to_a_race_against_a_bot_at_960x540() => ClickPath(960, 540);

    private static void ClickPath(int width, int height)
    {
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "menu-path-data-" + Guid.NewGuid().ToString("N"));
        Application.DataDirectory = data;
        var engine = Engine.StartFresh(hasWindow: true);
        Reachability.SetReachable(true);
        TimeManager.timeServerHost = "127.0.0.1";
        TimeManager.timeServerPort = 9;
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);

        var driver = new GameObject("Click Path");
        EngineObject.DontDestroyOnLoad(driver);
        var path = driver.AddComponent<ClickPathDriver>();
        path.Folder = folder;
        path.Steps =
        [
            // A player past the first start and the tutorial: the free main menu, built again for them.
            new("first-start", InScene("MainMenu"), null, Settle: 1, Capture: false),
            new("main-menu", InScene("MainMenu"), null, Settle: 2.5, Before: () =>
            {
                var records = PlayerDataManager.Instance!;
                records.playerConfiguration.setFirstTimePlaying(false);
                records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
                SceneManager.LoadScene((int)GameScenes.MainMenu);
            }),
            new("hover", InScene("MainMenu"), "Career Profile", HoverOnly: true),
            new("top-bar", InScene("MainMenu"), null, Settle: 2, Before: () =>
            {
                GameManager.Instance.playerInventory!.addCoins(2500);
                GameManager.Instance.playerInventory.addGems(40);
            }),
            new("settings", InScene("Options"), "Options"),
            new("back-from-settings", InScene("MainMenu"), "Back", Capture: false),
            new("career-profile", InScene("CareerProfile"), "Career Profile"),
            new("back-from-career", InScene("MainMenu"), "Back", Capture: false),
            new("training", InScene("Training"), "Training"),
            new("map-selection", InScene("MapSelection"), "Against One Bot"),
            new("race", () => SceneManager.ActiveScene.BuildIndex >= RaceScenes.FirstMapScene && EngineObject.FindObjectsOfType<PlayerControl>().Length >= 2,
                "Race Track", Settle: 4),
        ];
        try
        {
            using (new PrivateDisplay(width, height))
            using (engine.AddPhaseHandler(EnginePhase.Draw, 300, path.CaptureIfAsked))
            {
                var code = new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, Width = width, Height = height }).Run(engine);
                Assert.Equal(0, code);
            }
        }
        finally
        {
            Reachability.SetReachable(null);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        Assert.True(path.Failure == null, path.Failure);
        Assert.Equal(path.Steps.Where(s => s.Capture).Select(s => s.Name), path.Shots);
        Assert.True(GameManager.Instance.getPlayMode() == PlayMode.PlayAgainstOneBot);
        Assert.Equal(PlayerInventory.NEW_PLAYER_COINS + 2500, GameManager.Instance.playerInventory!.getCoinBalance());
        foreach (var shot in path.Shots) Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
    }

    private static Func<bool> InScene(string name) => () => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;

    private sealed record Step(string Name, Func<bool> Reached, string? Click, bool HoverOnly = false, double Settle = 1.2, bool Capture = true,
        Action? Before = null);

    /// <summary>For each step: points at and taps its button (or only hovers), waits until its screen is up and settled, then captures.</summary>
    private sealed class ClickPathDriver : Behaviour
    {
        private const double StepLimit = 40;

        public List<Step> Steps = [];
        public string Folder = "";
        public readonly List<string> Shots = [];
        public string? Failure;

        private int index;
        private int phase;
        private double since;
        private double reachedAt;
        private bool pending;
        private Vector2? pointer;

        protected override void Update()
        {
            // The window reads the real mouse every frame: the scripted pointer is put back each frame.
            if (pointer is { } p) InputSystem.Current.InjectPointerPosition(p);
            if (pending || index >= Steps.Count) return;
            var step = Steps[index];
            var now = GameTime.RealtimeSinceStartupAsDouble;
            if (phase == 0)
            {
                since = now;
                phase = 1;
                step.Before?.Invoke();
            }
            if (now - since > StepLimit)
            {
                Failure = $"step '{step.Name}' did not happen within {StepLimit} s (scene {SceneManager.ActiveScene})";
                Engine.Current.RequestQuit();
                return;
            }
            if (phase == 1)
            {
                if (step.Click != null)
                {
                    var target = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.GameObject.Name == step.Click || b.GameObject.Name == step.Click + "(Clone)") && b.IsInteractable());
                    if (target == null || SceneManager.IsLoading) return;
                    var at = CanvasSystem.ScreenRect(target!.RectTransform, null).Center;
                    var input = InputSystem.Current;
                    pointer = at;
                    input.InjectPointerPosition(at);
                    if (!step.HoverOnly) input.InjectTap(at);
                }
                phase = 2;
                return;
            }
            if (phase == 2)
            {
                if (!step.Reached()) return;
                reachedAt = now;
                phase = 3;
                return;
            }
            if (now - reachedAt < step.Settle) return;
            if (step.Capture) pending = true;
            else Next();
        }

        public void CaptureIfAsked()
        {
            if (!pending) return;
            var step = Steps[index];
            Screenshot.Capture(Path.Combine(Folder, step.Name + ".png"));
            Shots.Add(step.Name);
            pending = false;
            Next();
        }

        private void Next()
        {
            index++;
            phase = 0;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
