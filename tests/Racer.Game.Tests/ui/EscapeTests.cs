/*
 * Runs one Escape scenario against popups on the card, store and hero screens. Each Popups entry
 * is a delayed recipe: it boots a screen, opens one popup and returns an Opened with two probes,
 * one for the popup's visibility and one for having reached the main menu. The theory presses
 * Escape twice and reads both probes in between. To cover another popup, add an entry whose probe
 * still works once the popup is closed.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Scenes;
using Racer.Game.Tests.Collection;
using Racer.Game.Tests.Economy;
using Racer.Game.Ui;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// Escape on a real screen with a popup or panel open over it: the first press closes what is on top and the
/// screen stays, the next press is the screen's Back.
/// </summary>
public sealed class EscapeTests
{
    /// <summary>A screen with its popup open: whether the popup shows, and whether the screen was left for the main menu.</summary>
    public sealed record Opened(Engine Engine, Func<bool> Shown, Func<bool> Left);

    /// <summary>
    /// Open is a delegate so that no engine is created while the test data is listed; it runs
    /// inside the test. ToString gives the runner a readable name for the case.
    /// </summary>
    public sealed record Case(string Name, Func<Opened> Open)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The callback opens the popup and returns its visibility probe; the two frames afterwards let
    /// the popup settle before Escape is sent.
    /// </summary>
    private static Opened Cards(Func<CardScreen, Func<bool>> open)
    {
        var s = CardScreen.Open(static r => CardScreen.WithHeroCard(r));
        var shown = open(s);
        s.Frames(2);
        return new Opened(s.Engine, shown, () => s.MainMenuLoaded);
    }

    /// <summary>
    /// The store gets ten frames before the callback touches it, and two more once the popup is
    /// open.
    /// </summary>
    private static Opened Store(Func<StoreScreen, Func<bool>> open)
    {
        var s = StoreScreen.Open();
        s.Engine.RunFrames(10, 1 / 30f);
        var shown = open(s);
        s.Engine.RunFrames(2, 1 / 30f);
        return new Opened(s.Engine, shown, () => s.MainMenuLoaded);
    }

    /// <summary>
    /// The cards are given and the recording main menu registered before the scene opens. The probe
    /// captures the local flag, so it reports a load that happens after this method has returned.
    /// </summary>
    private static Opened Heroes(Func<Func<bool>> open)
    {
        var s = CollectionScreens.Start();
        CollectionScreens.GiveFirstHeroCards();
        var left = false;
        s.Engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => left = true);
        s.Open(HeroCollectionScene.Index, HeroCollectionScene.Build);
        var shown = open();
        s.Frames(2);
        return new Opened(s.Engine, shown, () => left);
    }

    /// <summary>
    /// Searches again on each read and includes inactive objects. Without them, a popup that has
    /// just been closed would not be found, and the visibility probe would hit null instead of
    /// returning false.
    /// </summary>
    private static HeroDetailPopup HeroPopup => EngineObject.FindObjectOfType<HeroDetailPopup>(includeInactive: true)!;

    public static TheoryData<Case> Popups =>
    [
        new("card details", () => Cards(s =>
        {
            // The info button belongs to the selected card's menu, so the cell is clicked first
            // and a frame run before the button is pressed.
            EventSystem.SendPointerClick(s.Cell(0));
            s.Frames(1);
            s.Menu(0).infosButtonDeck!.GetComponent<Button>()!.Press();
            return () => EngineObject.FindObjectOfType<CardDetails>(includeInactive: true)!.GameObject.ActiveInHierarchy;
        })),
        new("card upgrade result", () => Cards(_ =>
        {
            var upgrade = EngineObject.FindObjectOfType<CardUpgrade>(includeInactive: true)!.GameObject;
            upgrade.SetActive(true);
            return () => upgrade.ActiveInHierarchy;
        })),
        new("change hero card", () => Cards(s =>
        {
            s.Screen.OpenChangeHeroCardPopup();
            return () => s.Screen.changeHeroCardPopup!.ActiveInHierarchy;
        })),
        new("store purchase", () => Store(s =>
        {
            s.Client.OpenConfirmationPopUp(s.FirstPack(StoreData.ModuleType.Emotes));
            return () => s.Client.IsShown;
        })),
        new("not enough coins", () => Store(s =>
        {
            s.NotEnough.OnClickShowNotEnoughCurrency(true, false, 100);
            return () => s.NotEnough.IsShown;
        })),
        new("not enough gems", () => Store(_ =>
        {
            var popup = SharedPopupBuilder.Build();
            popup.displayPopup("LOOT_BOX_NOT_ENOUGH_GEMS", ConnexionErrorCode.NONE);
            return () => popup.IsShown;
        })),
        new("hero details", () => Heroes(() =>
        {
            EngineObject.FindObjectOfType<HeroCollectionManager>()!.ShowHeroDetailPopup();
            return () => HeroPopup.GameObject.ActiveInHierarchy;
        })),
    ];

    [Theory]
    [MemberData(nameof(Popups))]
    public void Escape_closes_the_popup_on_top_and_then_presses_the_screen_s_back_button(Case c)
    {
        var screen = c.Open();
        // Guards against an empty pass: if the popup had never opened, the check that it is closed
        // after Escape would succeed for the wrong reason.
        Assert.True(screen.Shown(), $"{c.Name} is open");

        Escape(screen.Engine);
        Assert.False(screen.Shown(), $"{c.Name} is still open after Escape");
        // One press must not do both jobs, so closing the popup and staying on the screen are
        // checked separately before the second press.
        Assert.False(screen.Left(), $"Escape on {c.Name} left the screen");

        Escape(screen.Engine);
        Assert.True(screen.Left(), "the second Escape did not press Back");
    }

    /// <summary>
    /// The key press is only queued by the injection; the frames that follow let the game read it,
    /// react and carry out a scene load.
    /// </summary>
    private static void Escape(Engine engine)
    {
        InputSystem.Current.InjectKeyPress(Key.Escape);
        engine.RunFrames(3, 1 / 30f);
    }
}
