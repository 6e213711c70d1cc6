using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Tutorial;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Tutorial;

/// <summary>The first run as a new player plays it, on the game's own scenes and without a server: each step by the control the hand points at.</summary>
[Collection(GameCollection.Name)]
public sealed class FirstRunPathTests
{
    private const float Frame = 1f / 30f;

    private sealed class Run(Engine engine, PlayerDataManager data, RecordingStore store)
    {
        public RecordingStore Store { get; } = store;
        public Engine Engine { get; } = engine;
        public PlayerDataManager Data { get; } = data;
        public TutorialStage Stage => Data.playerTutorial.GetTutorialStage();
        public int Scene => Engine.Scenes.ActiveScene.BuildIndex;

        public void Seconds(double s) => Engine.RunSeconds(s, Frame);

        public void Until(Func<bool> done, double seconds, string what)
        {
            for (var t = 0.0; t < seconds && !done(); t += Frame) Engine.RunFrames(1, Frame);
            Assert.True(done(), $"{what}: still at stage {Stage} in scene {Engine.Scenes.ActiveScene.Name}");
        }

        public static TutorialUIPointer? Pointer =>
            EngineObject.FindObjectsOfType<TutorialUIPointer>().FirstOrDefault(p => p.isVisible);

        /// <summary>Presses what the hand points at, as the player's tap would: the copy when there is one.</summary>
        public void PressPointed(string what)
        {
            Until(() => Pointer != null, 10, $"the hand on {what}");
            var p = Pointer!;
            var target = p.useClone && p.clone != null ? p.clone.GameObject : p.objectToPointAt!.GameObject;
            var button = target.GetComponent<Button>() != null ? target
                : target.Transform.Children().Select(c => c.GameObject).FirstOrDefault(c => c.ActiveInHierarchy && c.GetComponent<Button>() != null) ?? target;
            EventSystem.SendPointerClick(button);
            Seconds(0.2);
        }

        /// <summary>Clicks the shown control of that name.</summary>
        public void Click(string name)
        {
            var control = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
            Assert.True(control != null, $"no {name} shown in {Engine.Scenes.ActiveScene.Name} at stage {Stage}");
            EventSystem.SendPointerClick(control!.GameObject);
            Seconds(0.3);
        }

        /// <summary>The menu tutorial's tap-to-continue.</summary>
        public void TapToContinue()
        {
            Until(() => MenuTutorialManager.Instance?.cliquablePanel is { GameObject.ActiveInHierarchy: true }, 10, "the tap to continue");
            EventSystem.SendPointerClick(MenuTutorialManager.Instance!.cliquablePanel!.GameObject);
            Seconds(0.2);
        }
    }

    private static Run Start(Action<PlayerDataManager> profile)
    {
        var store = new RecordingStore();
        var engine = Players.Start(store);
        Screen.SetHeadlessSize(1280, 720);
        Reachability.SetReachable(false);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        var data = Players.Load();
        profile(data);
        Racer.Game.Core.LevelManager.Instance.setLevelData(Racer.Game.Track.LevelData.Load());
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot((int)GameScenes.MainMenu);
        var run = new Run(engine, data, store);
        run.Seconds(0.5);
        return run;
    }

    [Fact]
    public void After_the_second_race_the_box_the_road_the_name_and_a_first_match_against_a_bot_free_the_main_menu()
    {
        var run = Start(d =>
        {
            d.playerConfiguration.setFirstTimePlaying(false);
            d.playerTutorial.SetTutorialStage(TutorialStage.SECOND_RACE_COMPLETED, true);
        });
        run.Until(() => run.Stage == TutorialStage.READY_TO_UNLOCK_LOOTBOX_TUTO2, 10, "the promotion");
        run.PressPointed("the second loot box");
        Assert.Equal(TutorialStage.UNLOCK_LOOT_BOX_TUTO2_CLICKED, run.Stage);
        run.PressPointed("the bounty road");
        run.Until(() => run.Scene == BountyRoadScene.Index, 5, "the bounty road");
        Assert.Equal(TutorialStage.ROAD_MAP_BEGINING, run.Stage);

        // The road rises to the tutorial's points; its first reward can then be claimed.
        // The road rises to the tutorial's points; its first reward can then be claimed, and the hand waits for that.
        run.PressPointed("the road's first reward");
        run.Until(() => run.Stage == TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, 10, "the claim");
        Assert.Contains(run.Data.playerInventory.lootBoxesOwned, b => b.lootBoxType == Racer.Game.Economy.LootBoxType.LB_RACE_SMALL);
        run.Click("OK");
        run.TapToContinue();
        run.PressPointed("the road's back button");
        run.Until(() => run.Scene == (int)GameScenes.MainMenu && run.Stage == TutorialStage.USER_NAME_START, 5, "the name entry");
        var name = EngineObject.FindObjectOfType<UserNameHandler>()!;
        Assert.True(name.GameObject.ActiveInHierarchy);
        name.userNameText!.Value = "Nova Rider";
        EventSystem.SendPointerClick(name.confirmButton!);
        run.Seconds(0.3);
        Assert.Equal(TutorialStage.USER_NAME_COMPLETED, run.Stage);

        // The first real match: with no server the search falls back to a race against a bot, whose countdown ends the tutorial.
        run.PressPointed("play");
        run.Until(() => run.Scene == (int)GameScenes.PlayModes, 5, "the play modes");
        Assert.Equal(TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED, run.Stage);
        run.Click("One Against One");
        run.Until(() => run.Stage == TutorialStage.TUTORIAL_COMPLETED, 60, "the first real match's countdown");
        Assert.Equal(PlayMode.PlayAgainstOneBot, GameManager.Instance.getPlayMode());
        AssertFreeMainMenu(run);
        Assert.Equal(TutorialStage.TUTORIAL_COMPLETED, Players.Restart(run.Store, out _).playerTutorial.GetTutorialStage());
    }

    /// <summary>Back in the main menu after the tutorial: no robot, no hand, and play opens the play modes.</summary>
    private static void AssertFreeMainMenu(Run run)
    {
        Racer.Platform.Scenes.SceneManager.LoadScene((int)GameScenes.MainMenu);
        run.Seconds(0.5);
        Assert.Equal((int)GameScenes.MainMenu, run.Scene);
        Assert.Null(MenuTutorialManager.Instance);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<TutorialUIPointer>(), p => p.isVisible || p.IsOverlayOn);
        run.Click("Play");
        Assert.Equal((int)GameScenes.PlayModes, run.Scene);
    }

}
