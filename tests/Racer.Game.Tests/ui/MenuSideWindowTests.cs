using Racer.Game.Core;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The menu-side screens reached by taps from the main menu in a real window: the top bar, the store (its
/// free box, a loot box's odds, an emote), the card collection (a card's details short of coins), the bounty
/// road (a reward's popup) and the loot boxes. Captures go to $RACER_CAPTURE_DIR, else a "menu-side" folder
/// in the temp folder.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class MenuSideWindowTests
{
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "menu-side");

    [WindowFact]
    public void Taps_reach_the_menu_side_screens_at_1280x720() => Walk(1280, 720);

    [WindowFact]
    public void Taps_reach_the_menu_side_screens_at_1024x768() => Walk(1024, 768);

    private static void Walk(int width, int height)
    {
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        MenuClicks.Run(width, height, folder,
        [
            new("main-menu", MenuClicks.InScene("MainMenu"), null, Settle: 2.5, Before: () =>
            {
                GameManager.Instance.playerInventory!.addCoins(12500);
                GameManager.Instance.playerInventory.addGems(1400);
            }),
            new("store", MenuClicks.InScene("Store"), "Store", Settle: 2),
            new("back-from-store", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("cards", MenuClicks.InScene("CardCollection"), "Cards", Settle: 2),
            new("back-from-cards", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("bounty-road", MenuClicks.InScene("BountyRoad"), "Bounty Road", Settle: 3),
            new("back-from-road", MenuClicks.InScene("MainMenu"), "Back", Capture: false),
            new("loot-boxes", MenuClicks.InScene("LootBox"), "Loot Boxes", Settle: 2),
        ]);
    }
}
