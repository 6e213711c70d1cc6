/*
 * Follows the won box from the server manager's newLootBoxAdded through the main menu, where its
 * handler falls, lands and is destroyed. The test records each status the handler raises, so both
 * the order and any repeat show up. The type must be set before the scene boots, because the menu
 * picks it up as it comes in.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;

namespace Racer.Game.Tests.Economy;

/// <summary>The box a won race put into a slot falls onto the main menu's stage, lands once with a thud, and goes.</summary>
public sealed class MenuLootBoxDropTests
{
    private const int MainMenuTestScene = 40;

    [Fact]
    public void The_box_a_race_won_falls_on_the_stage_lands_once_and_goes_and_only_once()
    {
        var engine = Players.Start();
        var data = Players.Load();
        data.playerConfiguration.setFirstTimePlaying(false);
        data.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
        LootBoxServices.EnsureCreated();
        LootBoxServerManager.Instance!.newLootBoxAdded = LootBoxType.LB_RACE_MEDIUM;
        var events = new List<LootBoxStatus>();
        // Subscribed before the boot, so the start of the fall is heard.
        LootBoxHandler.lootBoxEvent += (status, _) => events.Add(status);
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        engine.Scenes.Register(MainMenuTestScene, "Main Menu Test", MainMenuScene.Build);
        engine.Scenes.Boot(MainMenuTestScene);

        // Two seconds of play cover the fall and the landing; the five seconds run further down
        // cover the stay and the removal.
        engine.RunFrames(60, 1f / 30f);
        Assert.Equal([LootBoxStatus.STARTED_TO_FALL, LootBoxStatus.HIT_GROUND], events);
        var box = EngineObject.FindObjectOfType<LootBoxHandler>()!;
        Assert.True(box.hasHitTheGround);
        Assert.InRange(box.Transform.Position.Y, 0f, 1.2f);
        engine.RunFrames(150, 1f / 30f);
        Assert.Equal([LootBoxStatus.STARTED_TO_FALL, LootBoxStatus.HIT_GROUND, LootBoxStatus.DESTROYED], events);
        Assert.Null(EngineObject.FindObjectOfType<LootBoxHandler>());
        // The type is cleared once shown, which is what keeps the second boot from dropping the
        // box again.
        Assert.Equal(LootBoxType.NONE, LootBoxServerManager.Instance.newLootBoxAdded);

        // Back at the menu later, nothing falls again.
        engine.Scenes.Boot(MainMenuTestScene);
        engine.RunFrames(30, 1f / 30f);
        Assert.Null(EngineObject.FindObjectOfType<LootBoxHandler>());
    }
}
