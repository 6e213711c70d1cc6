/*
 * Plays a fixed script of loot-box steps in a real window and captures a picture at each one.
 * Every test calls Run with a size and a scene; Run fills the records, loads the scene, attaches a
 * capture script and hosts the engine until the window ends. The steps share one world and build
 * on each other, so the advert can start only after the popup is hidden, and the summary needs the
 * box opened earlier. The assertions cover the sequence and the final inventory, not the look of
 * the pictures.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Collection;
using Racer.Platform.Hosting;
using Racer.Platform.Scenes;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// The loot-box scene and the main menu's box row in a real window at several shapes, captured at each step
/// (to $RACER_CAPTURE_DIR, else a "loot-boxes" temp folder): the slots with their timers, the skip popup, the
/// advert of the free box, the box waiting, opening, a card flying out, and the summary.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LootBoxWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "loot-boxes");

    [WindowFact]
    public void The_loot_box_scene_draws_its_steps_at_1280x720() => Run(1280, 720, LootBoxScene.SceneIndex);

    [WindowFact]
    public void The_loot_box_scene_draws_its_steps_at_1024x768() => Run(1024, 768, LootBoxScene.SceneIndex);

    [WindowFact]
    public void The_main_menu_row_draws_its_steps_at_1280x720() => Run(1280, 720, (int)GameScenes.MainMenu);

    [WindowFact]
    public void The_main_menu_row_draws_its_steps_at_960x540() => Run(960, 540, (int)GameScenes.MainMenu);

    [WindowFact]
    public void The_main_menu_row_draws_its_steps_at_1024x768() => Run(1024, 768, (int)GameScenes.MainMenu);

    private static void Run(int width, int height, int scene)
    {
        var w = LootBoxWorld.Open(window: true);
        var now = LootBoxWorld.Now;
        // 95 minutes into eight hours leaves 6 h 25 min, or 23100 s, priced at 218 gems. The 540
        // gems set below cover that, so the tap shows the skip popup and not the message about too
        // few gems.
        w.Slot(0, LootBoxType.LB_RACE_MEDIUM, 8, LootBoxState.BUYABLE, now.AddMinutes(-95));
        w.Slot(1, LootBoxType.LB_RACE_SMALL, 3, LootBoxState.LOCKED);
        w.Slot(2, LootBoxType.LB_RACE_LARGE, 12, LootBoxState.READY_TO_OPEN);
        w.FreeBox(LootBoxState.FREE_ON_TIMER, now.AddHours(-1));
        w.Inventory.setGemBalance(540, true);
        GameSceneCatalog.Register(w.Engine.Scenes);
        SceneManager.LoadScene(scene);
        // The prefix keeps the two scenes apart, since both are drawn at 1280x720 and at 1024x768.
        var folder = Path.Combine(CaptureDirectory, scene == LootBoxScene.SceneIndex ? $"{width}x{height}" : $"main-menu-{width}x{height}");
        Directory.CreateDirectory(folder);
        var script = new GameObject("Capture Script").AddComponent<CardScreenWindowTests.CaptureScript>();
        // The script must outlive the scene load requested above; otherwise it would go with the
        // old scene and no step would run.
        EngineObject.DontDestroyOnLoad(script.GameObject);
        script.Folder = folder;
        // Menu and FreeBox are looked up when a step runs, because the scene's objects do not
        // exist yet while the list is being built.
        LootBoxMenu Menu() => LootBoxMenu.Instance!;
        LootBoxMainMenuUI FreeBox() => EngineObject.FindObjectsOfType<LootBoxMainMenuUI>().First(static s => s.isFreeLootBox);
        script.Steps =
        [
            new("slots", () => { }, 1.0),
            new("skip-popup", () => EngineObject.FindObjectsOfType<LootBoxMainMenuUI>().First(static s => s is { isFreeLootBox: false, index: 0 }).OnClickLootBox(), 0.8),
            new("advert", () =>
            {
                LootBoxSkipTimer.Instance!.HidePopup();
                FreeBox().OnClickLootBox();
            }, 1.2),
            new("box-waiting", () =>
            {
                AdsManager.Instance!.service!.Skip();
                LootBoxClientManager.Instance!.RequestStateChanged(2, false);
            }, 0.8),
            new("box-opening", () => Menu().OnClickLootBoxReadyToOpen(), 0.45),
            new("first-loot", () => { }, 1.6),
            new("card-flying-out", () => TapUntilCard(Menu()), 0.15),
            new("card-shown", () => { }, 0.8),
            new("summary", () => { while (Menu().lootCounter <= Menu().lootList.Count) Menu().ClickForNextReward(); }, 2.5),
        ];
        // The usings end in reverse order, so the capture handler is removed before the display it
        // draws on goes away.
        using (new PrivateDisplay(width, height))
        using (w.Engine.AddPhaseHandler(EnginePhase.Draw, 300, script.CaptureIfAsked))
        {
            var code = ScriptedWindow.Host(w.Engine, width, height);
            Assert.Equal(0, code);
        }
        // Each step must have left its shot, in the order of the script; a run that stopped early
        // fails here even with exit code 0.
        Assert.Equal(script.Steps.Select(static s => s.Name), script.Shots);
        Assert.Equal(LootBoxState.NOT_INITIALIZED, w.Inventory.lootBoxesOwned[2].lootBoxState);
        Assert.Equal(4, w.Inventory.availableAdsToSkipTimer);
    }

    /// <summary>
    /// Taps at least once, then on until the loot just shown is a card stack or the last loot is
    /// reached. lootCounter is one ahead of the shown loot's index, hence the - 1. With coins, gems
    /// and a card, the counter stops at 3, on the card. The loop relies on every tap raising the
    /// counter.
    /// </summary>
    private static void TapUntilCard(LootBoxMenu menu)
    {
        do menu.ClickForNextReward();
        while (menu.lootCounter < menu.lootList.Count && menu.lootList[menu.lootCounter - 1].type != LootType.CARDS);
    }
}
