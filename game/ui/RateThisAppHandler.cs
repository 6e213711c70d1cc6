using Racer.Game.Core;
using Racer.Platform.Device;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The panel that asks the player to rate the game: rate now opens the store's page and, once it opened,
/// remembers that the player rated; later counts the display, notes the time and starts the win streak afresh.
/// </summary>
public sealed class RateThisAppHandler : Behaviour
{
    public const int MAX_TIMES_DISPLAY_RATE_THIS_APP = 3;
    public const int HOURS_TO_WAIT_BEFORE_SHOWING_AGAIN = 72;
    public const int NUMBER_OF_CONSECUTIVE_WINS_NEEDED = 4;
    public const int PANEL_SORTING_ORDER = 1000;
    public const string PACKAGE_IDENTIFIER = "com.velmoor.racers";
    public const string STORE_LINK = "https://play.google.com/store/apps/details?id=" + PACKAGE_IDENTIFIER;

    public GameObject? rateThisAppPanel;

    public void displayRateThisApp()
    {
        if (rateThisAppPanel == null) return;
        rateThisAppPanel.SetActive(true);
        if (rateThisAppPanel.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = PANEL_SORTING_ORDER;
    }

    /// <summary>Opens the store's page; only a page that opened counts as rated (a failed link leaves the prompt to come again).</summary>
    public void OnClickRateThisApp()
    {
        if (WebLinks.Open(STORE_LINK) && GameManager.Instance.playerProfile is { } profile)
        {
            profile.didPlayerRateApp = true;
            profile.serializePlayerprofile(true);
        }
        else
        {
            Log.Warn("The store's page did not open; the player is not counted as having rated.");
        }
        rateThisAppPanel?.SetActive(false);
    }

    public void OnClickRateThisAppLater()
    {
        if (GameManager.Instance.playerProfile is { } profile)
        {
            profile.timesRateThisAppDisplayed++;
            profile.setLastTimeRateThisAppWasShown(TimeManager.GetCurrentTime());
            profile.resetConsecutiveWins();
        }
        rateThisAppPanel?.SetActive(false);
    }
}
