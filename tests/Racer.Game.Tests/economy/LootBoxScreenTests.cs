using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Economy;

/// <summary>The loot-box screen as a player meets it: boxes come from races and the store, never from the screen itself.</summary>
public sealed class LootBoxScreenTests
{
    [Fact]
    public void No_control_of_the_loot_box_screen_hands_out_a_box()
    {
        var w = LootBoxWorld.Open();
        // The free box was just opened: the next one is hours away.
        w.FreeBox(LootBoxState.FREE_ON_TIMER, LootBoxWorld.Now);
        GameSceneCatalog.Register(w.Engine.Scenes);
        SceneManager.LoadScene(LootBoxScene.SceneIndex);
        w.Engine.RunFrames(3, 1.0 / 30.0);
        var controls = EngineObject.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy && b.IsInteractable() && b.GameObject.Name != "Back").ToList();
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            EventSystem.SendPointerClick(control.GameObject);
            w.Engine.RunFrames(2, 1.0 / 30.0);
        }
        Assert.All(w.Inventory.lootBoxesOwned, s => Assert.Equal(LootBoxState.NOT_INITIALIZED, s.lootBoxState));
    }
}
