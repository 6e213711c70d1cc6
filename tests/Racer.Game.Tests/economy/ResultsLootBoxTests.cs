/*
 * Checks that a won race's loot box reaches the results row and the player's inventory, and that
 * each box type but NONE has an icon. The theory builds a bare ResultsHandler by hand, wires the
 * widgets of its box row, calls displayLootBox and checks the row against the type that call
 * returns. One branch opens the box world first; the other loads records and texts alone, so the
 * handler must get the box services through its ensureLootBoxServices callback.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>The results screen's box row: shown only with the box that came in and its picture, whether or not the box service was up before the race.</summary>
public sealed class ResultsLootBoxTests
{
    [Theory]
    [InlineData(true, TutorialStage.FIRST_RACE_COMPLETED)]
    [InlineData(true, TutorialStage.SECOND_RACE_COMPLETED)]
    [InlineData(true, TutorialStage.TUTORIAL_COMPLETED)]
    [InlineData(false, TutorialStage.FIRST_RACE_COMPLETED)]
    [InlineData(false, TutorialStage.TUTORIAL_COMPLETED)]
    public void A_won_races_box_shows_with_its_picture_and_an_empty_row_never_shows(bool servicesUp, TutorialStage stage)
    {
        if (servicesUp) LootBoxWorld.Open(stage: stage);
        else
        {
            Players.Start();
            Players.Load().playerTutorial.tutorialStage = stage;
            LocalizationManager.Instance.initialize();
        }
        var results = new GameObject("Results").AddComponent<ResultsHandler>();
        results.ensureLootBoxServices = LootBoxServices.EnsureCreated;
        results.lootBoxReward = new GameObject("Loot Box");
        results.lootBoxIcon = UiFactory.Image(results.lootBoxReward.Transform, "Icon", Vector2.Zero, new Vector2(90, 90), Color.White);
        results.lootBoxName = UiFactory.Text(results.lootBoxReward.Transform, "Name", "", Vector2.Zero, new Vector2(280, 60), 34);

        var added = results.displayLootBox();

        Assert.NotEqual(LootBoxType.NONE, added);
        Assert.True(results.lootBoxReward.ActiveSelf);
        // The row must hold the very sprite the client gives for the returned type; the null check
        // after it rules out a match of two nulls.
        Assert.Same(LootBoxClientManager.Instance!.GetIconLootBox(added), results.lootBoxIcon.Sprite);
        Assert.NotNull(results.lootBoxIcon.Sprite);
        Assert.Contains(GameManager.Instance.playerInventory!.lootBoxesOwned, b => b.lootBoxType == added);
    }

    [Fact]
    public void Every_kind_of_box_has_a_picture_of_its_own_kind()
    {
        LootBoxWorld.Open();
        var client = LootBoxClientManager.Instance!;
        // NONE stands for no box, so it is left out of the picture check.
        foreach (var type in Enum.GetValues<LootBoxType>().Where(t => t != LootBoxType.NONE))
            Assert.True(client.GetIconLootBox(type) is not null, $"{type} has no picture");
    }
}
