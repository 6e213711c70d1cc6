/*
 * Drives the whole game in a real window through a list of timed steps, then checks the profile,
 * the texts' layout and the captured pictures. Play boots the game, hangs a WindowScript on an
 * object that outlives scene changes, and hands the engine to ScriptedWindow.Run together with the
 * script's CaptureIfAsked. In each Update the script delivers a pending tap and then tries the
 * current step; a step may ask for a press or a capture, which is carried out later. The run ends
 * when the last step and its capture are done, or when a step takes too long. The assertions come
 * after that, from values the steps saved in Play's locals.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// A race against a bot played in a real window from the main menu (the developers' autopilot steering the
/// player's runner) to the results screen and its end-of-race stage, Continue back to the main menu with the
/// profile credited, then the promotion and level-up popups shown there. Captures go to $RACER_CAPTURE_DIR, else
/// a "results" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResultsWindowTests
{
    private static string CaptureDirectory => ScriptedWindow.CaptureDirectory("results");

    [WindowFact]
    public void A_race_against_a_bot_leads_to_the_results_and_back_to_the_menu_with_the_profile_credited_at_1280x720() => Play(1280, 720);

    [WindowFact]
    public void A_race_against_a_bot_leads_to_the_results_and_back_to_the_menu_with_the_profile_credited_at_1024x768() => Play(1024, 768);

    private static void Play(int width, int height)
    {
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var engine = ScriptedWindow.BootGame("results-data-", out var data);

        (int Xp, int Races) before = default;
        // Assigned inside a step's condition, as soon as a results handler with a Granted value
        // exists, and read again after the window has closed.
        CompetitionResultsHandler? results = null;
        List<string> outside = [];
        PlayerControl? runner = null;
        var go = new GameObject("Results Script");
        // The race crosses several scenes; without this the script would be destroyed by the first
        // scene load and no later step would run.
        EngineObject.DontDestroyOnLoad(go);
        var script = go.AddComponent<WindowScript>();
        script.Folder = folder;
        script.Steps =
        [
            // A player past the tutorials: the main menu opens on its home panel.
            new(() => PlayerDataManager.Instance?.playerTutorial != null, 0, () =>
                PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true)),
            new(InScene("MainMenu"), 2, () =>
            {
                var profile = GameManager.Instance.playerProfile!;
                // Totals from before the race, so the final check compares differences and does
                // not depend on what the profile started with.
                before = (profile.getTotalXPEarned(), GameManager.Instance.playerStatistics!.getStatisticData(StatisticDataType.RACES_COMPLETED));
                script.Press("Training");
            }),
            new(InScene("Training"), 1, () => script.Press("Against One Bot")),
            new(InScene("MapSelection"), 1, () => script.Press("Race Track")),
            new(() => LocalRunner() != null, 0.5, () =>
            {
                runner = LocalRunner();
                // HyperFocus steers the runner from here. It also makes LocalRunner return null
                // for this runner from now on, which is why the reference is kept in a local.
                runner!.GameObject.AddComponent<HyperFocus>();
            }),
            new(() => runner?.playerRace?.playerCrossedFinishLine == true, 1.2, () => script.Capture("finish")),
            new(() => (results = EngineObject.FindObjectOfType<CompetitionResultsHandler>()) is { Granted: not null }, 2.5, () =>
            {
                // Measured here because the panels must still be on screen; the next step leaves
                // the scene. The verdict is kept until the run is over.
                outside = TextsOutsideTheirPanels(results!);
                script.Capture("results");
            }),
            new(() => true, 0.1, () => script.Press("Continue")),
            new(InScene("MainMenu"), 2.5, () => script.Capture("menu-after-race")),
            new(() => true, 0.1, () => PopupManager.Instance!.promotionAndDemotionDisplayer!.DisplayPopUpPromotion(League.Platinum1, 3012)),
            new(() => true, 0.6, () => script.Capture("promotion")),
            new(() => true, 0.1, () =>
            {
                var popups = PopupManager.Instance!;
                // Closes the first popup through its click event, without an injected tap, so that
                // the level-up popup is captured without it.
                popups.promotionAndDemotionDisplayer!.closeButtonPanel!.OnClick.Invoke();
                popups.levelUpManager!.LevelUp(10, 9);
            }),
            new(() => true, 0.8, () => script.Capture("level-up")),
        ];
        try
        {
            ScriptedWindow.Run(engine, width, height, script.CaptureIfAsked);
        }
        finally
        {
            ScriptedWindow.EndGame(data);
        }

        // Checked first, so that a step that timed out is reported by number and scene and not as
        // a missing picture.
        Assert.True(script.Failure == null, script.Failure);
        Assert.Equal(["finish", "results", "menu-after-race", "promotion", "level-up"], script.Shots);
        Assert.True(outside.Count == 0, string.Join("\n", outside));
        var granted = results!.Granted!;
        var profileAfter = GameManager.Instance.playerProfile!;
        Assert.Equal(before.Xp + granted.Experience, profileAfter.getTotalXPEarned());
        Assert.True(granted.Experience > 0);
        // A DEFEAT place adds nothing to the completed races; any other place adds one.
        Assert.Equal(before.Races + (granted.Place == RacePosition.DEFEAT ? 0 : 1), GameManager.Instance.playerStatistics!.getStatisticData(StatisticDataType.RACES_COMPLETED));
        foreach (var shot in script.Shots) Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), shot);
    }

    /// <summary>The shown reward panels' texts that run past their panel, or whose words run past their own rectangle.</summary>
    private static List<string> TextsOutsideTheirPanels(CompetitionResultsHandler results)
    {
        // Screen rectangles put the text and its panel in the same coordinates, whatever their
        // parents and anchors.
        static Rect On(RectTransform rt) => CanvasSystem.ScreenRect(rt, null);
        var wrong = new List<string>();
        foreach (var panel in results.Transform.Find("Rewards")!.Children)
        {
            // Hidden panels and children without an Image are skipped: the first are not seen, the
            // second have no visible edge to run past.
            if (!panel.GameObject.ActiveInHierarchy || panel.GameObject.GetComponent<Image>() is not { } back) continue;
            var box = On(back.RectTransform);
            foreach (var text in panel.GameObject.GetComponentsInChildren<Text>())
            {
                var at = On(text.RectTransform);
                // Half a unit of slack absorbs rounding: with a panel ending at 300, a text ending
                // at 300.4 passes and one ending at 300.6 is listed. Only the horizontal edges are
                // compared.
                if (at.X < box.X - 0.5f || at.XMax > box.XMax + 0.5f) wrong.Add($"{panel.GameObject.Name}'s {text.GameObject.Name} {at} runs past its panel {box}");
                // A rectangle can lie inside its panel while the words laid out in it are wider,
                // so the layout's width is checked separately against the text's own rectangle.
                if (text.Layout.Width > text.RectTransform.Rect.Width + 0.5f) wrong.Add($"{panel.GameObject.Name}'s \"{text.Value}\" is wider than its rectangle");
            }
        }
        return wrong;
    }

    /// <summary>
    /// Looks for the local human's runner only in map scenes, told by their build index, and passes
    /// over one that already carries HyperFocus. It gives null until such a runner exists, so it
    /// can serve as a step's condition.
    /// </summary>
    private static PlayerControl? LocalRunner() =>
        SceneManager.ActiveScene.BuildIndex >= RaceScenes.FirstMapScene
            ? EngineObject.FindObjectsOfType<PlayerControl>().FirstOrDefault(p => p.isLocalHuman && p.GetComponent<HyperFocus>() == null)
            : null;

    /// <summary>
    /// Returns a condition that is evaluated anew on each call. It stays false while a load is
    /// under way, so a step cannot act on a scene that is about to be replaced.
    /// </summary>
    private static Func<bool> InScene(string name) => () => SceneManager.ActiveScene.Name == name && !SceneManager.IsLoading;

    /// <param name="Until">What must hold first.</param>
    /// <param name="Settle">Seconds it must have held (real time) before <paramref name="Then"/> runs.</param>
    private sealed record Step(Func<bool> Until, double Settle, Action Then);

    /// <summary>Runs its steps one after another in real time, pressing buttons with injected taps and capturing frames when asked.</summary>
    private sealed class WindowScript : Behaviour
    {
        /// <summary>
        /// Seconds allowed for one step, its settling time included, not for the whole script.
        /// </summary>
        private const double StepLimit = 150;

        public List<Step> Steps = [];
        public string Folder = "";
        public readonly List<string> Shots = [];
        public string? Failure;

        private int index;
        /// <summary>
        /// Here and in heldSince, a negative value means the clock is not running; both are reset
        /// after each step.
        /// </summary>
        private double started = -1;
        private double heldSince = -1;
        private string? capture;
        /// <summary>
        /// The last tapped position, injected again on each Update so that the pointer stays where
        /// the script put it.
        /// </summary>
        private Vector2? pointer;
        private string? press;

        /// <summary>
        /// Only notes the button's name; Update taps it once it can be found. The script does not
        /// wait for the tap, so a button that never appears shows up as the following step's
        /// timeout.
        /// </summary>
        public void Press(string button) => press = button;

        public void Capture(string name) => capture = name;

        /// <summary>
        /// Delivers the pointer and any pending tap first, then tries the current step. At most one
        /// step runs per call.
        /// </summary>
        protected override void Update()
        {
            if (pointer is { } p) InputSystem.Current.InjectPointerPosition(p);
            if (press != null && !SceneManager.IsLoading)
            {
                // Instances made from a prefab may carry the suffix "(Clone)", so both names
                // match. The button must also be interactable and visible; until then the request
                // stays pending and is tried again on the next Update.
                var target = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => (b.GameObject.Name == press || b.GameObject.Name == press + "(Clone)") && b.IsInteractable() && b.GameObject.ActiveInHierarchy);
                if (target != null)
                {
                    var at = CanvasSystem.ScreenRect(target.RectTransform, null).Center;
                    pointer = at;
                    InputSystem.Current.InjectPointerPosition(at);
                    InputSystem.Current.InjectTap(at);
                    press = null;
                }
            }
            // A pending capture holds the steps back, so that the next step cannot change the
            // screen before the picture is taken.
            if (capture != null || index >= Steps.Count) return;
            var now = GameTime.RealtimeSinceStartupAsDouble;
            if (started < 0) started = now;
            if (now - started > StepLimit)
            {
                Failure = $"step {index + 1} did not happen within {StepLimit} s (scene {SceneManager.ActiveScene})";
                Engine.Current.RequestQuit();
                return;
            }
            var step = Steps[index];
            if (!step.Until())
            {
                // The condition must hold without a break. With a settle time of 2.5, true at 10
                // s, false at 11 s and true again from 12 s, the action runs at about 14.5 s.
                heldSince = -1;
                return;
            }
            if (heldSince < 0) heldSince = now;
            if (now - heldSince < step.Settle) return;
            step.Then();
            index++;
            started = heldSince = -1;
            // If the last step asked for a capture, quitting is left to CaptureIfAsked; otherwise
            // the window would close before the picture was written.
            if (index >= Steps.Count && capture == null) Engine.Current.RequestQuit();
        }

        /// <summary>
        /// Handed to ScriptedWindow.Run as its callback. It clears the request once the picture is
        /// taken, which lets Update go on, and quits if no step is left.
        /// </summary>
        public void CaptureIfAsked()
        {
            if (capture == null) return;
            Screenshot.Capture(Path.Combine(Folder, capture + ".png"));
            Shots.Add(capture);
            capture = null;
            if (index >= Steps.Count) Engine.Current.RequestQuit();
        }
    }
}
