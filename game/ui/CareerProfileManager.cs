/*
 * Fills the career screen from the GameManager's profile, statistics, heroes and deck, and from
 * the league, progression and emote services. Start fills everything, while OnEnable refreshes
 * just the emotes and the icon, the other values staying as Start or a direct call to a Configure
 * method left them. Both bars work alike: progress between a lower and an upper bound becomes a
 * fraction from 0 to 1, which blends between two sizes set on the component. Unset texts and
 * missing services are tolerated, mostly by showing zero or a default.
 */
using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The career profile: name, icon and league, the level with its experience bar, the competitive points
/// with their bar toward the next league, the lifetime statistics and the four equipped emotes.
/// </summary>
public sealed class CareerProfileManager : Menu
{
    public const int NUMBER_EMOTES_DISPLAYED = 4;

    public Text? leagueText;
    public Image? playerIcon;
    public Image? playerLeagueIcon;
    public Text? playerNameText;
    public Text? playerLevel;
    public Text? playerExpValue;
    public Image? xpFill;
    /// <summary>
    /// Despite the name this is a size: ConfigureXP blends from it to endingFillPosition and writes
    /// the result to the fill's SizeDelta.
    /// </summary>
    public Vector2 startingFillPosition;
    public Vector2 endingFillPosition;
    public Text? playerCPValue;
    public Image? cPProgressBar;
    public Vector2 startingFillCPWidth;
    public Vector2 endingFillCPWidth;
    public Text? highestLeagueReached;
    public Text? highestCPReached;
    public Text? completedRaces;
    public Text? winRate;
    public Text? victories;
    public Text? eliminations;
    public Text? mostPlayedHero;
    public Text? favoriteCard;
    public Text? distanceRan;
    public Text? perfectRaces;
    public Text? deaths;
    public Text? winStreak;
    public Text? bestWinStreak;
    public SkeletonAnimation?[] emotes = new SkeletonAnimation?[NUMBER_EMOTES_DISPLAYED];
    public Text?[] emoteNames = new Text?[NUMBER_EMOTES_DISPLAYED];
    public GameObject? statisticsPanel;
    public GameObject? playerIconsPanel;

    private static PlayerProfile? Profile => GameManager.Instance.playerProfile;

    protected override void OnEnable()
    {
        ConfigureEmotes();
        UpdateProfilAvatar();
    }

    protected override void Start()
    {
        ActivityIndicator.Stop();
        if (Profile is { } p)
        {
            if (leagueText != null) leagueText.Value = LeagueName(p.getCurrentLeague());
            UpdateProfilAvatar();
            MenuArt.ShowLeague(playerLeagueIcon, p.getCurrentLeague(), ILeagues.Instance?.getIconPerLeague(p.getCurrentLeague(), false));
            if (playerNameText != null) playerNameText.Value = p.getUserName();
        }
        ConfigureXP();
        ConfigureCPProgressBar();
        ConfigureStats();
        ConfigureEmotes();
    }

    /// <summary>
    /// The key is built from the enum's number, so a league with value 7 reads "LEAGUE_7".
    /// Renumbering League would therefore change which text each league shows.
    /// </summary>
    private static string LeagueName(League league) => LocalizationManager.Instance.getText("LEAGUE_" + (int)league);

    public void UpdateProfilAvatar()
    {
        if (Profile is not { } p) return;
        var id = p.getPlayerIconId();
        MenuArt.ShowPlayerIcon(playerIcon, id, IProgression.Instance?.getPlayerIconSpriteByUniqueId(id)?.icon);
    }

    public void ConfigureXP()
    {
        // The level text gates the whole method: without it the experience text and the bar are
        // not updated either.
        if (playerLevel == null || Profile is not { } p) return;
        var level = p.getLevel();
        var xp = p.getTotalXPEarned();
        playerLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var progression = IProgression.Instance;
        // The totals are cumulative: the requirement of the current level is the upper bound and
        // that of the level before is the lower one. Level 1 has no level before it and starts
        // from 0.
        var upper = progression?.getTotalXPRequired(level) ?? 0;
        var lower = level > 1 ? progression?.getTotalXPRequired(level - 1) ?? 0 : 0;
        if (playerExpValue != null) playerExpValue.Value = $"{NumberFormat.Grouped(xp)} / {NumberFormat.Grouped(upper)}";
        if (xpFill == null) return;
        // With bounds 1000 and 1500 and 1200 points earned, t is 200 / 500 = 0.4. The top level
        // always shows a full bar, and equal or reversed bounds give 0, which avoids dividing by
        // zero. The float cast keeps the division from being cut to a whole number.
        var t = level >= IProgression.MAX_LEVEL ? 1f : upper > lower ? Math.Clamp((xp - lower) / (float)(upper - lower), 0f, 1f) : 0f;
        xpFill.RectTransform.SizeDelta = Vector2.Lerp(startingFillPosition, endingFillPosition, t);
    }

