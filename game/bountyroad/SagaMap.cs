/*
 * Chains road patterns until they pass the last league's points, then animates the player's change
 * in points along them. Build runs once on awaking and fills the reward, league and pattern lists
 * that later steps read. Each enable makes the next Update run Enter, which swaps the profile's
 * last-visit values for current ones and starts the intro. Later Updates turn elapsed time into a
 * points value for UpdatePatternsForNewCompetitivePoints, which moves the shown league and next
 * reward before refreshing the patterns.
 */
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;

namespace Racer.Game.BountyRoad;

/// <summary>
/// The bounty road: patterns chained from left to right with a dot every 10 points, the rewards of the
/// reward list on the dots that end at their points and the league badges at the thresholds. Each
/// visit replays the points gained or lost since the last one. The layout draws from the road's own
/// generator with a fixed seed, so it is the same on every visit and leaves the shared generator alone.
/// </summary>
public sealed partial class SagaMap() : SingletonBehaviour<SagaMap>(SecondCopy.LastWins)
{
    public const int COMPETITIVE_POINTS_PER_DOT = 10;
    public const int ROAD_POINTS_BEYOND_LAST_LEAGUE = 500;

    protected override bool SurvivesSceneLoads => false;

    public Camera? m_sagaMapCamera;
    public SagaMapPatternDescriptions? _sagaMapPatternDescriptions;
    public int _randomSeed = 1234;
    public Transform? m_dotLayer;

    public readonly List<SagaMapPatternInfo> _sagaMapPatternInfos = [];
    public readonly List<int> _unusedPatternInfoIndexes = [];
    public List<Reward> _rewardDataListNormal = [];
    public readonly List<Reward> _rewardDataListSeasonPass = [];
    public readonly List<Reward> _challengeRewardDataList = [];
    public List<LeaguesData.SectorData> _leaguesList = [];
    public int _playerCurrentCompetitivePoints;
    public int m_playerCompetitivePointsWhenLastVisitedSagaMap;
    public int m_playerCurrentCompetitivePointsForReward;
    public int m_playerCompetitivePointsForRewardWhenLastVisitedSagaMap;
    public int _playerMaxCompetitivePointsSinceLastVisitedSagaMap;
    public bool m_goingUpToMaxCP;
    public League _playerCurrentLeague;
    public League _playerLeagueWhenLastVisitedSagaMap;
    /// <summary>
    /// Keyed by object identity, so two rewards with equal contents keep separate places on the
    /// road.
    /// </summary>
    public Dictionary<Reward, Vector3> m_rewardToWorldLocationDictionary = new(ReferenceEqualityComparer.Instance);
    public readonly List<SagaMapPattern> m_allSagaMapPatterns = [];
    /// <summary>
    /// The points the road shows now, which trail the profile's points while the intro runs. At -1
    /// the first update counts as a rise.
    /// </summary>
    public int m_sagaMapCompetitivePoints = -1;
    public League m_sagaMapPlayerLeague;
    public LeaguesData.SectorData? _sagaMapPlayerLeague;
    public LeaguesData.SectorData? _sagaMapPlayerNextLeague;
    public Vector3 m_sagaMapCompetitivePointsWorldPosition;
    public Reward? m_nextNormalReward;
    public SagaMapDotPool? _dotPool;
    /// <summary>Makes one CP particle object; the scene sets it, else the road's own sparks are used.</summary>
    public Func<GameObject>? _competitivePointsParticlesTemplate;
    public readonly List<GameObject> _activeCompetitivePointsParticles = [];
    public readonly List<GameObject> _pooledCompetitivePointsParticles = [];

    private readonly RandomGenerator _random = new(1234);
    /// <summary>
    /// From, Max and To are points, Rise and Fall are seconds, and Rises tells a climb from a plain
    /// loss. Null means that no intro is running.
    /// </summary>
    private (int From, int Max, int To, float Rise, float Fall, bool Rises)? _intro;
    private float _introElapsed;
    private bool _enterPending;
    private bool _built;

    public RandomGenerator Random => _random;

    protected override void AwakeSingle() => Build();

    protected override void OnEnable() => _enterPending = true;

    /// <summary>
    /// Dropping the intro is enough to stop it, since the next enable runs Enter again. The lists
    /// are cleared only after the loop, because Concat reads them lazily and changing a list while
    /// it is enumerated throws.
    /// </summary>
    protected override void OnDisable()
    {
        _intro = null;
        foreach (var particles in _activeCompetitivePointsParticles.Concat(_pooledCompetitivePointsParticles))
        {
            if (!particles.IsDestroyed) Destroy(particles);
        }
        _activeCompetitivePointsParticles.Clear();
        _pooledCompetitivePointsParticles.Clear();
    }

