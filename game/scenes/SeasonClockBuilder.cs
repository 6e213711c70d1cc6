/*
 * Puts a season clock on an object of the menu and builds the two popups it can show. Build first
 * makes sure the season managers exist, then adds the clock and connects its timer line and
 * popups. The managers are found through their static instances, so later calls reuse them, while
 * the clock and popups are made anew on each call. Both popups stand on the same Overlay, which
 * returns them hidden, and their texts start empty.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The main menu's season clock: the seasons read and the active one fetched (once a run), the clock with its line
/// of time left, and the season-end and season-start popups it shows the first time the player holds 100 CP.
/// </summary>
public static class SeasonClockBuilder
{
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);
    private static readonly Color PopupColour = new(0.17f, 0.2f, 0.33f);

    /// <summary>The clock on <paramref name="holder"/>, its line <paramref name="line"/>, its popups under <paramref name="popupParent"/>.</summary>
    public static SeasonTime Build(GameObject holder, Text line, Transform popupParent)
    {
        EnsureSeasonServices();
        var clock = holder.AddComponent<SeasonTime>();
        clock.displaySeasonTimer = UITimer.On(line);
        clock.seasonEndPopUp = BuildSeasonEnd(popupParent);
        clock.seasonStartPopUp = BuildSeasonStart(popupParent);
        return clock;
    }

    /// <summary>The seasons live for the run: the first scene that needs them reads them and fetches the active one.</summary>
    public static void EnsureSeasonServices()
    {
        // The server and the client are checked separately, so if just one is missing only that
        // one is made. The seasons are imported only together with a new server.
        var server = SeasonPassServerManager.Instance;
        if (server == null)
        {
            server = new GameObject("Season Server").AddComponent<SeasonPassServerManager>();
            server.ImportSeasonPasses();
        }
        // An existing client ends the method here, so returning to the menu does not fetch the
        // season again.
        if (SeasonPassClientManager.Instance != null) return;
        var client = new GameObject("Season Client").AddComponent<SeasonPassClientManager>();
        client.FetchActiveSeasonPassFromServer(server);
        // Must follow the fetch: seasonHasChanged is read at this point, after the active season
        // has been brought in.
        client.PopulateClaimRewardsListSeasonPass(SeasonPassClientManager.seasonHasChanged);
    }

    private static Text Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var t = UiFactory.Text(parent, name, "", at, size, fontSize);
        t.Color = colour;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Returns the dimmed root, which shows or hides the whole popup, and the panel that its
    /// contents go into. The root is already off, so the popup component is added to an inactive
    /// object.
    /// </summary>
    private static (GameObject Root, Transform Panel) Overlay(Transform root, string name, Vector2 size, int sortingOrder)
    {
        var dim = UiFactory.Image(root, name, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.72f));
        dim.RectTransform.Stretch(0, 0, 0, 0);
        // With a canvas of its own and overridden sorting, the popup is ordered by the number its
        // class gives and not by its place under the parent.
        var own = dim.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = sortingOrder;
        var panel = UiFactory.Image(dim.Transform, "Panel", Vector2.Zero, size, PopupColour, UiSprites.Panel);
        // Added before the bounce, which is handed this group. Both sit on the panel, so the
        // bounce works on the panel and not on the dimmed background.
        panel.GameObject.AddComponent<CanvasGroup>();
        var bounce = panel.GameObject.AddComponent<RewardBounce>();
        bounce.canvasGroup = panel.GameObject.GetComponent<CanvasGroup>();
        dim.GameObject.SetActive(false);
        return (dim.GameObject, panel.Transform);
    }

    private static SeasonEndPopUp BuildSeasonEnd(Transform root)
    {
        var (o, p) = Overlay(root, "Season End", new Vector2(900, 560), SeasonEndPopUp.SORTING_ORDER);
        var popup = o.AddComponent<SeasonEndPopUp>();
        popup.title = Label(p, "Title", new Vector2(0, 210), new Vector2(860, 70), 48, Gold);
        popup.rewardTitle = Label(p, "Reward Title", new Vector2(0, 120), new Vector2(860, 50), 32, Color.White);
        var icon = UiFactory.Image(p, "Player Icon", new Vector2(0, 0), new Vector2(150, 150), new Color(0.55f, 0.75f, 1f), UiSprites.Panel);
        icon.RaycastTarget = false;
        popup.playerIconName = Label(p, "Icon Name", new Vector2(0, -110), new Vector2(860, 50), 30, Gold);
        // The click action is empty, so the button closes nothing until a listener is added
        // through closeButton. The same holds for the season-start popup.
        popup.closeButton = MenuLayout.Button(p, "Close", "STORE_CLOSE", new Vector2(0, -210), () => { }, MenuLayout.BackColor, new Vector2(300, 90));
        BackKeyTarget.On(popup.closeButton.GameObject);
        return popup;
    }

    private static SeasonStartPopUp BuildSeasonStart(Transform root)
    {
        var (o, p) = Overlay(root, "Season Start", new Vector2(900, 560), SeasonStartPopUp.SORTING_ORDER);
        var popup = o.AddComponent<SeasonStartPopUp>();
        popup.subtitleSeason = Label(p, "Season", new Vector2(0, 210), new Vector2(860, 70), 48, Gold);
        popup.cpNewSeason = Label(p, "Score", new Vector2(0, 110), new Vector2(860, 50), 32, Color.White);
        popup.StartSeasonText = Label(p, "League", new Vector2(0, 50), new Vector2(860, 50), 32, Color.White);
        popup.SeasonEndTimeText = Label(p, "Time Text", new Vector2(0, -30), new Vector2(860, 40), 28, new Color(0.75f, 0.85f, 1f));
        // The timer is wrapped round a label just like the clock's own line in Build, so the popup
        // counts in a text of its own.
        popup.uiTimer = UITimer.On(Label(p, "Timer", new Vector2(0, -80), new Vector2(860, 50), 36, Gold));
        popup.closeButton = MenuLayout.Button(p, "Close", "STORE_CLOSE", new Vector2(0, -210), () => { }, MenuLayout.BackColor, new Vector2(300, 90));
        BackKeyTarget.On(popup.closeButton.GameObject);
        return popup;
    }
}
