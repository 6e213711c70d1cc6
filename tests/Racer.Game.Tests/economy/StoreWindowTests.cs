/*
 * Plays a fixed series of store steps in a real window and saves a screenshot of each. A handler
 * in the draw phase works through the list: it captures the current step, then acts to bring up
 * the next one and waits half a second. After the last capture it asks the engine to quit, which
 * lets the window host return. The list, the pictures and the final balances are checked after
 * that.
 */
using Racer.Game.Economy;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Economy;

/// <summary>
/// The store in a real window at two shapes, with a capture of each step (written to $RACER_CAPTURE_DIR,
/// else a "store-screen" folder in the temp folder): the store, the far modules, a confirmation, the
/// purchase done, the not-enough popup and the season pass (the season popups are the main menu's).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoreWindowTests
{
    /// <summary>
    /// An unset variable and an empty one both lead to the temp folder.
    /// </summary>
    private static string CaptureDirectory =>
        Environment.GetEnvironmentVariable("RACER_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "store-screen");

    [WindowFact]
    public void The_store_draws_its_steps_at_1280x720() => Run(1280, 720);

    [WindowFact]
    public void The_store_draws_its_steps_at_1024x768() => Run(1024, 768);

    private static void Run(int width, int height)
    {
        // 90 gems pay the 60 for coins_1500 and leave 30, too few for the large box, so one run
        // shows both outcomes.
        var s = StoreScreen.Open(r => (r.playerInventory.currentCoins, r.playerInventory.currentGems) = (120, 90), window: true);
        var folder = Path.Combine(CaptureDirectory, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // Each action prepares the picture of its own name. The first is empty because the store
        // is already on screen, and the order matters since each step starts from the screen the
        // last one left.
        var steps = new List<(string Name, Action Act)>
        {
            ("store", () => { }),
            ("confirmation", () => StoreScreen.Press(s.Pack("coins_1500").priceButton!.GameObject)),
            ("purchase-done", () => StoreScreen.Press(s.Client.buyButton!.GameObject)),
            ("far-modules", () =>
            {
                s.Client.HideMessage();
                EngineObject.FindObjectOfType<Racer.Platform.Ui.ScrollRect>()!.HorizontalNormalizedPosition = 1f;
            }),
            ("not-enough-gems", () =>
            {
                StoreScreen.Press(s.Pack("box_large").priceButton!.GameObject);
                StoreScreen.Press(s.Client.buyButton!.GameObject);
            }),
            ("season-pass", () =>
            {
                s.NotEnough.HideNotEnoughCurrency();
                StoreScreen.Press(GameObject.Find("Season Pass"));
            }),
        };
        var shots = new List<string>();
        var step = 0;
        // No capture before one second of game time, so the first picture shows a settled store.
        var next = 1.0;
        using (new PrivateDisplay(width, height))
        using (s.Engine.AddPhaseHandler(EnginePhase.Draw, 300, () =>
               {
                   // Also stops further captures in frames drawn after the quit request.
                   if (GameTime.Time < next || step >= steps.Count) return;
                   // Captured before the next action runs, otherwise the picture would show the
                   // wrong step.
                   Screenshot.Capture(Path.Combine(folder, steps[step].Name + ".png"));
                   shots.Add(steps[step].Name);
                   step++;
                   if (step >= steps.Count) Engine.Current.RequestQuit();
                   else steps[step].Act();
                   next = GameTime.Time + 0.5;
               }))
        {
            var code = ScriptedWindow.Host(s.Engine, width, height);
            Assert.Equal(0, code);
        }

        Assert.Equal(steps.Select(static x => x.Name), shots);
        // The size is the only check on the pictures themselves; how they look is left to a
        // person.
        Assert.All(shots, n => Assert.True(new FileInfo(Path.Combine(folder, n + ".png")).Length > 10_000, n));
        // 120 + 1500 coins and 90 - 60 gems: the refused box has changed nothing.
        Assert.Equal((120 + 1500, 30), (s.Records.playerInventory.getCoinBalance(), s.Records.playerInventory.getGemBalance()));
    }
}
