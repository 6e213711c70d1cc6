/*
 * Shows one stretch of the bounty road on the canvas and lets the player claim its reward.
 * InitializeVisuals loads a dot's data and resets its state; UpdateDotForCompetitivePoints must
 * follow, since it sets the fill, colours, scales and claim marker from the points held by
 * SagaMap. A tap goes to ClaimReward, which either opens a popup or locks the camera's
 * interactions, focuses on the dot and runs GrantReward; FocusOnNextUnclaimedReward ends that
 * chain and gives the interactions back. LateUpdate keeps the dot over its world position. The
 * panel tweens are held in fields so that KillTweens can stop them together.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.BountyRoad;

/// <summary>
/// One dot of the bounty road: it fills as the road's points pass it, carries a reward (dark while
/// ahead, light once reached, enlarged with a pulse when it is the next to claim, faded once claimed)
/// or, at a league threshold, that league's badge. It stands over its road cell on the screen.
/// </summary>
public sealed class SagaMapDot : Behaviour
{
    public delegate void AnalyticsTrackRewards(AnalyticsUtilities.AnalyticsRewards record, AnalyticsUtilities.EventAction action);

    /// <summary>Raised once for each bounty-road reward claimed.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards { add => _analyticsTrackRewards.Add(value); remove => _analyticsTrackRewards.Remove(value); }

    /// <summary>
    /// The public event's add and remove forward here. The list is static, so it outlives the dots,
    /// and a subscriber stays in it until it removes itself.
    /// </summary>
    private static readonly EngineEvent<AnalyticsTrackRewards> _analyticsTrackRewards = new();

    public static readonly Color PastColor = new(0.95f, 0.75f, 0.25f);
    public static readonly Color CurrentColor = new(1f, 0.92f, 0.45f);
    public static readonly Color PastLeagueColor = new(0.45f, 0.8f, 1f);
    public static readonly Color CurrentLeagueColor = new(0.7f, 0.95f, 1f);
    public static readonly Color DarkColor = new(0.16f, 0.18f, 0.26f);
    public static readonly Color LightColor = new(0.98f, 0.96f, 0.88f);
    /// <summary>The light background of a league badge the road has reached.</summary>
    public static readonly Color LeagueLightColor = new(0.22f, 0.5f, 0.82f);

    /// <summary>
    /// Alpha of the dark background of a panel still ahead; the next one in line gets the stronger
    /// 0.8 below, so it stands out from those further on.
    /// </summary>
    public const float _darkBackgroundTransparency = 0.6f;
    public const float _darkBackgroundNextTransparency = 0.8f;
    public const float _smallerPanelScaleMultiplier = 0.8f;
    /// <summary>
    /// Applied to the reward's picture and not to its panel, whose own scale is kept in
    /// _rewardPanelScale.
    /// </summary>
    public const float _claimableScale = 1.35f;
    public const float _defaultPanelsScale = 1f;
    public const float PANEL_TWEEN_DURATION = 0.25f;
    public const float PANEL_SHRINK_DURATION = 0.1f;
    /// <summary>A road cell's width in the dot's own units: the dot is laid out for 108 units a cell (a 720-pixel window at the first zoom).</summary>
    public const float CANVAS_UNITS_PER_CELL = 108f;

    public RectTransform? _rect;
    public Transform? _dotSprites;
    public Image? _dotCircle;
    public Image? _dotFill;
    public GameObject? _currentDot;
    public GameObject? _rewardPanel;
    public RectTransform? _rewardContent;
    public Image? _rewardPanelBackgroundImage;
    public Image? _rewardPanelForegroundImage;
    public Text? _rewardText;
    public GameObject? _rewardClaimed;
    public GameObject? _rewardLocked;
    public GameObject? _claimMe;
    public GameObject? _leaguePanel;
    public Image? _leaguePanelBackgroundImage;
    public Image? _leaguePanelOutlineImage;
    public Image? _leaguePanelBackgroundNoiseImage;
    public Image? _leaguePanelForegroundImage;
    public Text? _leagueText;
    public GameObject? _leaguePanelDemotionDangerImage;
    public SagaMapDotFilledByCpAnimation? _dotFilledByCpAnimation;

    /// <summary>
    /// The first point of the dot's range: it covers this value up to, but not including, this
    /// value plus COMPETITIVE_POINTS_PER_DOT.
    /// </summary>
    public int _dotStartCompetitivePoints;
    public LeaguesData.SectorData? _league;
    public LeaguesData.SectorData? _nextLeague;
    public Reward? _normalReward;
    public Reward? _seasonPassReward;
    public Reward? _challengeReward;
    /// <summary>
    /// The one reward shown, picked in InitializeVisuals from the three above; null means the dot
    /// has no reward panel.
    /// </summary>
    public Reward? _dotReward;
    public bool _wasRewardClaimed;
    /// <summary>
    /// Worked out again by each UpdateRewardPanel; ClaimReward reads it to choose between granting
    /// and opening the details, so it is as fresh as the last update.
    /// </summary>
    public bool _canRewardBeClaimed;
    public bool _isRewardLocked;
    public bool _isChallengeDot;
    public bool _isInLeague;
    /// <summary>
    /// True from InitializeVisuals to the end of the next update. While it is set, panels jump to
    /// their scale and no promotion flourish plays, so a dot given new data doesn't animate from
    /// its former look.
    /// </summary>
    public bool _dotInfoWasJustRenewed;
    public Color _pastOrCurrentLeagueColor = LeagueLightColor;
    /// <summary>
    /// The scale the panel should rest at, not the one it has now; a popup's closing action reads
    /// it to know how far to grow back.
    /// </summary>
    public float _rewardPanelScale = _defaultPanelsScale;
    public float _leaguePanelScale = _defaultPanelsScale;
    public Vector3 _rewardPanelInitialPosition;
    public Vector3 _rewardContentInitialPosition;
    private Tween? _rewardOrLeaguePanelTween;
    private Tween? _leaguePanelSequence;
    /// <summary>
    /// Shared by the reward panel and the league badge: while it runs, updates leave the scale of
    /// both alone.
    /// </summary>
    private Tween? _showPopupTween;
    /// <summary>
    /// Whether the badge was light after the last update; the change from dark to light is what
    /// sets off the flourish.
    /// </summary>
    private bool _leagueBackgroundLight;
    private Vector3 _worldPosition;

    public Vector3 WorldPosition => _worldPosition;

    /// <summary>The promotion flourish or a scale change of the league badge is playing.</summary>
    public bool LeaguePanelAnimating => _leaguePanelSequence is { IsActive: true };

    public void Place(Vector3 world)
    {
        // The position is stored before the dot is activated, and FollowCamera runs at once, so
        // the dot needn't wait for LateUpdate to leave its former place.
        _worldPosition = world;
        GameObject.SetActive(true);
        FollowCamera();
    }

    /// <summary>Remembers where the panel and its content rest, for the claim marker's moves to return to.</summary>
    public void RecordInitialPositions()
    {
        // Call this while the claim marker is still: a position read in mid-hop would become the
        // place the panel returns to. Without a call both positions stay at zero.
        if (_rewardPanel != null) _rewardPanelInitialPosition = _rewardPanel.Transform.LocalPosition;
        if (_rewardContent != null) _rewardContentInitialPosition = _rewardContent.Transform.LocalPosition;
    }

    public void InitializeVisuals(SagaMapPattern.SagaMapDotInfo info)
    {
        _dotInfoWasJustRenewed = true;
        // Stops tweens begun for the former data, which would otherwise go on scaling the panels,
        // and turns the badge upright again.
        KillTweens();
        SetFillOrientation(info.m_direction);
        _dotStartCompetitivePoints = info.m_dotStartCompetitivePoints;
        _league = info.m_league;
        _nextLeague = info.m_nextLeague;
        _normalReward = info.m_normalReward;
        _seasonPassReward = info.m_seasonPassReward;
        _challengeReward = info.m_challengeReward;
        _isChallengeDot = info.m_isChallengeDot;
        // Tests the end of the dot's range, not its start, so a dot that leads up to a threshold
        // is judged by the points reached on leaving it.
        _isInLeague = LeagueManager.IsInLeague(_dotStartCompetitivePoints + SagaMap.COMPETITIVE_POINTS_PER_DOT);
        _dotReward = null;
        _wasRewardClaimed = false;
        _leaguePanel?.SetActive(IsLeagueTransitionDot());
        if (IsLeagueTransitionDot())
        {
            if (_leagueText != null) _leagueText.Value = LocalizationManager.Instance.getText("LEAGUE_" + (int)_nextLeague!.league);
            if (_leaguePanelForegroundImage != null)
            {
                _leaguePanelForegroundImage.Sprite = _nextLeague!.iconLeagueNoBackground;
                _leaguePanelForegroundImage.GameObject.SetActive(_nextLeague.iconLeagueNoBackground != null);
            }
        }
        // A reward on a league threshold stays shown beside the badge, so it can still be claimed.
        var rewards = PlayerDataManager.Instance?.playerRewards;
        if (_normalReward != null || _seasonPassReward != null)
        {
            // The normal reward wins over the season-pass one, and the challenge reward is used
            // when both are null. Claimed state is looked up just for the first two; without
            // player data the reward counts as unclaimed.
            _dotReward = _normalReward ?? _seasonPassReward;
            _wasRewardClaimed = rewards?.WasRewardClaimed(_dotReward!.uniqueID) ?? false;
        }
        else _dotReward = _challengeReward;
        _rewardPanel?.SetActive(_dotReward != null);
        if (_dotReward != null) SagaMapRewardLook.Apply(_dotReward, _rewardPanelForegroundImage, _rewardText);
    }

    /// <summary>The fill runs along the road: from the left, the right, the bottom or the top; other steps leave it.</summary>
    public void SetFillOrientation(RoadCell direction)
    {
        if (_dotFill == null) return;
        (FillMethod Method, int Origin)? fill = (direction.x, direction.y) switch
        {
            (1, 0) => (FillMethod.Horizontal, 0),
            (-1, 0) => (FillMethod.Horizontal, 1),
            (0, 1) => (FillMethod.Vertical, 0),
            (0, -1) => (FillMethod.Vertical, 1),
            _ => null,
        };
        if (fill is not { } f) return;
        _dotFill.FillMethod = f.Method;
        _dotFill.FillOrigin = f.Origin;
    }

    /// <summary>
    /// The threshold must equal the end of the range exactly. If a dot spanned 10 points, the one
    /// starting at 90 would carry the badge of a league that needs 100; a threshold of 95 would
    /// give no badge.
    /// </summary>
    public bool IsLeagueTransitionDot() => _nextLeague != null && _nextLeague.pointsRequired == _dotStartCompetitivePoints + SagaMap.COMPETITIVE_POINTS_PER_DOT;

    public Reward? GetDotReward() => _dotReward;

    /// <summary>Whether the reward on this dot can be claimed now: reached, the next in the claim list, and not claimed.</summary>
    public static bool IsClaimable(Reward reward, bool wasClaimed, int reachedCompetitivePoints, PlayerRewards? rewards) =>
        !wasClaimed && reachedCompetitivePoints >= reward.cpsReq && rewards?.firstUnclaimedReward is { } first && first.uniqueID == reward.uniqueID;

    public void UpdateDotForCompetitivePoints(bool introCpIncreasing)
    {
        var map = SagaMap.Instance;
        if (map == null) return;
        var r = map.m_sagaMapCompetitivePoints;
        var s = _dotStartCompetitivePoints;
        var roadLeague = map.m_sagaMapPlayerLeague;
        // The upper bound is excluded, so at a boundary the points belong to the next dot and two
        // neighbouring ranges never both count as current.
        var current = s <= r && r < s + SagaMap.COMPETITIVE_POINTS_PER_DOT;
        // A dot also takes the current league's colour when it lies just before that league's
        // threshold, within the demotion margin, because the player can drop back that far and
        // still be in the league.
        var inCurrentLeague = _league?.league == roadLeague
            || (_nextLeague != null && _nextLeague.league == roadLeague && _nextLeague.pointsRequired - s <= LeagueManager.LEAGUE_DEMOTION_MARGIN);
        if (_dotFill != null && _dotCircle != null)
        {
            _dotFill.GameObject.SetActive(!_isChallengeDot && r >= s);
            // The cast keeps the division from being a whole-number one, which would give 0 all
            // along the dot. Dots already passed are full; those ahead get 1 too, but were hidden
            // just above.
            _dotFill.FillAmount = current ? (r - s) / (float)SagaMap.COMPETITIVE_POINTS_PER_DOT : 1f;
            _dotFill.Color = _isInLeague
                ? current || inCurrentLeague ? CurrentLeagueColor : PastLeagueColor
                : current || inCurrentLeague ? CurrentColor : PastColor;
        }
        var fillingNow = false;
        if (current && !_isChallengeDot)
        {
            // The current dot hands its position to the map; the other dots leave the map's value
            // as it is.
            map.m_sagaMapCompetitivePointsWorldPosition = _worldPosition;
            fillingNow = introCpIncreasing;
        }
        _currentDot?.SetActive(current && !_isChallengeDot);

        if (IsLeagueTransitionDot()) UpdateLeaguePanel(r, roadLeague);
        // The claim marker moves the panel, its content and the dot's sprites, and on disabling it
        // kills its loops without putting them back. So when no marker shows, the resting places
        // and scale are restored here.
        if (!UpdateRewardPanel(map, r, s))
        {
            if (_rewardPanel != null) _rewardPanel.Transform.LocalPosition = _rewardPanelInitialPosition;
            if (_rewardContent != null) _rewardContent.Transform.LocalPosition = _rewardContentInitialPosition;
            if (_dotSprites != null) _dotSprites.LocalScale = Vector3.One;
            _claimMe?.SetActive(false);
        }
        _dotFilledByCpAnimation?.Show(fillingNow);
        // Cleared last, because both panel updates above read it.
        _dotInfoWasJustRenewed = false;
    }

    private void UpdateLeaguePanel(int r, League roadLeague)
    {
        var next = _nextLeague!;
        var target = _defaultPanelsScale;
        // Must be worked out before _leagueBackgroundLight is overwritten below: it needs the look
        // of the previous update. Once the badge is light, later updates in the same league don't
        // repeat the flourish.
        var flourish = !_dotInfoWasJustRenewed && roadLeague == next.league && !_leagueBackgroundLight;
        var light = false;
        var backgroundAlpha = 1f;
        var foregroundAlpha = 1f;
        float? noise = null;
        _leaguePanelDemotionDangerImage?.SetActive(false);
        if (roadLeague == next.league)
        {
            light = true;
            // The player can hold the league with fewer points than it requires. With a threshold
            // of 500 and 480 points on the road, the badge is light and the danger image shows.
            _leaguePanelDemotionDangerImage?.SetActive(r < next.pointsRequired);
            noise = 1f;
        }
        else if (_league != null && roadLeague == _league.league)
        {
            // The road is in the league just before this badge, so the badge is the next goal:
            // full size, but dark at 0.8.
            backgroundAlpha = _darkBackgroundNextTransparency;
            noise = 0.5f;
        }
        else
        {
            // Badges away from the road's league shrink to 0.8. One already passed stays light
            // with a half-faded picture; one further ahead is dark at 0.6.
            target = _defaultPanelsScale * _smallerPanelScaleMultiplier;
            if (next.pointsRequired < r)
            {
                light = true;
                foregroundAlpha = 0.5f;
            }
            else backgroundAlpha = _darkBackgroundTransparency;
        }
        _leagueBackgroundLight = light;
        if (_leaguePanelBackgroundImage != null) _leaguePanelBackgroundImage.Color = light ? _pastOrCurrentLeagueColor : DarkColor.WithAlpha(backgroundAlpha);
        if (_leaguePanelForegroundImage != null) _leaguePanelForegroundImage.Color = Color.White.WithAlpha(foregroundAlpha);
        if (_leagueText != null) _leagueText.Color = Color.White.WithAlpha(foregroundAlpha);
        if (_leaguePanelBackgroundNoiseImage != null)
        {
            // A null noise hides the layer. Otherwise its alpha is 0.35 for the league reached and
            // 0.5 * 0.35 = 0.175 for the next one.
            _leaguePanelBackgroundNoiseImage.GameObject.SetActive(noise != null);
            _leaguePanelBackgroundNoiseImage.Color = _leaguePanelBackgroundNoiseImage.Color.WithAlpha((noise ?? 0f) * 0.35f);
        }
        _leaguePanelOutlineImage?.GameObject.SetActive(light);
        _leaguePanelScale = target;
        if (_leaguePanel == null) return;
        var panel = _leaguePanel.Transform;
        if (_dotInfoWasJustRenewed)
        {
            panel.LocalScale = new Vector3(target, target, 1f);
            return;
        }
        // A scale change, flourish or popup tween already running is left to finish, as a second
        // tween would fight it over the same scale.
        if (LeaguePanelAnimating || _showPopupTween is { IsActive: true }) return;
        // A wrong scale is corrected first; the flourish plays just when the badge already rests
        // at its target, since it also ends there.
        if (MathF.Abs(panel.LocalScale.X - target) > 1e-4f)
            _leaguePanelSequence = panel.TweenScale(new Vector3(target, target, 1f), PANEL_TWEEN_DURATION).SetEase(Ease.OutBack).SetTarget(this);
        else if (flourish)
        {
            // The badge of the league just reached spins once about its upright axis while it swells and settles.
            var spin = panel.TweenLocalRotate(new Vector3(0, -360f, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.InOutQuad);
            // Two halves of 0.5 s match the spin's 1 s, so the badge is at twice its size when
            // half turned and settles as the spin ends.
            var grow = Tweens.Sequence()
                .Append(panel.TweenScale(new Vector3(2f * target, 2f * target, 1f), 0.5f).SetEase(Ease.OutQuad))
                .Append(panel.TweenScale(new Vector3(target, target, 1f), 0.5f).SetEase(Ease.InQuad));
            _leaguePanelSequence = Tweens.Sequence().Join(spin).Join(grow).SetTarget(this);
        }
    }

    /// <summary>The reward panel's looks for the road's points; true when the claim marker shows.</summary>
    private bool UpdateRewardPanel(SagaMap map, int r, int s)
    {
        _canRewardBeClaimed = false;
        if (_dotReward == null) return false;
        var challenge = _dotReward == _challengeReward && _normalReward == null && _seasonPassReward == null;
        // A challenge reward stays locked until the road's points reach the end of this dot, not
        // merely its start.
        _isRewardLocked = challenge && r < s + SagaMap.COMPETITIVE_POINTS_PER_DOT;
        _rewardClaimed?.SetActive(_wasRewardClaimed);
        _rewardLocked?.SetActive(_isRewardLocked);
        var target = _defaultPanelsScale;
        var foregroundScale = 1f;
        var foregroundAlpha = 1f;
        var background = LightColor;
        if (_isRewardLocked) background = DarkColor.WithAlpha(_darkBackgroundTransparency);
        else if (!challenge)
        {
            // While the road climbs, rewards open as its points pass them, but those reached by
            // the last visit stay open: with 300 then and 250 on the road now, 300 counts.
            // Otherwise the player's current points decide.
            var reached = map.m_goingUpToMaxCP ? Math.Max(r, map.m_playerCompetitivePointsForRewardWhenLastVisitedSagaMap) : map.m_playerCurrentCompetitivePointsForReward;
            // Just the normal reward at the head of the claim list qualifies, so rewards are
            // claimed in order. One that is reached and unclaimed but not first matches no case
            // below and keeps the light, full-size look.
            var candidate = _dotReward == _normalReward && PlayerDataManager.Instance?.playerRewards?.firstUnclaimedReward is { } first && first.uniqueID == _dotReward.uniqueID;
            _canRewardBeClaimed = candidate && !_wasRewardClaimed && reached >= _dotReward.cpsReq;
            if (_canRewardBeClaimed) foregroundScale = _claimableScale;
            else if (reached < _dotReward.cpsReq)
            {
                var next = ReferenceEquals(map.m_nextNormalReward, _dotReward);
                background = DarkColor.WithAlpha(next ? _darkBackgroundNextTransparency : _darkBackgroundTransparency);
                if (!next) target = _defaultPanelsScale * _smallerPanelScaleMultiplier;
            }
            else if (_wasRewardClaimed)
            {
                target = _defaultPanelsScale * _smallerPanelScaleMultiplier;
                foregroundAlpha = 0.6f;
            }
        }
        if (_rewardPanelBackgroundImage != null) _rewardPanelBackgroundImage.Color = background;
        if (_rewardPanelForegroundImage != null)
        {
            _rewardPanelForegroundImage.Color = _rewardPanelForegroundImage.Color.WithAlpha(foregroundAlpha);
            _rewardPanelForegroundImage.Transform.LocalScale = new Vector3(foregroundScale, foregroundScale, 1f);
        }
        _rewardPanelScale = target;
        if (_rewardPanel != null)
        {
            var panel = _rewardPanel.Transform;
            // New data sets the scale at once; later changes are tweened, unless a panel or popup
            // tween is still running. The small tolerance keeps rounding from starting a tween on
            // each update.
            if (_dotInfoWasJustRenewed) panel.LocalScale = new Vector3(target, target, 1f);
            else if (MathF.Abs(panel.LocalScale.X - target) > 1e-4f && _rewardOrLeaguePanelTween is not { IsActive: true } && _showPopupTween is not { IsActive: true })
                _rewardOrLeaguePanelTween = panel.TweenScale(new Vector3(target, target, 1f), PANEL_TWEEN_DURATION).SetEase(Ease.OutBack).SetTarget(this);
        }
        if (!_canRewardBeClaimed) return false;
        _claimMe?.SetActive(true);
        return true;
    }

    /// <summary>The reward's button: a claimable reward is focused on and granted, any other one opens its details.</summary>
    public void ClaimReward()
    {
        var camera = SagaMapCameraController.Instance;
        if (camera == null || !camera.m_interactionsAllowed || camera.m_isPlayerMovingTheMap || _dotReward == null) return;
        IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        if (_canRewardBeClaimed)
        {
            // Locked before the camera moves, so a second tap can't start another claim.
            // FocusOnNextUnclaimedReward, reached from GrantReward, unlocks it.
            camera.m_interactionsAllowed = false;
            camera.RequestCameraFocus(_worldPosition, GrantReward);
            return;
        }
        // The target is passed as a function, not a number, because the points may change while
        // the popup is open; the panel then grows back to the scale of that moment.
        var hide = ShrinkForPopup(_rewardPanel?.Transform, () => _rewardPanelScale);
        SagaMapPopupManager.Instance?.ShowRewardDetails(_dotReward, _league?.league ?? League.Tutorial, hide);
    }

    public void ClickOnLeague()
    {
        var camera = SagaMapCameraController.Instance;
        if (camera == null || !camera.m_interactionsAllowed || camera.m_isPlayerMovingTheMap || _nextLeague == null) return;
        IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        var hide = ShrinkForPopup(_leaguePanel?.Transform, () => _leaguePanelScale);
        SagaMapPopupManager.Instance?.ShowLeagueDetails(_nextLeague, _isInLeague, hide);
    }

    /// <summary>The tapped panel shrinks away while its popup shows; the action returned brings it back.</summary>
    private Action? ShrinkForPopup(Transform? panel, Func<float> target)
    {
        if (panel == null) return null;
        // Whatever still scales a panel is stopped first, or it would pull against the shrink.
        _showPopupTween?.Kill();
        _rewardOrLeaguePanelTween?.Kill();
        _leaguePanelSequence?.Kill();
        var shrink = panel.TweenScale(new Vector3(0f, 0f, 1f), PANEL_SHRINK_DURATION).SetEase(Ease.OutSine).SetTarget(this);
        _showPopupTween = shrink;
        return () =>
        {
            // A popup closed within the 0.1 s shrink would otherwise leave two tweens on one
            // panel. The popup may also outlive the dot, hence the check that follows.
            shrink.Kill();
            if (IsDestroyed) return;
            var t = target();
            _showPopupTween = panel.TweenScale(new Vector3(t, t, 1f), PANEL_TWEEN_DURATION).SetEase(Ease.OutBack).SetTarget(this);
        };
    }

    public void KillTweens()
    {
        _rewardOrLeaguePanelTween?.Kill();
        _leaguePanelSequence?.Kill();
        _showPopupTween?.Kill();
        _rewardOrLeaguePanelTween = _leaguePanelSequence = _showPopupTween = null;
        // A spin killed part of the way would leave the badge turned. Scales are not reset here;
        // the next update sets them.
        if (_leaguePanel != null) _leaguePanel.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnDisable() => KillTweens();

    /// <summary>
    /// Claims and grants the reward once, with whatever the claim moves on saved in the same save. A box opens at once
    /// in the loot-box screen, which moves the camera on when it closes; anything else shows what was received.
    /// </summary>
    public void GrantReward()
    {
        if (_dotReward == null) return;
        // The hold lasts to the end of the method and is released on each way out, the early
        // return for a refused claim included.
        using var save = PlayerStatsManager.Instance.holdSaves();
        var isBox = _dotReward.rewardCategory == rewardCategory.lootBox;
        if (isBox && IAnalyticsLocation.Instance is { } analytics) analytics.SetLocation(AnalyticsUtilities.ActionLocation.SAGA_MAP);
        var map = SagaMap.Instance;
        // Without a grant nothing is reported or marked as claimed, but the camera still moves on,
        // because that step gives the interactions back.
        if (RewardGrant.ClaimAndGrant(_dotReward, map?.m_sagaMapCamera) != RewardGrant.Outcome.Granted)
        {
            FocusOnNextUnclaimedReward();
            return;
        }
        _analyticsTrackRewards.Handlers?.Invoke(RewardRecord(_dotReward), AnalyticsUtilities.EventAction.SEND);
        _wasRewardClaimed = true;
        if (isBox)
        {
            if (PlayerDataManager.Instance?.playerTutorial is { } tutorial && tutorial.GetTutorialStage() == TutorialStage.ROAD_MAP_BEGINING)
                tutorial.SetTutorialStage(TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, true);
            // With the loot-box screen open, moving on waits for its closing; if it isn't open, no
            // closing would come, so the camera moves on now and the interactions don't stay
            // locked.
            if (LootBoxMenu.Instance is { IsOpen: true } opening) opening.onLootBoxMenuClosed = FocusOnNextUnclaimedReward;
            else FocusOnNextUnclaimedReward();
        }
        else SagaMapPopupManager.Instance?.ShowClaimedPopup(_dotReward, FocusOnNextUnclaimedReward);
        // Comes after _wasRewardClaimed is set, so a dot updated from here already counts its
        // reward as claimed.
        map?.UpdatePatternsForNewCompetitivePoints(map.m_sagaMapCompetitivePoints, true, false);
    }

    public static AnalyticsUtilities.AnalyticsRewards RewardRecord(Reward reward)
    {
        var (id, category) = reward.rewardCategory switch
        {
            rewardCategory.lootBox => (reward.lootBoxType.ToString(), AnalyticsUtilities.ItemCategory.LOOT_BOX),
            rewardCategory.hero => (reward.heroName.ToString(), AnalyticsUtilities.ItemCategory.HEROES),
            rewardCategory.card => (reward.cardName.ToString(), AnalyticsUtilities.ItemCategory.CARD),
            rewardCategory.currency => ("", AnalyticsUtilities.ItemCategory.CURRENCY),
            _ => ("", AnalyticsUtilities.ItemCategory.NONE),
        };
        // "is A or B" is a single pattern, so the category test covers both currencies; any other
        // reward or currency is recorded as None.
        var currency = reward.rewardCategory == rewardCategory.currency && reward.currency is Currency.soft_currency or Currency.hard_currency
            ? reward.currency : Currency.None;
        return new AnalyticsUtilities.AnalyticsRewards
        {
            m_rewardID = id, m_quantity = reward.quantity, m_sourceItem = "Saga_map", m_category = category, m_currencyReceived = currency,
            m_location = AnalyticsUtilities.ActionLocation.SAGA_MAP, m_typeAction = AnalyticsUtilities.ActionType.CLAIMED,
        };
    }

    public void FocusOnNextUnclaimedReward()
    {
        var camera = SagaMapCameraController.Instance;
        var map = SagaMap.Instance;
        if (camera == null || map == null) return;
        if (PlayerDataManager.Instance?.playerRewards?.firstUnclaimedReward is not { } first)
        {
            // No camera move follows in this case, so its callback can't unlock the interactions
            // and it is done here.
            camera.m_interactionsAllowed = true;
            return;
        }
        camera.m_interactionsAllowed = false;
        // Used when the map has no position for the next reward: the camera then focuses on this
        // dot, and the callback still runs to unlock the interactions.
        var target = _worldPosition;
        foreach (var (reward, position) in map.m_rewardToWorldLocationDictionary)
        {
            if (reward.uniqueID != first.uniqueID) continue;
            target = position;
            break;
        }
        camera.RequestCameraFocus(target, () => camera.m_interactionsAllowed = true);
    }

    protected override void LateUpdate() => FollowCamera();

    private void FollowCamera()
    {
        var camera = SagaMap.Instance?.m_sagaMapCamera;
        if (camera == null || _rect == null) return;
        var canvas = _rect.GetComponentInParent<Canvas>();
        var scale = canvas?.RootCanvas.ScaleFactor ?? 1f;
        var screen = camera.WorldToScreenPoint(_worldPosition);
        // Screen pixels are divided by the canvas scale to give canvas units; with no canvas
        // found, the scale is taken as 1.
        _rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        // The dot keeps its size against the road at every zoom and window shape: a cell spans CANVAS_UNITS_PER_CELL of its units.
        var pixelsPerCell = Screen.Height / (2f * Math.Max(1f, camera.OrthographicSize));
        // At a height of 1080 and an orthographic size of 5, a cell is 1080 / 10 = 108 pixels;
        // with a canvas scale of 1.5 the zoom is 108 / (1.5 * 108), about 0.67. The lower limits
        // on size and scale keep this from dividing by zero.
        var zoom = pixelsPerCell / (Math.Max(0.01f, scale) * CANVAS_UNITS_PER_CELL);
        _rect.Transform.LocalScale = new Vector3(zoom, zoom, 1f);
    }
}