    /// <summary>A CP particle object for a filling dot: the first pooled one, or a new one.</summary>
    public GameObject GetCompetitivePointsParticles()
    {
        // Objects destroyed while pooled are dropped on the way. Neither this method nor
        // StoreCompetitivePointsParticles touches the active list, so code that takes an object
        // has to keep that list itself for OnDisable to find it.
        while (_pooledCompetitivePointsParticles.Count > 0)
        {
            var pooled = _pooledCompetitivePointsParticles[0];
            _pooledCompetitivePointsParticles.RemoveAt(0);
            if (pooled.IsDestroyed) continue;
            pooled.SetActive(true);
            return pooled;
        }
        var made = _competitivePointsParticlesTemplate?.Invoke() ?? CompetitivePointsParticles();
        made.Transform.SetParent(Transform, true);
        return made;
    }

    /// <summary>
    /// Hides the object and pools it for reuse. The Contains check stops an object stored twice
    /// from being handed to two dots at once.
    /// </summary>
    public void StoreCompetitivePointsParticles(GameObject competitivePointsParticles)
    {
        competitivePointsParticles.SetActive(false);
        if (!_pooledCompetitivePointsParticles.Contains(competitivePointsParticles)) _pooledCompetitivePointsParticles.Add(competitivePointsParticles);
    }

    /// <summary>Golden sparks rising from a dot while it fills.</summary>
    public static GameObject CompetitivePointsParticles()
    {
        var go = new GameObject("CP Particles");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = false;
        ps.RateOverTime = 60f;
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSpeed = new ParticleRange(0.6f, 1.4f);
        ps.StartSize = new ParticleRange(0.18f, 0.34f);
        ps.StartColor = new Color(1f, 0.86f, 0.3f);
        ps.StartColor2 = new Color(1f, 0.97f, 0.7f);
        ps.SizeOverLifetime = (1f, 0.2f);
        ps.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
        ps.VelocityOverLifetime = new Vector3(0, 0.6f, 0);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        // 60 sparks a second living at most 0.9 s make about 54 at a time, so this cap does not
        // cut the stream.
        ps.MaxParticles = 80;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        return go;
    }

