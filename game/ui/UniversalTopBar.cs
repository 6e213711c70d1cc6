/*
 * Fills the menu's top strip along two paths. Start reads profile and inventory in full, and from
 * OnEnable to OnDisable the change events pass in single changes; experience alone is polled in
 * Update. Both paths end in the same helpers, Spin, ShowLevel, ShowPlayerIcon and ShowLeague.
 * Start must call configureUI before configureCPProgressBar, because the first counts up from the
 * previous competitive points and the second then overwrites them with the current ones.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The strip at the top of the main menu: level, player icon, league, coins, gems and the competitive
/// points with their bar toward the next league. It follows the profile and inventory through their
/// change events and counts every change on screen; after a race the points' gain shows as the gap
/// between the bar's two fills for 2 s, while icons fly from the hero to the bar.
/// </summary>
public sealed class UniversalTopBar : Menu
{
    public const float NUMBER_SPIN_DURATION = 1.25f;
    public const float BAR_TWEEN_DURATION = 0.75f;
    public const float PREVIOUS_FILL_DELAY = 2f;

    public GameObject? topBar;
    public Text? playerLevelText;
    public Text? softCurrencyAmountText;
    public Text? hardCurrencyAmountText;
    public RectTransform? softCurrencyPanel;
    public RectTransform? hardCurrencyPanel;
    /// <summary>The coin and gem icons, bumped whenever currency is added.</summary>
    public UIBounceEffect? softCurrencySkeleton;
    public UIBounceEffect? hardCurrencySkeleton;
    public Image? cPProgressBarNewCP;
    public Image? cPProgressBarPreviousCP;
    public Vector2 startingFillCPWidth;
    public Vector2 endingFillCPWidth;
    public Text? numberOfCompetitivePoints;
    public Image? leagueIcon;
    public Image? playerIcon;
    public AnimateSprites? m_animateSprites;
    public Transform? heroSpawnLocation;

    private Tween? newBarTween;
    private Tween? previousBarTween;
    /// <summary>
    /// Experience at the last ShowLevel; null until then, so the first Update that finds a profile
    /// writes the level.
    /// </summary>
    private int? shownXP;

    public static UniversalTopBar? Instance => SingleInstance<UniversalTopBar>.Current;

    // The base class is taken by the menus: the single-instance rule is claimed by hand.
    protected override void Awake() => SingleInstance<UniversalTopBar>.Claim(this, SecondCopy.LaterRemovesItself);

    protected override void OnDestroy() => SingleInstance<UniversalTopBar>.Release(this);

    protected override void OnEnable()
    {
        PlayerProfile.playerProfileChanged += PlayerProfileChanged;
        PlayerInventory.playerInventoryChangedNew += PlayerInventoryChangedNew;
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.HERO_SELECTION_COMPLETED && Profile is { } p)
            ShowPlayerIcon(p.getPlayerIconId());
    }

    protected override void Start()
    {
        configureUI();
        configureCPProgressBar();
    }

    // Experience has no change event: the level follows it here, so a level gained while the menu is up shows at once.
    protected override void Update()
    {
        if (Profile is { } p && p.getTotalXPEarned() != shownXP) ShowLevel(p);
    }

    protected override void OnDisable()
    {
        // Both events are static and would keep calling a disabled bar if these handlers stayed
        // on.
        PlayerProfile.playerProfileChanged -= PlayerProfileChanged;
        PlayerInventory.playerInventoryChangedNew -= PlayerInventoryChangedNew;
        KillTweens();
    }

    /// <summary>
    /// Read from the game manager at each use and not cached, so a replaced profile is picked up;
    /// null means there is none yet, and callers then skip their part.
    /// </summary>
    private static PlayerProfile? Profile => GameManager.Instance.playerProfile;

    private static PlayerInventory? Inventory => GameManager.Instance.playerInventory;

    public void showTopBar(bool show) => topBar?.SetActive(show);

    public void configureUI()
    {
        // Without the coin text the whole setup is skipped, level, icon and league included.
        if (softCurrencyAmountText == null) return;
        if (Inventory is { } inventory)
        {
            softCurrencyAmountText.Value = UISpinNumber.FormatWhole(inventory.getCoinBalance());
            if (hardCurrencyAmountText != null) hardCurrencyAmountText.Value = UISpinNumber.FormatWhole(inventory.getGemBalance());
        }
        // Checked apart from the inventory, so the balances show even when there is no profile.
        if (Profile is not { } profile) return;
        ShowLevel(profile);
        ShowPlayerIcon(profile.getPlayerIconId());
        ShowLeague(profile.getCurrentLeague());
        Spin(numberOfCompetitivePoints, profile.getPreviousCompetitivePoints(), profile.getCompetitivePoints());
    }

    public void configureCPProgressBar()
    {
        if (Profile is not { } profile || ILeagues.Instance is not { } leagues) return;
        var cp = profile.getCompetitivePoints();
        var prev = profile.getPreviousCompetitivePoints();
        var league = profile.getCurrentLeague();
        var top = leagues.getPointsRequired(League.Diamond4);
        // From Diamond4's requirement upward there is no next league to fill toward, so both fills
        // are set to full width at once, with no tween and no flying icons.
        if (cp >= top)
        {
            if (cPProgressBarNewCP != null) cPProgressBarNewCP.RectTransform.SizeDelta = endingFillCPWidth;
            if (cPProgressBarPreviousCP != null) cPProgressBarPreviousCP.RectTransform.SizeDelta = endingFillCPWidth;
            // Keeps the next visit from counting up again from a stale value.
            if (prev != cp) profile.SetPreviousCP(cp);
            return;
        }
        if (cPProgressBarNewCP == null || cPProgressBarPreviousCP == null) return;
        var (low, high) = Bounds(leagues, league);
        var newSize = FillSize(cp, low, high);
        var previousSize = FillSize(prev, low, high);
        // The back fill jumps to the old points while the front one moves to the new points; the
        // stretch between them is the gain.
        cPProgressBarPreviousCP.RectTransform.SizeDelta = previousSize;
        var front = cPProgressBarNewCP.RectTransform;
        newBarTween = Tweens.To(() => front.SizeDelta, v => front.SizeDelta = v, newSize, BAR_TWEEN_DURATION).SetTarget(front);
        // Icons fly only for a gain. With no main camera the projected point is zero, and they
        // start at (0, 275).
        if (prev < cp && heroSpawnLocation != null && m_animateSprites != null)
        {
            var screen = Camera.Main?.WorldToScreenPoint(heroSpawnLocation.Position) ?? Vector3.Zero;
            m_animateSprites.startScreenPoint = new Vector2(screen.X, screen.Y + 275f);
            m_animateSprites.play();
        }
        // Stored only after prev has served the back fill and the gain test. A later call with
        // unchanged points then finds prev equal to cp, so it shows no gap and plays no icons.
        profile.SetPreviousCP(cp);
        StartRoutine(GrowPreviousFill(newSize));
    }

    /// <summary>The points of a league and of the next one (Diamond4 at the top).</summary>
    public static (int Low, int High) Bounds(ILeagues leagues, League league)
    {
        var low = leagues.getPointsRequired(league);
        // The step to the next league stops at Diamond4. For Diamond4 itself low and high are
        // therefore equal, a case FillSize has to handle.
        var next = (int)league + 1 > (int)League.Diamond4 ? League.Diamond4 : league + 1;
        return (low, leagues.getPointsRequired(next));
    }

    public Vector2 FillSize(int value, int low, int high)
    {
        // With bounds 1000 and 1500, 1200 points give 200 / 500 = 0.4 of the way between the two
        // sizes. The cast avoids integer division, which would give 0 for every value below high.
        // Points under the league's low, as after a promotion, clamp to 0, and an empty range
        // gives 0 instead of dividing by zero.
        var t = high > low ? Math.Clamp((value - low) / (float)(high - low), 0f, 1f) : 0f;
        return Vector2.Lerp(startingFillCPWidth, endingFillCPWidth, t);
    }

    private IEnumerator GrowPreviousFill(Vector2 size)
    {
        yield return Wait.Seconds(PREVIOUS_FILL_DELAY);
        // The image is tested again because it may have gone during the wait.
        if (cPProgressBarPreviousCP == null) yield break;
        var back = cPProgressBarPreviousCP.RectTransform;
        previousBarTween = Tweens.To(() => back.SizeDelta, v => back.SizeDelta = v, size, BAR_TWEEN_DURATION).SetTarget(back);
    }

    public void KillTweens()
    {
        newBarTween?.Kill();
        previousBarTween?.Kill();
        // Also drops a GrowPreviousFill still in its delay, which would otherwise start a new
        // tween after the two above were killed.
        StopAllRoutines();
    }

    public void PlayerInventoryChangedNew(PlayerInventoryEvent eventType, int previousValue, int newValue)
    {
        switch (eventType)
        {
            case PlayerInventoryEvent.Coin_Changed:
                // The count starts at the event's previous value, not at the number on screen, so
                // a change arriving in mid-count restarts it from there.
                Spin(softCurrencyAmountText, previousValue, newValue);
                if (newValue > previousValue) softCurrencySkeleton?.scaleUp();
                break;
            case PlayerInventoryEvent.Gem_Balance_Changed:
                Spin(hardCurrencyAmountText, previousValue, newValue);
                if (newValue > previousValue) hardCurrencySkeleton?.scaleUp();
                break;
        }
    }

    public void PlayerProfileChanged(PlayerProfileEvent eventType, int previousValue, int newValue)
    {
        switch (eventType)
        {
            case PlayerProfileEvent.Player_Icon_Changed:
                ShowPlayerIcon(newValue);
                break;
            case PlayerProfileEvent.League_Changed:
                // The league is read from the profile; the event's own values are not used.
                if (Profile is { } p) ShowLeague(p.getCurrentLeague());
                break;
            case PlayerProfileEvent.Competitive_Points_Changed:
                // Only the number follows this event; the fills move when configureCPProgressBar
                // runs.
                Spin(numberOfCompetitivePoints, previousValue, newValue);
                break;
        }
    }

    private static void Spin(Text? text, int from, int to)
    {
        // The two flags let the number count down as well as up and keep it whole. A text without
        // a UISpinNumber gets the final value at once.
        if (text?.GetComponent<UISpinNumber>() is { } spin) spin.spinNumber("{0}", from, to, NUMBER_SPIN_DURATION, false, true);
        else if (text != null) text.Value = UISpinNumber.FormatWhole(to);
    }

    private void ShowLevel(PlayerProfile profile)
    {
        // Noted even when there is no level text, or Update would come back here every frame.
        shownXP = profile.getTotalXPEarned();
        if (playerLevelText != null) playerLevelText.Value = profile.getLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowPlayerIcon(int id) => MenuArt.ShowPlayerIcon(playerIcon, id, IProgression.Instance?.getPlayerIconSpriteByUniqueId(id)?.icon);

    private void ShowLeague(League league) => MenuArt.ShowLeague(leagueIcon, league, ILeagues.Instance?.getIconPerLeague(league, false));
}
