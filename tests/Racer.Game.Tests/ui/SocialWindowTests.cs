/*
 * Drives a real window through eleven scripted steps at three sizes, with a file-backed social
 * client in place of a network. Run prepares the stored records, social client and scenes, then
 * hands the steps to a WindowScript that outlives scene loads. A step pairs an optional action
 * with a condition to wait for, and some add a check afterwards. Later steps rely on the state
 * earlier ones leave, so their order matters. Layout faults and the challenge result are collected
 * in locals while the window runs and asserted once it has closed.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Game.Tests.Collection;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The social panels, the card details' card, the icon collection and the endless challenge panel in a real window
/// of each shape, played with taps as a player would: connect, open the friends panel and its two life popups, tap
/// the details' card, and run the endless level until the friend's challenge slides in. Captures go to
/// $RACER_CAPTURE_DIR, else a "social-screens" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SocialWindowTests
{
    /// <summary>
    /// Friend 400 has no score, while 200 and 300 have 2400 and 900. The last step expects Kim
    /// (300), the lower scorer, as the challenger, so changing these ids or scores changes that
    /// result.
    /// </summary>
    private const string SocialFile = """
        {
          "me": { "id": "100", "first_name": "Alex" },
          "friends": [ { "id": "200", "first_name": "Sam" }, { "id": "300", "first_name": "Kim" }, { "id": "400", "first_name": "Noor" } ],
          "scores": [ { "user": { "id": "200" }, "score": 2400 }, { "user": { "id": "300" }, "score": 900 } ]
        }
        """;

    [WindowFact]
    public void The_social_screens_at_1280_by_720() => Run(1280, 720);

    /// <summary>
    /// A portrait shape of 2:3, where width is the scarce dimension for the panels.
    /// </summary>
    [WindowFact]
    public void The_social_screens_at_720_by_1080() => Run(720, 1080);

    /// <summary>
    /// A very wide shape of 3.2:1, where height is the scarce dimension.
    /// </summary>
    [WindowFact]
    public void The_social_screens_at_1280_by_400() => Run(1280, 400);

    private static void Run(int width, int height)
    {
        // The folder holding the social file is disposed when Run returns, so it lasts for the
        // whole window run.
        using var data = new TempFolder();
        var engine = Engine.StartFresh(hasWindow: true);
        // Preferences are switched to memory before the records are loaded, which keeps them apart
        // from preferences stored on the machine.
        Prefs.Use(new MemoryKeyValueStore());
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        var records = Players.Load();
        // The records are moved past first launch and the tutorial so that the steps meet the
        // ordinary menus.
        records.playerConfiguration.setFirstTimePlaying(false);
        records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        CollectionScreens.GiveFirstHeroCards();
        data.Write(LocalSocialNetworkClient.FILE_NAME, SocialFile);
        var client = new LocalSocialNetworkClient(Path.Combine(data.Path, LocalSocialNetworkClient.FILE_NAME));
        SocialNetworkManager.Instance.Client = client;
        // Reachability is forced on so the result does not depend on the machine's connection. The
        // setting is static and would leak into other tests, hence the reset in the finally block.
        Reachability.SetReachable(true);
        GameSceneCatalog.Register(engine.Scenes);
        StoryScenes.Register(engine.Scenes);
        engine.Scenes.Boot((int)GameScenes.Options);

        // Each size gets its own folder because the step names, and so the captures, are the same
        // for all three runs.
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("social-screens"), $"{width}x{height}");
        Directory.CreateDirectory(folder);
        var script = new GameObject("Social Script").AddComponent<WindowScript>();
        // Steps 06, 09 and 10 load other scenes. Without this the script object would be destroyed
        // with the first scene and the remaining steps would not run.
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Folder = folder;
        // The endless level's opening plays before its run starts.
        script.StepLimit = 1200;
        // Layout problems are gathered here instead of asserted inside a step, so one run reports
        // the faults of all the checked panels together.
        var faults = new List<string>();
        void Inside(string name) => faults.AddRange(ScreenShapeWindowTests.Outside(name));
        // Set by the wait condition of step 10 and read by step 11. SingleOrDefault gives null
        // until the HUD exists, which keeps the step waiting, and throws if there are two.
        ChallengeHUD? challenge = null;
        (string?, bool) shown = default;
        script.Steps =
        [
            new WindowStep("01-options", null, null, 20),
            new WindowStep("02-connected", () => Tap(Named("Connect")), () => SocialNetworkManager.Instance.isLoggedIn()),
            new WindowStep("03-friends-panel", () => Tap(Named("Friends")), () => Find<SocialNetworkFriendsHandler>().GameObject.ActiveSelf, After: () => Inside("friends-panel")),
            new WindowStep("04-ask-lives", () => Tap(Named("Ask For Lives")), () => Find<AskForLivesManager>().GameObject.ActiveInHierarchy, After: () => Inside("ask-lives")),
            new WindowStep("05-offer-lives", () =>
            {
                // Sending from the ask popup produces the one app request checked after the run.
                // The offer popup is then opened from the friends panel within the same step.
                Tap(Find<AskForLivesManager>().Transform.Find("Box/Send")!.GameObject);
                Tap(Named("Offer Lives"));
            }, () => Find<OfferLivesManager>().GameObject.ActiveInHierarchy, After: () => Inside("offer-lives")),
            new WindowStep("06-card-details", () =>
            {
                // The offer popup is closed through its own button before the scene changes, so
                // that button is exercised too.
                Tap(Find<OfferLivesManager>().Transform.Find("Box/Close")!.GameObject);
                SceneManager.LoadScene(CardCollectionScene.SceneIndex);
            }, () => MenuCardsCollectionManager.Instance != null, 20),
            new WindowStep("07-card-details", () =>
            {
                // The upgrade button belongs to the deck cell, so the cell is tapped first and its
                // button second, which opens the details panel.
                var cell = MenuCardsCollectionManager.Instance!.cardsDecks[0];
                Tap(cell);
                Tap(cell.GetComponent<CardMenu>()!.upgradeButtonDeck!);
            }, () => MenuCardsCollectionManager.Instance!.cardDetails!.GameObject.ActiveSelf, 20),
            new WindowStep("08-card-tapped", () => InputSystem.Current.InjectTap(Centre(MenuCardsCollectionManager.Instance!.cardDetails!.card!)),
                () => MenuCardsCollectionManager.Instance!.cardDetails!.card!.GetComponent<CardUIDetailBtnAnimationPlaceholder>()!.IsInAnim, 3),
            new WindowStep("09-icons", () => SceneManager.LoadScene(IconCollectionScene.Index), () => MenuIconsManager.Instance != null, 20, () => Inside("icons")),
            new WindowStep("10-endless-challenge", () =>
            {
                // The endless request has to be made before the story scene loads, because that
                // scene is what starts the requested run. Autopilot is off, so the run waits for
                // the "Tap To Play" tap in step 11.
                Assert.True(StoryLaunch.RequestEndless("China", autopilot: false, out var error), error);
                SceneManager.LoadScene(StoryScenes.StoryScene);
            }, () => (challenge = EngineObject.FindObjectsOfType<ChallengeHUD>().SingleOrDefault()) != null
                && EngineObject.FindObjectsOfType<Button>().Any(static b => b.Name == "Tap To Play" && b.GameObject.ActiveInHierarchy), 30),
            new WindowStep("11-endless-challenge", () => Tap(Named("Tap To Play")),
                () => challenge!.hasChallenger && challenge.panel!.AnchoredPosition.X <= ChallengeHUD.FINAL_POSITION + 0.5f, 30,
                () => shown = (challenge!.label!.Value, challenge.portrait!.GetComponent<Image>()!.Sprite == SocialNetworkManager.Instance.friendImages["300"])),
        ];
        try
        {
            ScriptedWindow.Run(engine, width, height, script.CaptureIfAsked);
        }
        finally
        {
            // Null removes the forced value, and the finally block does so even when the window
            // run throws.
            Reachability.SetReachable(null);
        }
        Assert.Null(script.Failure);
        // Comparing names in order proves that each step was reached and captured, not just that
        // no failure was recorded.
        Assert.Equal(script.Steps.Select(static s => s.Name), script.Shots);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Exactly one request is expected: the one from the ask popup. Opening and closing the
        // offer popup must send nothing.
        Assert.Equal([SocialNetworkManager.ASK_LIFE_DATA], client.SentAppRequests.Select(static r => r.Data));
        Assert.Equal(("Kim", true), shown);
    }

    /// <summary>
    /// Inactive objects are included because panels exist before they are opened. Single throws
    /// when there is no match or more than one.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    /// <summary>
    /// Only buttons visible in the hierarchy count, so a hidden button of the same name does not
    /// make the match ambiguous.
    /// </summary>
    private static GameObject Named(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.Name == name && b.GameObject.ActiveInHierarchy).GameObject;

    private static void Tap(GameObject target) => InputSystem.Current.InjectTap(Centre(target));

    /// <summary>
    /// The rectangle is converted with the root canvas's event camera so the tap lands where the
    /// element is drawn. With no parent canvas the camera is null.
    /// </summary>
    private static Vector2 Centre(GameObject o) =>
        CanvasSystem.ScreenRect(o.GetComponent<RectTransform>()!, o.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera).Center;
}