    /// <summary>Lays out the road once: enough patterns to pass the last league by 500 points.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        // Seeding from the field replaces the seed given at construction, so a changed _randomSeed
        // takes effect if it is set before Build runs.
        _random.Seed(_randomSeed);
        _rewardDataListNormal = RewardsClientManager.Instance?.rewardsList.rewardListNormal ?? [];
        _leaguesList = LeagueManager.Instance?.getSectorDataList() ?? [];
        _sagaMapPatternDescriptions ??= SagaMapPatternDescriptions.Load();
        foreach (var d in _sagaMapPatternDescriptions.m_sagaMapPatternDescriptions) _sagaMapPatternInfos.Add(new SagaMapPatternInfo(d));
        Refill();
        // With a last league at 4000 points the target is 4500. Patterns are added whole, so the
        // road may end past it.
        var target = Math.Max(_playerCurrentCompetitivePoints, _leaguesList.Count > 0 ? _leaguesList[^1].pointsRequired : 0) + ROAD_POINTS_BEYOND_LAST_LEAGUE;
        // Without patterns the index list stays empty and the draw below would have nothing to
        // pick.
        if (target <= 0 || _sagaMapPatternInfos.Count == 0) return;
        // One state object serves all patterns: its startCompetitivePoints has to grow with each
        // pattern laid out, or the loop below would not end.
        var state = new SagaMapLayoutState
        {
            leagues = _leaguesList, normalRewards = _rewardDataListNormal, seasonPassRewards = _rewardDataListSeasonPass,
            challengeRewards = _challengeRewardDataList, rewardToWorldLocation = m_rewardToWorldLocationDictionary,
        };
        _dotPool ??= m_dotLayer != null ? new SagaMapDotPool(m_dotLayer) : null;
        while (state.startCompetitivePoints < target)
        {
            // Draws without putting back, so each pattern comes up once before any repeats.
            // Refilling as soon as the list is empty keeps the next draw's range valid; a pattern
            // may still follow itself across a refill.
            var k = _random.Range(0, _unusedPatternInfoIndexes.Count);
            var info = _sagaMapPatternInfos[_unusedPatternInfoIndexes[k]];
            _unusedPatternInfoIndexes.RemoveAt(k);
            if (_unusedPatternInfoIndexes.Count == 0) Refill();
            var go = new GameObject($"Pattern {m_allSagaMapPatterns.Count}");
            go.Transform.SetParent(Transform, false);
            var pattern = go.AddComponent<SagaMapPattern>();
            pattern._dotPool = _dotPool;
            pattern.InitializePatternInfos(info, state);
            m_allSagaMapPatterns.Add(pattern);
        }
    }

    private void Refill()
    {
        _unusedPatternInfoIndexes.Clear();
        for (var i = 0; i < _sagaMapPatternInfos.Count; i++) _unusedPatternInfoIndexes.Add(i);
    }

    /// <summary>The visit bookkeeping, then the road starts where the previous visit left it and the intro replays the change.</summary>
    public void Enter()
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile) return;
        using var save = PlayerStatsManager.Instance.holdSaves();
        // The reward list may have been read before the records were: its claims are matched to it again.
        if (RewardsClientManager.Instance is { } client && PlayerDataManager.Instance?.playerRewards is { } rewards)
        {
            client.PopulateClaimRewardListNormal();
            rewards.CalculateFirstUnclaimedReward();
        }
        // Each last-visit value is read before the profile field is overwritten. The other order
        // would make old and new equal and leave nothing to replay.
        _playerCurrentCompetitivePoints = profile.competitivePoints;
        m_playerCompetitivePointsWhenLastVisitedSagaMap = profile.competitivePointsWhenLastVisitedSagaMap;
        profile.competitivePointsWhenLastVisitedSagaMap = _playerCurrentCompetitivePoints;
        m_playerCurrentCompetitivePointsForReward = LeagueManager.Instance?.getCpForReward() ?? 0;
        m_playerCompetitivePointsForRewardWhenLastVisitedSagaMap = profile.cpForRewardWhenLastVisitedSagaMap;
        profile.cpForRewardWhenLastVisitedSagaMap = m_playerCurrentCompetitivePointsForReward;
        _playerMaxCompetitivePointsSinceLastVisitedSagaMap = profile.maxCPSinceLastVisitedSagaMap;
        // Starts the maximum afresh for the next visit; StartIntro plays a rise only when the
        // recorded maximum is above the last-visit points.
        profile.maxCPSinceLastVisitedSagaMap = 0;
        _playerCurrentLeague = profile.currentLeague;
        _playerLeagueWhenLastVisitedSagaMap = profile.leagueWhenLastVisitedSagaMapa;
        profile.leagueWhenLastVisitedSagaMapa = _playerCurrentLeague;
        profile.serializePlayerprofile(true);

        // The shown league starts at the old one, so that the intro can carry it over the
        // thresholds to the new one.
        m_sagaMapPlayerLeague = _playerLeagueWhenLastVisitedSagaMap;
        SetLeagueRows((int)m_sagaMapPlayerLeague);
        m_goingUpToMaxCP = true;
        // Forced, because after a second enable the road may already show these points while the
        // league rows have just been reset.
        UpdatePatternsForNewCompetitivePoints(m_playerCompetitivePointsWhenLastVisitedSagaMap, true, false);
        StartIntro();
    }

    /// <summary>
    /// Picks the replay at one second per 10 points. From 100 with a maximum of 150 and 130 now, it
    /// rises for 5 s and falls for 2 s. With no higher maximum, a loss from 100 to 70 is a 3 s
    /// fall. Otherwise nothing moves and the camera is told so.
    /// </summary>
    private void StartIntro()
    {
        var p = m_playerCompetitivePointsWhenLastVisitedSagaMap;
        var m = _playerMaxCompetitivePointsSinceLastVisitedSagaMap;
        var c = _playerCurrentCompetitivePoints;
        var camera = SagaMapCameraController.Instance;
        _introElapsed = 0f;
        if (m > p)
        {
            _intro = (p, m, c, (m - p) / 10f, Math.Max(0, m - c) / 10f, true);
            camera?.DoIntro(m, _intro.Value.Rise, c, _intro.Value.Fall);
        }
        else if (c < p)
        {
            _intro = (p, p, c, 0f, (p - c) / 10f, false);
            camera?.DoIntro(c, _intro.Value.Fall);
        }
        else
        {
            _intro = null;
            UpdatePatternsForNewCompetitivePoints(p, true, false);
            camera?.NoIntro(p);
        }
    }

    public bool IntroRunning => _intro != null;

    protected override void Update()
    {
        // Returning here keeps the frame that ran Enter out of the intro's elapsed time.
        if (_enterPending)
        {
            _enterPending = false;
            Enter();
            return;
        }
        if (_intro is not { } intro) return;
        _introElapsed += GameTime.DeltaTime;
        var e = _introElapsed;
        if (intro.Rise > 0 && e < intro.Rise)
        {
            // Halfway through a 5 s rise from 100 to 150 the easing gives 0.5, so the road shows
            // 125.
            UpdatePatternsForNewCompetitivePoints((int)MathF.Round(intro.From + (intro.Max - intro.From) * InOutSine(e / intro.Rise), MidpointRounding.ToEven), false, true);
            return;
        }
        // The flag is cleared inside RiseFinished, so this happens once per intro, on the first
        // frame past the rise.
        if (m_goingUpToMaxCP && intro.Rises) RiseFinished(intro.Max, intro.To);
        if (intro.Fall > 0 && e < intro.Rise + intro.Fall)
        {
            var t = (e - intro.Rise) / intro.Fall;
            // A fall after a rise is eased, while a plain loss runs at constant speed. Falling
            // from 150 to 130, half the fall time gives 140 either way.
            UpdatePatternsForNewCompetitivePoints((int)MathF.Round(intro.Max + (intro.To - intro.Max) * (intro.Rises ? InOutSine(t) : t), MidpointRounding.ToEven), false, false);
            return;
        }
        _intro = null;
        // Ends on the exact final value; forced because rounding may have reached it some frames
        // earlier, when an unforced call would do nothing.
        UpdatePatternsForNewCompetitivePoints(intro.To, true, false);
    }

    /// <summary>
    /// Eases in and out between 0 and 1: 0.25 gives about 0.15, 0.5 gives 0.5, and input outside
    /// the range is clamped.
    /// </summary>
    private static float InOutSine(float t) => -(MathF.Cos(MathF.PI * Math.Clamp(t, 0f, 1f)) - 1f) * 0.5f;

    private void RiseFinished(int max, int current)
    {
        m_goingUpToMaxCP = false;
        if (current == max) UpdatePatternsForNewCompetitivePoints(max, true, false);
    }

    /// <summary>
    /// Moves the shown league by at most one step per call. Unchanged points are skipped unless
    /// forced, and a forced call with equal points takes the demotion branch, not the promotion
    /// one.
    /// </summary>
    public void UpdatePatternsForNewCompetitivePoints(int competitivePoints, bool force, bool introCpIncreasing)
    {
        if (competitivePoints == m_sagaMapCompetitivePoints && !force) return;
        RecalculateNextReward(competitivePoints);
        if (competitivePoints > m_sagaMapCompetitivePoints)
        {
            if (_sagaMapPlayerNextLeague != null && competitivePoints >= _sagaMapPlayerNextLeague.pointsRequired)
            {
                m_sagaMapPlayerLeague = _sagaMapPlayerNextLeague.league;
                SetLeagueRows((int)m_sagaMapPlayerLeague);
            }
        }
        else if (_sagaMapPlayerLeague != null && competitivePoints + LeagueManager.LEAGUE_DEMOTION_MARGIN < _sagaMapPlayerLeague.pointsRequired && (int)m_sagaMapPlayerLeague > 0)
        {
            m_sagaMapPlayerLeague = (League)((int)m_sagaMapPlayerLeague - 1);
            SetLeagueRows((int)m_sagaMapPlayerLeague);
        }
        // The patterns receive only the direction flag, so points, league and next reward are
        // stored before they are refreshed.
        m_sagaMapCompetitivePoints = competitivePoints;
        foreach (var pattern in m_allSagaMapPatterns) pattern.UpdatePatternForNewCompetitivePoints(introCpIncreasing);
    }

    /// <summary>
    /// Uses the league's number as its index in the list. A null next row, past the last league,
    /// ends promotion.
    /// </summary>
    private void SetLeagueRows(int league)
    {
        _sagaMapPlayerLeague = league >= 0 && league < _leaguesList.Count ? _leaguesList[league] : null;
        _sagaMapPlayerNextLeague = league + 1 < _leaguesList.Count ? _leaguesList[league + 1] : null;
    }

    /// <summary>
    /// Takes the first reward in list order that needs more points, so the list has to ascend for
    /// it to be the nearest. With rewards at 50 and 100, having 50 selects 100; at 100 none is left
    /// and the last choice stays.
    /// </summary>
    public void RecalculateNextReward(int competitivePoints)
    {
        var next = _rewardDataListNormal.Find(r => r.cpsReq > competitivePoints);
        if (next != null) m_nextNormalReward = next;
    }

    public void BackToMainMenu() => SceneManager.LoadScene((int)GameScenes.MainMenu);
}
