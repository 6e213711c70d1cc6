using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The whole game in a real window, driven by injected pointer events only: from the title through the
/// main menu (hovering a button), the options and the career profile and back, then training, a race
/// against a bot, the first track, matchmaking and the race. Captures go to $RACER_CAPTURE_DIR, else a
/// "menu-path" folder in the temp folder.
/// </summary>
[Collection(WindowCollection.Name)]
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
        var path = MenuClicks.Run(width, height, folder,
        [
            // A player past the first start and the tutorial: the free main menu, built again for them.
            new("first-start", MenuClicks.InScene("MainMenu"), null, Settle: 1, Capture: false),
            new("main-menu", MenuClicks.InScene("MainMenu"), null, Settle: 2.5, Before: () =>
            {
                var records = PlayerDataManager.Instance!;
                records.playerConfiguration.setFirstTimePlaying(false);
                records.playerTutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
                SceneManager.LoadScene((int)GameScenes.MainMenu);
            }),
            new("hover", MenuClicks.InScene("MainMenu"), "Career Profile", HoverOnly: true),
            new("top-bar", MenuClicks.InScene("MainMenu"), null, Settle: 2, Before: () =>
            {
                GameManager.Instance.playerInventory!.addCoins(2500);
                GameManager.Instance.playerInventory.addGems(40);
            }),
            new("settings", MenuClicks.InScene("Options"), "Options"),
            new("back-from-settings", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("career-profile", MenuClicks.InScene("CareerProfile"), "Career Profile"),
            new("back-from-career", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("training", MenuClicks.InScene("Training"), "Training"),
            new("map-selection", MenuClicks.InScene("MapSelection"), "Against One Bot"),
            new("race", () => SceneManager.ActiveScene.BuildIndex >= RaceScenes.FirstMapScene && EngineObject.FindObjectsOfType<PlayerControl>().Length >= 2,
                "Race Track", Settle: 4),
        ]);
        Assert.True(GameManager.Instance.getPlayMode() == PlayMode.PlayAgainstOneBot);
        Assert.Equal(PlayerInventory.NEW_PLAYER_COINS + 2500, GameManager.Instance.playerInventory!.getCoinBalance());
    }
}
