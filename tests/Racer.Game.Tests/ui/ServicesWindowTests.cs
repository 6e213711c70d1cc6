using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The character screen, the user-name entry at its tutorial stage and the social connect panel in a real
/// window, captured to $RACER_CAPTURE_DIR (else a "services" folder in the temp folder).
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ServicesWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "services");

    [WindowFact]
    public void The_first_run_screens_and_the_connect_panel_draw_at_1280x720() => Shoot(1280, 720);

    [WindowFact]
    public void The_first_run_screens_and_the_connect_panel_draw_at_1024x768() => Shoot(1024, 768);

    private static T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    private static void Shoot(int width, int height)
    {
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        Reachability.SetReachable(true);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        Players.Load();
        var client = new LocalSocialNetworkClient(null) { LoginCancelled = true };
        SocialNetworkManager.Instance.Client = client;
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(CharacterScene.Index);

        var driver = new GameObject("Shots");
        EngineObject.DontDestroyOnLoad(driver);
        var shots = driver.AddComponent<ShotDriver>();
        shots.Folder = folder;
        shots.Steps =
        [
            new("character-screen", null, 1.5),
            new("character-heroine", () => Find<CharacterScreenMenu>().changeSelection(), 1.5),
            new("character-name-popup", () =>
            {
                var menu = Find<CharacterScreenMenu>();
                menu.showUserNamePopup();
            }, 1.5),
            new("user-name-entry", () =>
            {
                if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
                PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.USER_NAME_START, true);
                SceneManager.LoadScene((int)GameScenes.MainMenu);
            }, 2.5),
            new("user-name-refused", () =>
            {
                var entry = Find<UserNameHandler>();
                entry.userNameText!.Value = " abc ";
                entry.OnClickConfirm();
            }, 0.5),
            new("settings-connect-failed", () => SceneManager.LoadScene((int)GameScenes.Options), 1.5, () => Find<SocialNetworkConnectionHandler>().OnClickLoginToSocialNetwork()),
            new("settings-connected", () =>
            {
                client.LoginCancelled = false;
                Find<SocialNetworkConnectionHandler>().OnClickLoginToSocialNetwork();
            }, 0.5),
        ];
        try
        {
            using (new PrivateDisplay(width, height))
            using (engine.AddPhaseHandler(EnginePhase.Draw, 300, shots.CaptureIfAsked))
            {
                var code = new WindowHost(new HostOptions { MaxFrames = ScriptedWindow.FrameGuard, FixedStep = ScriptedWindow.FrameStep, Width = width, Height = height }).Run(engine);
                Assert.Equal(0, code);
            }
        }
        finally
        {
            Reachability.SetReachable(null);
        }
        Assert.Equal(shots.Steps.Select(s => s.Name), shots.Shots);
        foreach (var shot in shots.Shots) Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
    }

    private sealed record Step(string Name, Action? Act, double Settle, Action? AfterLoad = null);

    /// <summary>For each step: acts, waits for the screen to settle (running the after-load action once the scene is up), then captures.</summary>
    private sealed class ShotDriver : Behaviour
    {
        public List<Step> Steps = [];
        public string Folder = "";
        public readonly List<string> Shots = [];

        private int index;
        private bool acted;
        private bool afterDone;
        private double since;
        private bool pending;

        protected override void Update()
        {
            if (pending || index >= Steps.Count) return;
            var step = Steps[index];
            var now = GameTime.RealtimeSinceStartupAsDouble;
            if (!acted)
            {
                acted = true;
                since = now;
                step.Act?.Invoke();
                return;
            }
            if (SceneManager.IsLoading) return;
            if (!afterDone && now - since > 0.5)
            {
                afterDone = true;
                step.AfterLoad?.Invoke();
            }
            if (now - since >= step.Settle) pending = true;
        }

        public void CaptureIfAsked()
        {
            if (!pending) return;
            Screenshot.Capture(Path.Combine(Folder, Steps[index].Name + ".png"));
            Shots.Add(Steps[index].Name);
            pending = false;
            acted = false;
            afterDone = false;
            index++;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
