/*
 * Fills and opens the season-end popup when SeasonTime chooses it, and saves in the profile that
 * it was seen. The icon is granted here, not on closing. The close button then passes the popup to
 * SeasonTime, which hides it and opens the season-start popup.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The season-end popup: the season that ended, the season whose icon the player gets, and the icon, unlocked at once.</summary>
public sealed class SeasonEndPopUp : Behaviour
{
    public const int SORTING_ORDER = 200;

    public Text? title;
    public Text? rewardTitle;
    public Text? playerIconName;
    public Button? closeButton;

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    public void UpdateContentSeasonEnd(GameObject popUp, SeasonPass activeSeasonPass, SeasonPass lastCompletedRace, SeasonPass seasonPlayedButNotReach)
    {
        using var save = PlayerStatsManager.Instance.holdSaves();
        popUp.SetActive(true);
        if (GameManager.Instance.playerProfile is { } profile)
        {
            profile.hasAlreadySeenSeasonEnd = true;
            profile.serializePlayerprofile(true);
        }
        if (title != null) title.Value = string.Format(GameCulture.EnUs, T("SEASON_END_TITLE"), SeasonTime.EndedSeasonNumber(activeSeasonPass.seasonNumber));
        // seasonPlayedButNotReach wins when it is set (number 0 means none) and is not the active
        // season: with 3 there, 4 last completed and 5 active, season 3 gives the icon.
        var rewarded = seasonPlayedButNotReach.seasonNumber != 0 && seasonPlayedButNotReach.seasonNumber != activeSeasonPass.seasonNumber ? seasonPlayedButNotReach : lastCompletedRace;
        if (rewardTitle != null) rewardTitle.Value = string.Format(GameCulture.EnUs, T("SEASON_END_REWARD"), rewarded.seasonNumber);
        var icon = rewarded.playerIconID;
        if (playerIconName != null) playerIconName.Value = T("PLAYER_ICON_" + icon);
        // A season without a known icon carries -1, which unlocks nothing.
        if (GameManager.Instance.playerIcons is { } icons && icon >= 0)
        {
            icons.unlockPlayerIcon(icon);
            icons.serializePlayerIcons(true);
        }
        // Old listeners go first, or a second call would make one click run the handler twice.
        closeButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.AddListener(() => SeasonTime.Instance?.DisplayPopUpSeasonStart(popUp));
    }
}
