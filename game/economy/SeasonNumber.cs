/*
 * Shows the active season on a panel whose texts and reward rows are supplied from outside. Start
 * fills everything once through Show, and Update afterwards refreshes only the time left. A claim
 * or CP change made while the panel is up therefore appears in the rows only after another call to
 * Show.
 */
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The season pass panel: the season's number and texts, the time left, and its rewards with their claimed state.</summary>
public sealed class SeasonNumber : Behaviour
{
    public Text? seasonNumberText;
    public Text? descriptionSeason;
    public Text? seasonPopUpLine2;
    public Text? timeLeftText;
    public UITimer? timeLeft;
    public int seasonNumber = 1;
    /// <summary>
    /// rewardRows[i], rewardBands[i] and the season's rewards[i] belong together, so the lists must
    /// keep the same order.
    /// </summary>
    public readonly List<Text> rewardRows = [];
    public readonly List<GameObject> rewardBands = [];

    private static string T(string key) => LocalizationManager.Instance.getText(key);

    protected override void Start() => Show();

    /// <summary>The time left of the active season, from the season clock when one runs (the main menu's), else from the season's end date.</summary>
    protected override void Update()
    {
        if (timeLeftText == null) return;
        // The clock's season is preferred, and the client manager's serves where no SeasonTime
        // runs or it has no season.
        var season = SeasonTime.Instance?.activeSeasonPass ?? SeasonPassClientManager.Instance?.GetActiveSeasonPass();
        if (season == null)
        {
            timeLeftText.Value = T("SEASON_NONE_ACTIVE");
            return;
        }
        // Made on the first frame that has a season, unless a timer was already assigned, and then
        // reused.
        timeLeft ??= UITimer.On(timeLeftText);
        timeLeft.SetPrefix(string.Format(GameCulture.EnUs, T("SEASON_END_MAIN_MENU"), season.seasonNumber));
        timeLeft.UpdateTimer(SeasonTime.Instance is { } clock ? clock.timeRemainingBeforeSeasonEnd : SeasonTime.TimeLeft(season, TimeManager.GetCurrentTime()));
    }

    public void Show()
    {
        var season = SeasonPassClientManager.Instance?.GetActiveSeasonPass();
        // Without an active season the field keeps its value, 1 at first, so the headings still
        // show a number.
        seasonNumber = season?.seasonNumber ?? seasonNumber;
        if (seasonNumberText != null) seasonNumberText.Value = string.Format(GameCulture.EnUs, T("BOUNTY_ROAD_SEASON_NUMBER"), seasonNumber);
        if (descriptionSeason != null) descriptionSeason.Value = string.Format(GameCulture.EnUs, T("BOUNTY_ROAD_SEASON_PASS_DESCRIPTION"), seasonNumber);
        if (seasonPopUpLine2 != null) seasonPopUpLine2.Value = string.Format(GameCulture.EnUs, T("BOUNTY_ROAD_SEASON_PASS_UNLOCK_REWARD"), seasonNumber);
        var claims = PlayerDataManager.Instance?.playerRewards?.claimedRewardList ?? [];
        var cp = GameManager.Instance.playerProfile?.getCompetitivePoints() ?? 0;
        for (var i = 0; i < rewardRows.Count; i++)
        {
            var row = rewardRows[i];
            // Rows past the season's last reward get null and their band is hidden; rewards past
            // the last row are not shown.
            var reward = season != null && i < season.rewards.Count ? season.rewards[i] : null;
            if (i < rewardBands.Count) rewardBands[i].SetActive(reward != null);
            if (reward == null) continue;
            // Matched by uniqueID, not by position, because the claim list holds the bounty-road
            // claims before the season's.
            var claimed = claims.Exists(c => c.uniqueID == reward.uniqueID && c.wasClaimed);
            // Claimed outranks reached, whatever the CP. For an unclaimed reward at 4000 CP, 4000
            // counts as reached, while 3999 shows the CP needed. The colour below tests in the
            // same order.
            var state = claimed ? T("SEASON_REWARD_CLAIMED") : cp >= reward.cpsReq ? T("SEASON_REWARD_REACHED") : string.Format(GameCulture.EnUs, T("SEASON_REWARD_AT_CP"), NumberFormat.Grouped(reward.cpsReq));
            row.Value = Describe(reward) + "   " + state;
            row.Color = claimed ? new Color(0.6f, 0.65f, 0.7f) : cp >= reward.cpsReq ? new Color(0.5f, 1f, 0.55f) : Color.White;
        }
    }

    /// <summary>What a reward gives, as a short text.</summary>
    public static string Describe(Reward reward) => reward.rewardCategory switch
    {
        rewardCategory.currency => NumberFormat.Grouped(reward.quantity) + (reward.currency == Currency.hard_currency ? " <sprite=1>" : " <sprite=0>"),
        rewardCategory.lootBox => string.Format(GameCulture.EnUs, T("SEASON_REWARD_BOX"), reward.lootBoxType.ToString().Replace("LB_", "").Replace('_', ' ')),
        rewardCategory.card => "x" + reward.quantity + " " + reward.cardName,
        rewardCategory.hero => reward.heroName.ToString(),
        _ => "-",
    };
}