    public void ConfigureCPProgressBar()
    {
        if (Profile is not { } p || ILeagues.Instance is not { } leagues) return;
        var cp = p.getCompetitivePoints();
        // The requirement of Diamond4 serves as the end of the scale: from there on the bar is
        // full whatever the current league's bounds are.
        var top = leagues.getPointsRequired(League.Diamond4);
        var (low, next) = UniversalTopBar.Bounds(leagues, p.getCurrentLeague());
        if (playerCPValue != null) playerCPValue.Value = $"{NumberFormat.Grouped(cp)} / {NumberFormat.Grouped(next)}";
        if (cPProgressBar == null) return;
        // For example, 350 points between bounds 300 and 500 give 50 / 200 = 0.25. Points below
        // the league's lower bound are clamped to an empty bar.
        var t = cp >= top ? 1f : next > low ? Math.Clamp((cp - low) / (float)(next - low), 0f, 1f) : 0f;
        cPProgressBar.RectTransform.SizeDelta = Vector2.Lerp(startingFillCPWidth, endingFillCPWidth, t);
    }

    public void ConfigureStats()
    {
        var s = GameManager.Instance.playerStatistics;
        // Without statistics each counter reads 0, so the screen still fills in completely.
        int Stat(StatisticDataType type) => s?.getStatisticData(type) ?? 0;
        Set(highestLeagueReached, LeagueName(Profile?.getHighestLeague() ?? League.Tutorial));
        Set(highestCPReached, StatisticText.Count(Stat(StatisticDataType.HIGHEST_COMPETITIVE_POINTS)));
        Set(completedRaces, StatisticText.Count(Stat(StatisticDataType.RACES_COMPLETED)));
        Set(victories, StatisticText.Count(Stat(StatisticDataType.RACES_WON)));
        // Counts the races not won: abandoned plus completed, minus won. With 3 abandoned, 40
        // completed and 12 won it shows 31. Math.Abs keeps the figure from being negative if the
        // counters disagree.
        Set(eliminations, StatisticText.Count(Math.Abs(Stat(StatisticDataType.RACES_ABANDONED) + Stat(StatisticDataType.RACES_COMPLETED) - Stat(StatisticDataType.RACES_WON))));
        // Shows the enum's own name in capitals, not a localized text, with CALUM when there is no
        // hero data.
        Set(mostPlayedHero, (GameManager.Instance.playerHeroes?.GetFavoriteHero() ?? HeroName.CALUM).ToString().ToUpperInvariant());
        Set(favoriteCard, StatisticText.FavoriteCard(GameManager.Instance.playerDeck));
        Set(distanceRan, StatisticText.Distance(Stat(StatisticDataType.DISTANCE_TRAVELED_LIFETIME)));
        Set(perfectRaces, StatisticText.Count(Stat(StatisticDataType.PERFECT_RACES_LIFETIME)));
        Set(deaths, StatisticText.Count(Stat(StatisticDataType.DEATHS_LIFETIME)));
        Set(winStreak, StatisticText.Count(Stat(StatisticDataType.CURRENT_WIN_STREAK)));
        Set(bestWinStreak, StatisticText.Count(Stat(StatisticDataType.BEST_WIN_STREAK_LIFETIME)));
        Set(winRate, StatisticText.WinRate(s));
    }

    /// <summary>The equipped emotes in slot order, each with its localized name; an empty slot shows neither picture nor name.</summary>
    public void ConfigureEmotes()
    {
        var catalogue = IEmoteCatalogue.Instance;
        var equipped = catalogue?.GetEmoteDatasEquipped() ?? [];
        // Bounded by the views actually set as well as by the constant, since the array can be
        // given another length. Slots past the last equipped emote get null and are blanked.
        for (var i = 0; i < NUMBER_EMOTES_DISPLAYED && i < emotes.Length; i++)
        {
            var emote = i < equipped.Count ? equipped[i] : null;
            if (i < emoteNames.Length) Set(emoteNames[i], emote == null ? "" : IEmoteCatalogue.LocalizedName(emote.name));
            // The name has been written by now, so a slot without a view still shows its text.
            if (emotes[i] is not { } view) continue;
            // Cleared before anything else, so an emote drawn by an earlier call does not linger
            // when the slot is refilled or emptied.
            view.Clear();
            view.GameObject.SetActive(emote != null);
            if (emote == null) continue;
            // The catalogue draws the emote's face on the view's picture and plays its idle animation once.
            if (catalogue != null) catalogue.ShowEmote(view, emote, "Idle", false);
            else
            {
                view.Material = emote.material;
                view.SkeletonData = emote.skeletonDataAsset;
            }
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
