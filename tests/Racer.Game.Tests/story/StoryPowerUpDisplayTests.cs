/*
 * Checks the lookups that the story HUD uses for power-ups, and how long and how widely their data
 * lives. The selection is read from StoryStats and moved along a fixed ring, the display data
 * survives a scene change, and the HUD reference belongs to the current engine and not to the
 * whole process.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Story;

/// <summary>The power-ups' display data and the selection cycle, and the story HUD kept per engine.</summary>
public sealed class StoryPowerUpDisplayTests
{
    /// <summary>
    /// The rows describe one ring: SlowTime, SpeedBoost, ZNuke, MagicBoots, then SlowTime again.
    /// Going back from SlowTime therefore wraps to MagicBoots.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.ZNuke, PowerUpType.MagicBoots, PowerUpType.SpeedBoost)]
    [InlineData(PowerUpType.SpeedBoost, PowerUpType.ZNuke, PowerUpType.SlowTime)]
    [InlineData(PowerUpType.SlowTime, PowerUpType.SpeedBoost, PowerUpType.MagicBoots)]
    public void The_selection_cycles_through_the_four_consumables(PowerUpType selected, PowerUpType next, PowerUpType previous)
    {
        _ = new StoryFixture();
        StoryStats.Instance.setPowerUpSelected(selected);
        Assert.Equal(next, PowerUpDisplayData.getNextPowerUp());
        Assert.Equal(previous, PowerUpDisplayData.getPreviousPowerUp());
    }

    [Fact]
    public void The_display_data_outlives_the_level_and_names_the_equipped_power_up()
    {
        var f = new StoryFixture(hud: true);
        Racer.Game.Scenes.StoryScenes.Build();
        Assert.Equal(2f, PowerUpDisplayData.getUpgradeBoostValue(PowerUpType.ZNuke));
        Assert.NotNull(PowerUpDisplayData.getPowerUpSprite(PowerUpType.SlowTime));
        var holder = GameObject.Find("Power Up Display Data")!;
        f.Engine.Scenes.Register(77, "Empty", _ => { });
        // The new scene creates nothing, so a holder still alive after two steps was kept across
        // the load and not rebuilt by it.
        SceneManager.LoadScene(77);
        f.Step(2);
        Assert.False(holder.IsDestroyed);
        Assert.Equal(LocalizationManager.Instance.getText("POWER_UP_SLOWTIME"), PowerUpDisplayData.getPowerUpName(PowerUpType.SlowTime));
    }

    [Fact]
    public void Each_engine_has_its_own_story_hud()
    {
        var f = new StoryFixture(hud: true);
        var first = HUDHandler.hudHandler;
        Assert.Same(f.Hud, first);
        // A second client in the same process sees no story HUD, and the first keeps its own.
        new Engine().MakeCurrent();
        Assert.Null(HUDHandler.hudHandler);
        // Making the first engine current again must bring back the same HUD instance, so the
        // lookup follows the current engine.
        f.Engine.MakeCurrent();
        Assert.Same(first, HUDHandler.hudHandler);
    }
}
