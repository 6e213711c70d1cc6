using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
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

    static SagaMapDot()
    {
        StaticState.Register(static () => analyticsTrackRewards = null);
    }

    /// <summary>Raised once for each bounty-road reward claimed.</summary>
    public static event AnalyticsTrackRewards? analyticsTrackRewards;

    public static readonly Color PastColor = new(0.95f, 0.75f, 0.25f);
    public static readonly Color CurrentColor = new(1f, 0.92f, 0.45f);
    public static readonly Color PastLeagueColor = new(0.45f, 0.8f, 1f);
    public static readonly Color CurrentLeagueColor = new(0.7f, 0.95f, 1f);
    public static readonly Color DarkColor = new(0.16f, 0.18f, 0.26f);
    public static readonly Color LightColor = new(0.98f, 0.96f, 0.88f);

    public const float _darkBackgroundTransparency = 0.6f;
    public const float _darkBackgroundNextTransparency = 0.8f;
    public const float _smallerPanelScaleMultiplier = 0.8f;
    public const float _claimableScale = 1.35f;

    public RectTransform? _rect;
    public Image? _dotCircle;
    public Image? _dotFill;
    public GameObject? _currentDot;
    public GameObject? _rewardPanel;
    public Image? _rewardPanelBackgroundImage;
    public Image? _rewardPanelForegroundImage;
    public Text? _rewardText;
    public GameObject? _rewardClaimed;
    public GameObject? _claimMe;
    public GameObject? _leaguePanel;
    public Image? _leaguePanelBackgroundImage;
    public Text? _leagueText;
    public GameObject? _leaguePanelDemotionDangerImage;

    public int _dotStartCompetitivePoints;
    public LeaguesData.SectorData? _league;
    public LeaguesData.SectorData? _nextLeague;
    public Reward? _normalReward;
    public Reward? _seasonPassReward;
    public Reward? _challengeReward;
    public Reward? _dotReward;
    public bool _wasRewardClaimed;
    public bool _canRewardBeClaimed;
    public bool _isRewardLocked;
    public bool _isChallengeDot;
    public bool _isInLeague;
    private Vector3 _worldPosition;
    private float _pulse;

    public Vector3 WorldPosition => _worldPosition;

    public void Place(Vector3 world)
    {
        _worldPosition = world;
        GameObject.SetActive(true);
        FollowCamera();
    }

    public void InitializeVisuals(SagaMapPattern.SagaMapDotInfo info)
    {
        _dotStartCompetitivePoints = info.m_dotStartCompetitivePoints;
        _league = info.m_league;
        _nextLeague = info.m_nextLeague;
        _normalReward = info.m_normalReward;
        _seasonPassReward = info.m_seasonPassReward;
        _challengeReward = info.m_challengeReward;
        _isChallengeDot = info.m_isChallengeDot;
        _isInLeague = LeagueManager.IsInLeague(_dotStartCompetitivePoints + SagaMap.COMPETITIVE_POINTS_PER_DOT);
        _dotReward = null;
        _wasRewardClaimed = false;
        _leaguePanel?.SetActive(IsLeagueTransitionDot());
        if (IsLeagueTransitionDot() && _leagueText != null) _leagueText.Value = LocalizationManager.Instance.getText("LEAGUE_" + (int)_nextLeague!.league);
        // A reward on a league threshold stays shown beside the badge, so it can still be claimed.
        var rewards = PlayerDataManager.Instance?.playerRewards;
        if (_normalReward != null || _seasonPassReward != null)
        {
            _dotReward = _normalReward ?? _seasonPassReward;
            _wasRewardClaimed = rewards?.WasRewardClaimed(_dotReward!.uniqueID) ?? false;
        }
        else _dotReward = _challengeReward;
        _rewardPanel?.SetActive(_dotReward != null);
        if (_dotReward != null) SagaMapRewardLook.Apply(_dotReward, _rewardPanelForegroundImage, _rewardText);
    }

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
        var current = s <= r && r < s + SagaMap.COMPETITIVE_POINTS_PER_DOT;
        if (_dotFill != null && _dotCircle != null)
        {
            _dotFill.GameObject.SetActive(!_isChallengeDot && r >= s);
            _dotFill.FillAmount = current ? (r - s) / (float)SagaMap.COMPETITIVE_POINTS_PER_DOT : 1f;
            _dotFill.Color = _isInLeague ? current ? CurrentLeagueColor : PastLeagueColor : current ? CurrentColor : PastColor;
        }
        if (current && !_isChallengeDot) map.m_sagaMapCompetitivePointsWorldPosition = _worldPosition;
        _currentDot?.SetActive(current && !_isChallengeDot);

        if (IsLeagueTransitionDot() && _leaguePanelBackgroundImage != null)
        {
            var roadLeague = map.m_sagaMapPlayerLeague;
            var reached = roadLeague >= _nextLeague!.league;
            _leaguePanelBackgroundImage.Color = reached ? PastLeagueColor : DarkColor.WithAlpha(roadLeague == _league!.league ? _darkBackgroundNextTransparency : _darkBackgroundTransparency);
            _leaguePanelDemotionDangerImage?.SetActive(reached && r < _nextLeague.pointsRequired);
            if (_leagueText != null) _leagueText.Color = reached ? DarkColor : Color.White;
        }

        _canRewardBeClaimed = false;
        if (_dotReward == null)
        {
            _claimMe?.SetActive(false);
            return;
        }
        _isRewardLocked = _dotReward == _challengeReward && r < s + SagaMap.COMPETITIVE_POINTS_PER_DOT;
        var reachedPoints = map.m_goingUpToMaxCP ? Math.Max(r, map.m_playerCompetitivePointsForRewardWhenLastVisitedSagaMap) : map.m_playerCurrentCompetitivePointsForReward;
        var rewards = PlayerDataManager.Instance?.playerRewards;
        if (_dotReward == _normalReward && !_isRewardLocked) _canRewardBeClaimed = IsClaimable(_dotReward, _wasRewardClaimed, reachedPoints, rewards);
        var scale = 1f;
        var background = LightColor;
        if (_isRewardLocked) background = DarkColor.WithAlpha(_darkBackgroundTransparency);
        else if (_canRewardBeClaimed) scale = _claimableScale;
        else if (reachedPoints < _dotReward.cpsReq)
        {
            var next = ReferenceEquals(map.m_nextNormalReward, _dotReward);
            background = DarkColor.WithAlpha(next ? _darkBackgroundNextTransparency : _darkBackgroundTransparency);
            if (!next) scale = _smallerPanelScaleMultiplier;
        }
        else if (_wasRewardClaimed) scale = _smallerPanelScaleMultiplier;
        if (_rewardPanelBackgroundImage != null) _rewardPanelBackgroundImage.Color = background;
        if (_rewardPanelForegroundImage != null) _rewardPanelForegroundImage.Color = _rewardPanelForegroundImage.Color.WithAlpha(_wasRewardClaimed ? 0.6f : 1f);
        if (_rewardPanel != null) _rewardPanel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _rewardClaimed?.SetActive(_wasRewardClaimed);
        _claimMe?.SetActive(_canRewardBeClaimed);
    }

    /// <summary>The reward's button: a claimable reward is focused on and granted, any other one opens its details.</summary>
    public void ClaimReward()
    {
        var camera = SagaMapCameraController.Instance;
        if (camera == null || !camera.m_interactionsAllowed || camera.m_isPlayerMovingTheMap || _dotReward == null) return;
        IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        if (_canRewardBeClaimed)
        {
            camera.m_interactionsAllowed = false;
            camera.RequestCameraFocus(_worldPosition, GrantReward);
            return;
        }
        SagaMapPopupManager.Instance?.ShowRewardDetails(_dotReward, _league?.league ?? League.Tutorial, null);
    }

    public void ClickOnLeague()
    {
        var camera = SagaMapCameraController.Instance;
        if (camera == null || !camera.m_interactionsAllowed || camera.m_isPlayerMovingTheMap || _nextLeague == null) return;
        IMenuSounds.Instance?.playUISound(UISoundType.POSITIVE);
        SagaMapPopupManager.Instance?.ShowLeagueDetails(_nextLeague, LeagueManager.IsInLeague(_nextLeague.pointsRequired), null);
    }

    /// <summary>
    /// Claims and grants the reward once, with whatever the claim moves on saved in the same save. A box opens at once
    /// in the loot-box screen, which moves the camera on when it closes; anything else shows what was received.
    /// </summary>
    public void GrantReward()
    {
        if (_dotReward == null) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        var isBox = _dotReward.rewardCategory == rewardCategory.lootBox;
        if (isBox && IAnalyticsLocation.Instance is { } analytics) analytics.SetLocation(AnalyticsUtilities.ActionLocation.SAGA_MAP);
        var map = SagaMap.Instance;
        if (RewardGrant.ClaimAndGrant(_dotReward, map?.m_sagaMapCamera) != RewardGrant.Outcome.Granted)
        {
            FocusOnNextUnclaimedReward();
            return;
        }
        analyticsTrackRewards?.Invoke(RewardRecord(_dotReward), AnalyticsUtilities.EventAction.SEND);
        _wasRewardClaimed = true;
        if (isBox)
        {
            if (PlayerDataManager.Instance?.playerTutorial is { } tutorial && tutorial.GetTutorialStage() == TutorialStage.ROAD_MAP_BEGINING)
                tutorial.SetTutorialStage(TutorialStage.ROAD_MAP_LOOTBOX_CLICKED, true);
            if (LootBoxMenu.Instance is { IsOpen: true } opening) opening.onLootBoxMenuClosed = FocusOnNextUnclaimedReward;
            else FocusOnNextUnclaimedReward();
        }
        else SagaMapPopupManager.Instance?.ShowClaimedPopup(_dotReward, FocusOnNextUnclaimedReward);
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
            camera.m_interactionsAllowed = true;
            return;
        }
        camera.m_interactionsAllowed = false;
        var target = _worldPosition;
        foreach (var (reward, position) in map.m_rewardToWorldLocationDictionary)
        {
            if (reward.uniqueID != first.uniqueID) continue;
            target = position;
            break;
        }
        camera.RequestCameraFocus(target, () => camera.m_interactionsAllowed = true);
    }

    protected override void LateUpdate()
    {
        FollowCamera();
        if (_claimMe is { ActiveSelf: true } && _rewardPanel != null)
        {
            _pulse += GameTime.DeltaTime;
            var s = _claimableScale * (1f + 0.06f * MathF.Sin(_pulse * 5f));
            _rewardPanel.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void FollowCamera()
    {
        var camera = SagaMap.Instance?.m_sagaMapCamera;
        if (camera == null || _rect == null) return;
        var canvas = _rect.GetComponentInParent<Canvas>();
        var scale = canvas?.RootCanvas.ScaleFactor ?? 1f;
        var screen = camera.WorldToScreenPoint(_worldPosition);
        _rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        var zoom = 5f / Math.Max(1f, camera.OrthographicSize);
        _rect.Transform.LocalScale = new Vector3(zoom, zoom, 1f);
    }
}
