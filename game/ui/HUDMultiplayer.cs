/*
 * Runs the race's on-screen state from the waiting text to the return to matchmaking. Awake hides
 * the optional elements and registers with the session; SetCountdown then steps to GO, after which
 * Update keeps the distance text current. At the end, endOfRaceCountdown leads to
 * endOfRaceSlowdown, whose results routine waits until ReceiveResults has applied the places.
 * Delays run as coroutines or named Invokes, and most UI references are optional, so a missing
 * element is skipped. Many methods only pass a call on to the mini map, power bar, health handler
 * or exit menu.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The race HUD: the waiting text, the countdown steps and "GO", the race position, the distance left, the
/// end-of-race countdown, the slow-down of a runner that did not finish, the results it receives on its
/// network view and the way back to matchmaking. The referee pushes the countdown and the results into it;
/// it registers with the race session, through which the runners and the track keeper reach it, and it changes
/// the race status only through the session's operations.
/// </summary>
public sealed class HUDMultiplayer : NetworkBehaviour, IRunnerHud, IRaceHud, IRaceCardHud, IRefereeHud
{
    public const float DELAY_BEFORE_COUNTDOWN_STARTS = 3.0f;
    public const float AUTOMATIC_RETURN_DELAY = 30.0f;
    public const float SIMULATION_REMATCH_DELAY = 2.5f;
    public const float TIME_BETWEEN_DISTANCE_REMAINING_UPDATE = 0.5f;
    public const float GO_TEXT_DURATION = 1.5f;
    public const float HIT_MARK_DURATION = 0.5f;
    public const float CARD_MARK_DURATION = 0.7f;
    public const int END_OF_RACE_COUNTDOWN = 10;
    public const string meterString = " <color=#FF396D><sub>M</sub></color>";

    /// <summary>The scene view id of the HUD's network view.</summary>
    public const int SceneViewId = 11;

    public delegate void AnalyticsLoadingTime(AnalyticsUtilities.ActionStep step, AnalyticsUtilities.LoadingStep loadingStep);

    public delegate void AnalyticsEndActionPhase(AnalyticsUtilities.AnalyticsEndOfRace record);

    private static readonly EngineEvent<AnalyticsLoadingTime> _analyticsLoadingTime = new();
    private static readonly EngineEvent<AnalyticsEndActionPhase> _analyticsEndActionPhase = new();

    public static event AnalyticsLoadingTime? analyticsLoadingTime
    {
        add => _analyticsLoadingTime.Add(value);
        remove => _analyticsLoadingTime.Remove(value);
    }

    public static event AnalyticsEndActionPhase? analyticsEndActionPhase
    {
        add => _analyticsEndActionPhase.Add(value);
        remove => _analyticsEndActionPhase.Remove(value);
    }

    /// <summary>
    /// Set at GO and not cleared here; it keeps the race position hidden when the game state
    /// returns to Normal before the start.
    /// </summary>
    public bool raceHasStarted;
    public PlayerRace? localPlayerRace;
    public PlayerControl? localPlayerControl;
    public PlayerRun? localPlayerRun;
    public PlayerAI? localPlayerAI;
    public PlayerVisuals? localPlayerVisuals;
    public bool isMine;
    public string localPlayerSkinHeroName = "";
    /// <summary>
    /// Set once the results are on screen, so a later results routine stops before showing them
    /// again.
    /// </summary>
    public bool HasDisplayedResultScreen;
    public DebugInfoType debugInfoType;
    public string raceEndsString = "";
    public string raceEndRemaingingDistanceString = "";
    public GenerateLevel? generateLevel;
    public HUDElementDisabler? hudElementDisabler;
    /// <summary>
    /// The results routine polls this flag; ReceiveResults sets it only after the session has the
    /// places.
    /// </summary>
    public bool raceResultsReceived;

    bool IRefereeHud.raceResultsReceived => raceResultsReceived;
    /// <summary>
    /// A value no real distance rounds to, so the first update counts as a change.
    /// </summary>
    public int lastDistanceRemainingRounded = int.MinValue;
    public readonly char[] distanceRemainingCharArray = new char[5];
    /// <summary>
    /// Starts at the maximum so that the first distance is written without waiting for the half
    /// second.
    /// </summary>
    public float timeSinceLastUpdate = float.MaxValue;

    public Text? waitingForPlayersMessage;
    public Text? goMessageText;
    public Text? userMessageText;
    public Text? topMessageText;
    public Text? racePositionText;
    public Text? distanceRemainingText;
    public Text? debugInfo;
    public GameObject? racePosition;
    public GameObject? levelUI;
    public GameObject? resultScreen;
    public Text? resultsText;
    public TurnRibbonHandler? turnRibbon;

    public GameObject? stasisTapInstructions;
    public Image? hitMarks;
    public Sprite? skull;
    public Sprite? noTargetFound;
    public Sprite? cardReflected;
    public HUDMissileIndicator? hudMissileIndicator;
    public HealthHandler? healthHandler;
    public PowerBar? powerBar;
    public MiniMap? miniMap;
    public MultiplayerExitRaceMenu? exitRaceMenu;
    public SkillBonusHandler? skillBonusHandler;

    /// <summary>
    /// Filled on the first use of Session and kept, so this HUD stays with the same race for its
    /// whole life.
    /// </summary>
    private RaceSession? _session;
    /// <summary>
    /// The engine that was current in Awake; OnGameStateChanged compares against it to ignore other
    /// clients' events.
    /// </summary>
    private Engine? _engine;

    /// <summary>The race this HUD shows (its engine's).</summary>
    public RaceSession Session => _session ??= RaceSession.Current;

    private readonly StringBuilder distanceStringBuilder = new(40);
    private readonly StringBuilder debugStringBuilder = new(40);
    /// <summary>
    /// Held so that countdown step 4 can stop the waiting text, whose loop has no end of its own.
    /// </summary>
    private Routine? waitingPlayerRoutine;
    private Routine? endOfRaceCountdownRoutine;
    /// <summary>
    /// Lets ReportFinishOrder run its body once, although both the arrival and the display of
    /// results call it.
    /// </summary>
    private bool resultsReported;

    /// <summary>The finish order as the results showed it: one line per runner, first to last.</summary>
    public IReadOnlyList<(string Name, float? Seconds)> FinishOrder { get; private set; } = [];

    /// <summary>The results messages that arrived (only the first counts).</summary>
    public int ResultsMessages { get; private set; }

    /// <summary>The count of the last countdown step shown; -1 before the first.</summary>
    public int LastCountdownStep { get; private set; } = -1;

    /// <summary>Every countdown step this HUD was given, in order of arrival.</summary>
    public IReadOnlyList<int> CountdownStepsShown => countdownStepsShown;

    private readonly List<int> countdownStepsShown = [];

    // ---------------------------------------------------------------- waking and starting

    protected override void Awake()
    {
        _engine = Engine.Current;
        // Makes this HUD the one the session hands to the runners and the track keeper; OnDestroy
        // gives the place back.
        Session.Hud = this;
        displayRacePosition(false);
        debugInfoType = GameManager.Instance.playerDebugConfiguration?.getDebugInfoType() ?? DebugInfoType.NONE;
        debugInfo?.GameObject.SetActive(debugInfoType != DebugInfoType.NONE);
        userMessageText?.GameObject.SetActive(false);
        goMessageText?.GameObject.SetActive(false);
        topMessageText?.GameObject.SetActive(false);
        waitingForPlayersMessage?.GameObject.SetActive(false);
        resultScreen?.SetActive(false);
        hitMarks?.GameObject.SetActive(false);
        stasisTapInstructions?.SetActive(false);
        hudMissileIndicator?.displayIncomingMissileIndicators(false);
        // Fetched once here and used as the format string for each second of the end-of-race
        // countdown.
        raceEndsString = LocalizationManager.Instance.getText("RACE_ENDS");
    }

    protected override void OnDestroy()
    {
        Session.ReleaseHud(this);
    }

    protected override void Start()
    {
        generateLevel = Session.Track;
        // An assigned disabler is kept; otherwise one on this same object is used, if there is
        // one.
        hudElementDisabler ??= GetComponent<HUDElementDisabler>();
        // Built once because Update compares the distance text with it to see whether the final
        // "0" is already shown.
        raceEndRemaingingDistanceString = "0" + meterString;
        waitingPlayerRoutine = StartRoutine(ShowWaitingMessageAfterDelay(DELAY_BEFORE_COUNTDOWN_STARTS));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Subscribed on enable and removed in OnDisable, so a disabled HUD does not react and
        // enabling it again does not subscribe twice.
        GameManager.gameStateEvent += OnGameStateChanged;
        Session.RunnerCrossedFinishLine += OnAnyRunnerCrossedFinishLine;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.gameStateEvent -= OnGameStateChanged;
        Session.RunnerCrossedFinishLine -= OnAnyRunnerCrossedFinishLine;
        // Unsubscribes from the very generator that was stored, then clears the field so that
        // ListenToWaves can subscribe again after the next enable.
        if (waveSource != null) waveSource.coopNewWave -= CoopNewWave;
        waveSource = null;
    }

    /// <summary>
    /// The generator this HUD listens to, or null while it listens to none.
    /// </summary>
    private CoopWaveGenerator? waveSource;

    /// <summary>The wave generator of a co-operative race can come after the HUD: listen to it once it is there.</summary>
    private void ListenToWaves()
    {
        // Update calls this on each co-operative frame; the first test keeps it from adding the
        // handler again once a generator was found.
        if (waveSource != null || CoopWaveGenerator.Instance is not { } generator) return;
        waveSource = generator;
        generator.coopNewWave += CoopNewWave;
    }

    public IEnumerator ShowWaitingMessageAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        if (waitingForPlayersMessage == null) yield break;
        waitingForPlayersMessage.GameObject.SetActive(true);
        // The text is read once, before any dots, so the dots replace each other instead of piling
        // up. The sequence is 1, 2, 3, 0 and again 1, with half a second between changes.
        var text = waitingForPlayersMessage.Value;
        var dots = 1;
        while (true)
        {
            waitingForPlayersMessage.Value = text + new string('.', dots);
            yield return Wait.Seconds(0.5f);
            dots = dots == 3 ? 0 : dots + 1;
        }
    }

    // ---------------------------------------------------------------- countdown

    /// <summary>One countdown step: 4 everyone is loaded, 3 to 1 shown, 0 is GO and the race starts.</summary>
    public void SetCountdown(int count)
    {
        // Recorded before the switch, so a count without a case of its own is still listed.
        LastCountdownStep = count;
        countdownStepsShown.Add(count);
        var sounds = IMenuSounds.Instance;
        switch (count)
        {
            case 4:
                _analyticsLoadingTime.Handlers?.Invoke(AnalyticsUtilities.ActionStep.STOP, AnalyticsUtilities.LoadingStep.MAIN_MENU_ACTION_PHASE);
                // The waiting routine may still be in its initial delay; stopping it now keeps the
                // message from appearing during the countdown.
                StopRoutine(waitingPlayerRoutine);
                waitingPlayerRoutine = null;
                waitingForPlayersMessage?.GameObject.SetActive(false);
                TutorialBookkeeping();
                break;
            case 3 or 2 or 1:
                if (count == 3)
                {
                    // Changes the state only on 3, so the steps 2 and 1 do not raise it again. The
                    // change also reaches OnGameStateChanged, which hides the position until GO.
                    GameManager.Instance.setGameState(GameState.Countdown);
                    sounds?.playUISound(UISoundType.RACE_START);
                }
                ShowGoText(count.ToString(CultureInfo.InvariantCulture));
                sounds?.playUISound(UISoundType.COUNTDOWN_BEEP);
                break;
            case 0:
                // The runners get their start signal first; the text, the sound and the HUD's own
                // state follow in the same call.
                Session.RaiseStartRunning();
                ShowGoText(LocalizationManager.Instance.getText("GO"));
                sounds?.playUISound(UISoundType.RACE_GUN);
                // Invoked by name, so hideGoText must keep a signature without parameters.
                Invoke(nameof(hideGoText), GO_TEXT_DURATION);
                raceHasStarted = true;
                displayRacePosition(true);
                // Holds during the race; endOfRaceCountdown lowers it to 30 when it runs out.
                Engine.Current.Time.TargetFrameRate = 40;
                break;
        }
    }

    /// <summary>
    /// Moves the tutorial on when everyone is loaded. The two tutorial races set their own
    /// beginning stage; any other mode completes the tutorial only if the player had just clicked
    /// for a real match, and then sets the count of completed races to 2. Without tutorial data it
    /// does nothing.
    /// </summary>
    private static void TutorialBookkeeping()
    {
        var tutorial = PlayerDataManager.Instance?.playerTutorial;
        if (tutorial == null) return;
        switch (GameManager.Instance.getPlayMode())
        {
            case PlayMode.PlayTutorialFirstRace:
                tutorial.SetTutorialStage(TutorialStage.FIRST_RACE_BEGINING, false);
                break;
            case PlayMode.PlayTutorialSecondRace:
                tutorial.SetTutorialStage(TutorialStage.SECOND_RACE_BEGINING, false);
                break;
            default:
                if (tutorial.GetTutorialStage() != TutorialStage.BUTTON_PLAY_REAL_MATCH_CLICKED) break;
                tutorial.SetTutorialStage(TutorialStage.TUTORIAL_COMPLETED, true);
                GameManager.Instance.playerStatistics?.setNumberOfRacesCompleted(2);
                break;
        }
    }

    private void ShowGoText(string text)
    {
        if (goMessageText == null) return;
        goMessageText.Value = text;
        // Switching the object off and on makes its enable callbacks run again for each number,
        // even if the previous one is still showing.
        goMessageText.GameObject.SetActive(false);
        goMessageText.GameObject.SetActive(true);
    }

    public void hideGoText() => goMessageText?.GameObject.SetActive(false);

    // ---------------------------------------------------------------- the local runner and its place

    public void registerLocalPlayer(PlayerRace runner, string localPlayerHeroSkinName)
    {
        // The runner's parts are copied into fields here, so a part the runner gains later is not
        // seen until it is registered again.
        localPlayerRace = runner;
        localPlayerControl = runner.playerControl;
        localPlayerRun = runner.playerRun;
        localPlayerAI = runner.playerAI;
        localPlayerVisuals = runner.playerVisuals;
        isMine = runner.View?.IsMine ?? false;
        localPlayerSkinHeroName = localPlayerHeroSkinName;
        // The hand of cards is connected only to a runner without an AI; a bot registered as the
        // local runner leaves the ribbon alone.
        if (runner.playerControl is { playerAI: null } control) turnRibbon?.setPlayerControl(control);
        if (healthHandler != null) healthHandler.PlayerCamera = runner.GetComponent<PlayerCamera>();
        if (powerBar != null && runner.GetComponent<PlayerPower>() is { } power) powerBar.registerLocalPlayer(power);
    }

    public void updateRacePosition(RacePosition position)
    {
        if (racePositionText == null) return;
        // The text key is built from the place, so FIRST_PLACE looks up "RACE_FIRST_PLACE".
        var format = LocalizationManager.Instance.getText("RACE_" + PositionName(position));
        racePositionText.Value = string.Format(CultureInfo.InvariantCulture, format, 160);
    }

    /// <summary>
    /// Spells out the names used in localisation keys and in the debug text; a value not listed
    /// here becomes "DEFEAT".
    /// </summary>
    private static string PositionName(RacePosition position) => position switch
    {
        RacePosition.NOT_SET_1 => "NOT_SET_1",
        RacePosition.NOT_SET_2 => "NOT_SET_2",
        RacePosition.FIRST_PLACE => "FIRST_PLACE",
        RacePosition.SECOND_PLACE => "SECOND_PLACE",
        RacePosition.THIRD_PLACE => "THIRD_PLACE",
        RacePosition.FOURTH_PLACE => "FOURTH_PLACE",
        RacePosition.FIFTH_PLACE => "FIFTH_PLACE",
        RacePosition.SIXTH_PLACE => "SIXTH_PLACE",
        RacePosition.SEVENTH_PLACE => "SEVENTH_PLACE",
        RacePosition.EIGHTH_PLACE => "EIGHTH_PLACE",
        _ => "DEFEAT",
    };

    public void displayRacePosition(bool display)
    {
        // Co-operative modes have no race position, so requests to show and to hide are both
        // ignored there.
        if (GameManager.Instance.isCoopPlayMode()) return;
        racePosition?.SetActive(display);
    }

    private void OnGameStateChanged(GameState previous, GameState next)
    {
        // The event is the process's: another client in this process (a test) raises it for its own game.
        if (!ReferenceEquals(Engine.Current, _engine)) return;
        // Only Normal brings elements back, and the position only after GO. Any other state hides
        // all three; the user message is not restored afterwards.
        if (next == GameState.Normal)
        {
            if (raceHasStarted) displayRacePosition(true);
            if (debugInfoType != DebugInfoType.NONE) debugInfo?.GameObject.SetActive(true);
            return;
        }
        displayRacePosition(false);
        debugInfo?.GameObject.SetActive(false);
        userMessageText?.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- messages

    /// <summary>The top line: a text shows until it is replaced or emptied; an empty text hides it.</summary>
    public void displayTopMessage(string? message)
    {
        if (topMessageText == null) return;
        topMessageText.Value = message ?? "";
        topMessageText.GameObject.SetActive(!string.IsNullOrEmpty(message));
    }

    /// <summary>The user line shows the text with a pop, and hides after <paramref name="duration"/> seconds (a newer text restarts the count).</summary>
    public void activateUserMessage(string text, float duration)
    {
        if (userMessageText == null) return;
        userMessageText.Value = text;
        userMessageText.GameObject.SetActive(false);
        userMessageText.GameObject.SetActive(true);
        PopIn(userMessageText.Transform);
        // Cancels the hide of the previous message, which would otherwise cut the new one short.
        // For example, a 2 s text replaced after 1.5 s would take its successor away after half a
        // second.
        CancelInvoke(nameof(hideUserMessage));
        Invoke(nameof(hideUserMessage), duration);
    }

    public void hideUserMessage() => userMessageText?.GameObject.SetActive(false);

    private static void PopIn(Transform t)
    {
        // A pop still running on this transform would fight the new one over the scale, so it is
        // killed before the scale is set back to 0.6.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(0.6f);
        t.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
    }

    public void showTapInstructions(string tapInstructions)
    {
        if (stasisTapInstructions == null) return;
        // The search includes inactive children because the panel is normally hidden, since Awake
        // switches it off.
        if (stasisTapInstructions.GetComponentInChildren<Text>(true) is { } text) text.Value = tapInstructions;
        // With a fade component the panel is activated by fadeIn itself; without one it is simply
        // switched on.
        if (stasisTapInstructions.GetComponent<FadeInCanvasGroup>() is { } fade) fade.fadeIn();
        else stasisTapInstructions.SetActive(true);
    }

    public void hideTapInstructions()
    {
        if (stasisTapInstructions == null) return;
        // The fade component deactivates the panel when its fade has finished, so the object stays
        // active for that time.
        if (stasisTapInstructions.GetComponent<FadeInCanvasGroup>() is { } fade) fade.fadeOut();
        else stasisTapInstructions.SetActive(false);
    }

    // ---------------------------------------------------------------- hit marks

    /// <summary>A hit by the local runner (the skull for a knock-out); none in the co-operative modes.</summary>
    public void displayHitMarks(bool showSkull)
    {
        if (GameManager.Instance.isCoopPlayMode()) return;
        // An ordinary hit passes no sprite, which leaves the mark's own picture; a knock-out falls
        // back to a circle when no skull is assigned.
        ShowHitMark(showSkull ? skull ?? UiSprites.Circle : null, null, HIT_MARK_DURATION);
    }

    public void displayNoTargetFound() => ShowHitMark(noTargetFound ?? UiSprites.Circle, null, HIT_MARK_DURATION);

    public void displayCardReflected(PlayerControl caster)
    {
        // Only the client whose local runner cast the card sees the mark.
        if (ReferenceEquals(caster, localPlayerControl)) ShowHitMark(cardReflected ?? UiSprites.Circle, null, CARD_MARK_DURATION);
    }

    /// <summary>Green to the decoy's owner, red to the card's caster, nothing to anybody else.</summary>
    public void displayCardDecoy(PlayerControl decoyCaster, int cardName, PlayerControl cardCaster)
    {
        // Without a local runner the reference tests below have nothing to match. If one runner is
        // both owner and caster, the first test wins and the mark is green.
        if (localPlayerControl == null) return;
        if (ReferenceEquals(decoyCaster, localPlayerControl)) ShowHitMark(cardReflected ?? UiSprites.Circle, Color.Green, CARD_MARK_DURATION);
        else if (ReferenceEquals(cardCaster, localPlayerControl)) ShowHitMark(cardReflected ?? UiSprites.Circle, Color.Red, CARD_MARK_DURATION);
    }

    /// <summary>The sprite shown on the hit mark (none: the mark's own), with its tint; a newer mark keeps its own full time.</summary>
    private void ShowHitMark(Sprite? sprite, Color? tint, float duration)
    {
        if (hitMarks == null) return;
        hitMarks.OverrideSprite = sprite;
        // A tint is set only when given; hideHitMarks puts the colour back to white for the marks
        // that follow.
        if (tint is { } c) hitMarks.Color = c;
        hitMarks.GameObject.SetActive(true);
        hitMarks.GetComponent<UIBounceEffect>()?.scaleUp();
        // Drops the hide planned for the previous mark so that this one stays for its whole
        // duration.
        CancelInvoke(nameof(hideHitMarks));
        Invoke(nameof(hideHitMarks), duration);
    }

    public void hideHitMarks()
    {
        if (hitMarks == null) return;
        hitMarks.Color = Color.White;
        hitMarks.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- missile warning and the card notices

    public void displayIncomingMissileIndicators(bool show) => hudMissileIndicator?.displayIncomingMissileIndicators(show);

    public void updateIncomingMissileIndicators(float distanceToTarget, float displayIndicatorDistance) =>
        hudMissileIndicator?.updateIncomingMissileIndicators(distanceToTarget, displayIndicatorDistance);

    /// <summary>
    /// This notice and the other card and radar calls go straight to the mini map; a HUD without
    /// one drops them silently.
    /// </summary>
    public void cardPlayedMessage(string userName, int card) => miniMap?.cardPlayedMessage(userName, card);

    public void decoyMessage(int decoyCasterViewID, int card, int cardCasterViewID) => miniMap?.decoyMessage(decoyCasterViewID, card, cardCasterViewID);

    public void reflectMessage(int casterViewID, int card, int playerWithReflectViewID) => miniMap?.reflectMessage(casterViewID, card, playerWithReflectViewID);

    public void hideSecondaryIcon(GameObject owner) => miniMap?.hideSecondaryIcon(owner);

    public void addSkillBonus(int skillPoints, string skillTextID, PlayerAI? playerAI) => skillBonusHandler?.addSkillBonus(skillPoints, skillTextID, playerAI);

    public void displaySecondaryIcon(int runnerNetworkId, CardName card, float duration) => miniMap?.displaySecondaryIcon(runnerNetworkId, (int)card, duration);

    /// <summary>
    /// Handler for the generator's new-wave event, attached in ListenToWaves; the wave number fills
    /// the localised text, which shows for 2.5 s.
    /// </summary>
    public void CoopNewWave(int waveNumber) =>
        activateUserMessage(string.Format(CultureInfo.InvariantCulture, LocalizationManager.Instance.getText("COOP_WAVE"), waveNumber), 2.5f);

    // ---------------------------------------------------------------- the linear map, the bars and the exit menu

    public void registerLocalPlayerOnMap(Transform runner) => miniMap?.registerLocalPlayer(runner.GameObject);

    public void registerNewRadarObject(GameObject owner, RadarObjectType radarObjectType, Sprite? icon, float distanceFromStart) =>
        miniMap?.registerNewRadarObject(owner, radarObjectType, icon, distanceFromStart);

    public void changeColorOfLocalPlayerIcon(GameObject owner, Color background, Color hero) => miniMap?.changeColorOfLocalPlayerIcon(owner, background, hero);

    public void deregisterNewRadarObject(GameObject owner) => miniMap?.deregisterNewRadarObject(owner);

    public void hideNewRadarObject(GameObject owner, bool hide) => miniMap?.hideNewRadarObject(owner, hide);

    public void displayMessage(string message) => miniMap?.displayMessage(message);

    public void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime) =>
        healthHandler?.PlayVignetteAnimation(previousHealth, newHealth, damageOverTime);

    public bool addPower(PlayerPower power, int pointsToAdd, bool playVFX)
    {
        if (powerBar == null) return false;
        // Registered on each call, so the bar knows its runner even if power arrives before
        // registerLocalPlayer.
        powerBar.registerLocalPlayer(power);
        // The routine runs on the power bar rather than on this HUD. The result true means that a
        // bar took the request, not that the points have been added yet.
        powerBar.StartRoutine(powerBar.addPower(pointsToAdd, playVFX));
        return true;
    }

    public void InitialisePower(float startPower)
    {
        if (powerBar == null) return;
        // Only a bar without a runner is given one: the session's local runner if known, otherwise
        // the one registered here. This covers an initial power that comes before the
        // registration.
        if (powerBar.localPlayerPower == null && (RaceSession.Current.LocalRunner ?? localPlayerRace)?.GetComponent<PlayerPower>() is { } power) powerBar.registerLocalPlayer(power);
        powerBar.InitialisePower(startPower);
    }

    /// <summary>
    /// The bar takes a bool, so FAST becomes true and any other speed false.
    /// </summary>
    public void ChangeRefillRateSpeed(RefillRateSpeed speed) => powerBar?.ChangeRefillRateSpeed(speed == RefillRateSpeed.FAST);

    /// <summary>The exit menu's resume action.</summary>
    public void OnClickResume() => exitRaceMenu?.OnClickResume();

    /// <summary>Any runner's finish closes the exit menu.</summary>
    private void OnAnyRunnerCrossedFinishLine(Transform player, RacePosition officialRacePosition, bool isBot) => OnClickResume();

    public void HideExitRaceAndTauntButtons() => exitRaceMenu?.HideExitRaceAndTauntButtons();

    /// <summary>The tutorial unlocks the hand: its deck, the hidden elements back, a full power bar.</summary>
    public void enableTurnRibbon(CardName[] deckUsedByPlayerForTutorial)
    {
        turnRibbon?.forceDeck(deckUsedByPlayerForTutorial);
        hudElementDisabler?.showAllTutorialUIElements(true);
        powerBar?.refillPowerInstantly(false, isMine);
    }

    public void resetTurnRibbonTutorial(bool enableTurnRibbon)
    {
        // False changes nothing; it does not lock the hand again.
        if (!enableTurnRibbon) return;
        powerBar?.refillPowerInstantly(false, true);
        hudElementDisabler?.showAllTutorialUIElements(true);
    }

    // ---------------------------------------------------------------- distance left

    public void initializeDistanceRemaining(float trackLengthInMetres)
    {
        if (distanceRemainingText == null) return;
        // Shows the full length before the race, such as "1,500" with the unit. The change
        // tracking is left untouched, so the first running update still rewrites the text.
        distanceRemainingText.Value = trackLengthInMetres.ToString("N0", GameCulture.EnUs) + meterString;
    }

    protected override void Update()
    {
        if (debugInfoType != DebugInfoType.NONE) UpdateDebugInfo();
        if (GameManager.Instance.isCoopPlayMode()) ListenToWaves();
        // The co-operative modes show no distance, and without both parts of the local runner it
        // cannot be computed.
        if (GameManager.Instance.isCoopPlayMode() || localPlayerRace == null || localPlayerControl == null) return;
        if (Session.Status == RaceStatus.IN_PROGRESS && !localPlayerRace.playerCrossedFinishLine)
        {
            var length = (generateLevel != null ? generateLevel : Session.Track)?.levelLengthInMeters ?? 0f;
            // Distance covered is the sum of the tiles left behind and the progress on the current
            // one: 1000 m with 640 m of tiles and 12 m on this tile leaves 348 m.
            var remaining = length - (localPlayerControl.tileDistanceTraveled + localPlayerRace.distanceTravelledOnThisTile);
            UpdateDistanceRemaining(remaining, GameTime.DeltaTime);
        }
        else if (localPlayerRace.playerCrossedFinishLine && distanceRemainingText != null && distanceRemainingText.Value != raceEndRemaingingDistanceString)
        {
            // Written once, since from then on the text equals the string and the condition above
            // fails.
            distanceRemainingText.Value = raceEndRemaingingDistanceString;
        }
    }

    /// <summary>Rewrites the distance text at most every half second, and only when its rounded value changed (at once for 0).</summary>
    public void UpdateDistanceRemaining(float remaining, float deltaTime)
    {
        // Clamped before the cast because a float beyond the int range has no dependable int
        // value. Halves round to the even number, so both 1.5 and 2.5 give 2.
        var rounded = (int)Math.Clamp(MathF.Round(remaining, MidpointRounding.ToEven), -1_000_000_000f, 1_000_000_000f);
        // Exactly 0 skips the half-second wait so that the finish shows at once.
        if (rounded != lastDistanceRemainingRounded && (timeSinceLastUpdate >= TIME_BETWEEN_DISTANCE_REMAINING_UPDATE || remaining == 0f))
        {
            distanceStringBuilder.Clear();
            if (rounded >= 10_000)
            {
                // Too wide for the five characters: the whole number with its separators.
                AppendGrouped(distanceStringBuilder, rounded);
            }
            else
            {
                UpdateDistanceRemainingCharArray(rounded);
                distanceStringBuilder.Append(distanceRemainingCharArray);
            }
            distanceStringBuilder.Append(meterString);
            if (distanceRemainingText != null) distanceRemainingText.Value = distanceStringBuilder.ToString();
            // Reset before this frame's time is added below, so the wait for the next rewrite
            // includes the current frame.
            timeSinceLastUpdate = 0f;
        }
        timeSinceLastUpdate += deltaTime;
        // Stored on each call, whether or not the text was written, so a change means a difference
        // from the previous call and not from the text on screen.
        lastDistanceRemainingRounded = rounded;
    }

    /// <summary>The distance right-aligned in five characters with a "," before the thousands; blanks for a negative value.</summary>
    public void UpdateDistanceRemainingCharArray(int distanceRemainingRounded)
    {
        Array.Fill(distanceRemainingCharArray, ' ');
        // Values outside 0 to 9,999 leave the array blank; UpdateDistanceRemaining sends larger
        // ones to AppendGrouped instead.
        if (distanceRemainingRounded < 0 || distanceRemainingRounded >= 10_000) return;
        var value = distanceRemainingRounded;
        var index = distanceRemainingCharArray.Length - 1;
        do
        {
            // Index 1 is reserved for the comma, and "continue" goes on to the loop's condition.
            // 1234 fills 4, 3, 2, then the comma, then 1, giving "1,234"; 234 has no digits left
            // at that point, so it ends as "  234" without a comma. 0 still writes one digit
            // because the test comes last.
            if (index == 1)
            {
                distanceRemainingCharArray[index--] = ',';
                continue;
            }
            distanceRemainingCharArray[index--] = (char)('0' + value % 10);
            value /= 10;
        }
        while (value > 0 && index >= 0);
    }

    private static void AppendGrouped(StringBuilder sb, int value)
    {
        var start = sb.Length;
        var digits = 0;
        do
        {
            // Digits are inserted at the front from the last to the first, with a comma before
            // each further group of three. 12345 grows as 5, 45, 345, then ",345", 2,345 and
            // 12,345. The value must not be negative; the caller passes only 10,000 and more.
            if (digits > 0 && digits % 3 == 0) sb.Insert(start, ',');
            sb.Insert(start, (char)('0' + value % 10));
            value /= 10;
            digits++;
        }
        while (value > 0);
    }

    // ---------------------------------------------------------------- the end of the race

    public void startEndOfRaceCountdown()
    {
        // A race alone has nobody to wait for, so it skips the countdown and goes straight to
        // leaving.
        if (GameManager.Instance.getPlayMode() == PlayMode.PlayAlone)
        {
            leaveRoomShortly();
            return;
        }
        // A second call starts over from 10 instead of letting two countdowns write to the same
        // line.
        StopRoutine(endOfRaceCountdownRoutine);
        endOfRaceCountdownRoutine = StartRoutine(endOfRaceCountdown());
    }

    public IEnumerator endOfRaceCountdown()
    {
        topMessageText?.GameObject.SetActive(true);
        // Shows 10 down to 1, one second each, so the race is closed about ten seconds after the
        // call.
        for (var n = END_OF_RACE_COUNTDOWN; n >= 1; n--)
        {
            if (topMessageText != null) topMessageText.Value = string.Format(GameCulture.EnUs, raceEndsString, n.ToString(CultureInfo.InvariantCulture));
            yield return Wait.Seconds(1f);
        }
        topMessageText?.GameObject.SetActive(false);
        // The routine is about to end by itself, so its handle is dropped before the next phase
        // begins.
        endOfRaceCountdownRoutine = null;
        endOfRaceSlowdown();
        Engine.Current.Time.TargetFrameRate = 30;
    }

    /// <summary>The end-of-race countdown ran out on this client: the race is over, a runner still running stops.</summary>
    public void endOfRaceSlowdown()
    {
        Session.Complete("the end-of-race countdown ran out");
        var runner = localPlayerRace;
        // A runner already over the line needs no slow-down or defeat message; only the results
        // are due.
        if (runner is { playerCrossedFinishLine: true })
        {
            StartRoutine(displayResultsAndEmotesScreenRoutine(0.25f));
            return;
        }
        // A bot-against-bot run has no person of its own: the next race follows, without results.
        if (GameManager.Instance.getPlayMode() == PlayMode.PlayBotAgainstBot)
        {
            StartRoutine(returnToMatchmakingAfterDelay(SIMULATION_REMATCH_DELAY, GameState.Rematch));
            return;
        }
        // With no local runner there is nobody to stop, but the results are still shown.
        if (runner == null)
        {
            StartRoutine(displayResultsAndEmotesScreenRoutine(0.25f));
            return;
        }
        // From here on the local runner did not finish: input goes off first so that the player
        // cannot steer during the slow-down.
        if (localPlayerControl != null) localPlayerControl.playerControlsEnabled = false;
        activateUserMessage(LocalizationManager.Instance.getText("RACE_DEFEAT"), 2f);
        // The losing animation is handed over as a callback for slowDownPlayer and is not played
        // by this line.
        localPlayerRun?.slowDownPlayer(10f, playLoseAnimation);
        // A place already received from the master is kept; only a runner without one becomes
        // DEFEAT. The award and the record below both read this value, so it has to be settled
        // first.
        if (!runner.raceFinalPositionReceivedFromMaster) runner.raceFinalPosition = RacePosition.DEFEAT;
        if (runner.raceFinalPosition == RacePosition.DEFEAT) Session.RaceManager.grantXPAward(Racer.Game.Core.XPAwardType.DNF_BUT_STILL_IN_GAME);
        // Longer than the 2 s of the defeat message, so the message is gone before the results
        // appear.
        StartRoutine(displayResultsAndEmotesScreenRoutine(2.25f));
        var length = generateLevel?.levelLengthInMeters ?? 0f;
        // Only first place is reported as "WIN"; the other places and DEFEAT count as "LOSE".
        _analyticsEndActionPhase.Handlers?.Invoke(new AnalyticsUtilities.AnalyticsEndOfRace((int)runner.raceFinalPosition,
            runner.raceFinalPosition == RacePosition.FIRST_PLACE ? "WIN" : "LOSE", runner.playerCrossedFinishLine, length, runner.raceDuration,
            localPlayerControl?.numberOfTimesDiedDuringRace ?? 0));
    }

    public void playLoseAnimation() => localPlayerControl?.playLoseAnimation();

    public void leaveRoomShortly()
    {
        topMessageText?.GameObject.SetActive(false);
        StopRoutine(endOfRaceCountdownRoutine);
        endOfRaceCountdownRoutine = null;
        var manager = GameManager.Instance;
        // Bots go on to a rematch after 2.5 s and ordinary modes return to matchmaking after 30 s;
        // a tutorial race schedules nothing here.
        if (manager.getPlayMode() == PlayMode.PlayBotAgainstBot) StartRoutine(returnToMatchmakingAfterDelay(SIMULATION_REMATCH_DELAY, GameState.Rematch));
        else if (!manager.isTutorialPlayMode()) StartRoutine(returnToMatchmakingAfterDelay(AUTOMATIC_RETURN_DELAY, GameState.Matchmaking));
    }

    public void displayResultsAndEmotesScreen(float displayDelay) => StartRoutine(displayResultsAndEmotesScreenRoutine(displayDelay));

    public IEnumerator displayResultsAndEmotesScreenRoutine(float displayDelay)
    {
        yield return Wait.Seconds(displayDelay);
        // The delay is only a minimum: if the results have not arrived by then, the routine goes
        // on waiting for them, and the screen, the Menu state and the automatic return all wait
        // with it.
        yield return Wait.Until(() => raceResultsReceived);
        var manager = GameManager.Instance;
        // The 30 s are counted from the arrival of the results or the end of the delay, whichever
        // is later, and not from the finish. Tutorial races stay until something else leaves.
        if (!manager.isTutorialPlayMode()) StartRoutine(returnToMatchmakingAfterDelay(AUTOMATIC_RETURN_DELAY, GameState.Matchmaking));
        levelUI?.SetActive(false);
        if (HasDisplayedResultScreen) yield break;
        ShowFinishOrder();
        manager.setGameState(GameState.Menu);
        HasDisplayedResultScreen = true;
    }

    /// <summary>Shows the finish order the results gave.</summary>
    private void ShowFinishOrder()
    {
        // Makes sure that FinishOrder is filled before it is read; after the first report this
        // call does nothing.
        ReportFinishOrder();
        if (resultsText != null)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < FinishOrder.Count; i++)
            {
                var (name, seconds) = FinishOrder[i];
                sb.Append(i + 1).Append(".  ").Append(name).Append("   ");
                // A runner without a time gets a dash. A first line with 42.5 seconds ends in
                // "42.50 s", with a point in any language because the culture is invariant.
                sb.Append(seconds is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-").Append('\n');
            }
            resultsText.Value = sb.ToString();
        }
        resultScreen?.SetActive(true);
    }

    /// <summary>The finish order of the running engine's race (see <see cref="RaceRules.FinishOrder"/>).</summary>
    public static List<(string Name, float? Seconds)> BuildFinishOrder() => RaceSession.Current.FinishOrder();

    /// <summary>
    /// After <paramref name="delay"/> seconds the state changes and the client leaves the room; a rematch agreed in
    /// the meantime wins over a return to the menus (its own leave takes the client to the rematch room).
    /// </summary>
    public IEnumerator returnToMatchmakingAfterDelay(float delay, GameState newGameState)
    {
        yield return Wait.Seconds(delay);
        // Checked after the wait because the vote can succeed during it. Going on would overwrite
        // the Rematch state and leave a second time.
        if (newGameState != GameState.Rematch && RematchAgreed) yield break;
        GameManager.Instance.setGameState(newGameState);
        resultScreen?.GetComponent<IResultsScreen>()?.CancelEmote();
        // The client may have left the room during the delay, so leaving depends on still being in
        // one.
        if (Client.InRoom) Client.LeaveRoom(true);
    }

    /// <summary>A rematch is agreed: the game state is already Rematch and the vote is leaving for its room.</summary>
    private static bool RematchAgreed => GameManager.Instance.getGameState() == GameState.Rematch;

    // ---------------------------------------------------------------- results

    [RemoteCall(RemoteSender.Master)]
    public void RaceResultsTwoPlayers(int firstPlayerViewID, int secondPlayerViewID) => ReceiveResults([firstPlayerViewID, secondPlayerViewID]);

    /// <summary>
    /// The form for four runners; like the one for two, it lists view ids from first to last place
    /// and passes them to ReceiveResults as one array.
    /// </summary>
    [RemoteCall(RemoteSender.Master)]
    public void RaceResultsFourPlayers(int first, int second, int third, int fourth) => ReceiveResults([first, second, third, fourth]);

    private void ReceiveResults(int[] viewIds)
    {
        // Counted before the duplicate test, so repeated messages show in ResultsMessages although
        // they change nothing.
        ResultsMessages++;
        if (raceResultsReceived) return;
        // The places are applied before the flag is raised, so the routine waiting on the flag
        // cannot show an order without them.
        Session.ApplyResults(viewIds);
        raceResultsReceived = true;
        ReportFinishOrder();
    }

    /// <summary>Reports the finish order once, as soon as the results are in (the log, and standard output when headless).</summary>
    private void ReportFinishOrder()
    {
        if (resultsReported) return;
        // Set before the work, so the order is taken from the session once and FinishOrder does
        // not change afterwards.
        resultsReported = true;
        FinishOrder = Session.FinishOrder();
        DeveloperRace.ReportResults(FinishOrder);
    }

    /// <summary>The runners named in place order take those places up to the first 0; every other runner but a decoy is DEFEAT.</summary>
    public static void SetPlayerRacePositions(IReadOnlyList<int> viewIds) => RaceSession.Current.ApplyResults(viewIds);

    // ---------------------------------------------------------------- accessors and debug

    public string getLocalPlayerName() => localPlayerRace?.GameObject.Name ?? "";

    public PlayerRace? getLocalPlayerRace() => localPlayerRace;

    public PlayerVisuals? getLocalPlayerVisuals() => localPlayerVisuals;

    private void UpdateDebugInfo()
    {
        if (debugInfo == null) return;
        // One builder is reused and cleared, which avoids creating a new one each frame.
        var sb = debugStringBuilder;
        sb.Clear();
        // Kinds without a case, such as FPS, leave the builder empty, so the debug line is blank
        // for them.
        switch (debugInfoType)
        {
            case DebugInfoType.NETWORK:
                sb.Append("IsMaster: ").Append(Client.IsMasterClient ? "True" : "False");
                // One entry per runner of the session; a runner without a view counts as not mine,
                // and one without a control gets an empty state.
                foreach (var p in Session.Runners)
                    sb.Append(' ').Append(p.GameObject.Name).Append(" isMine: ").Append(p.View?.IsMine == true ? "True" : "False").Append(' ')
                        .Append(p.playerControl?.getCharacterState().ToString() ?? "");
                break;
            case DebugInfoType.LATENCY:
                sb.Append(" isMaster: ").Append(Client.IsMasterClient ? "True" : "False").Append(" Latency: ").Append(Client.RoundTripTime);
                break;
            case DebugInfoType.SHOW_RUN_SPEED:
                sb.Append(" Local player run speed: ").Append((localPlayerRun?.getRunSpeed() ?? 0f).ToString(CultureInfo.InvariantCulture));
                break;
            case DebugInfoType.RACE_POSITION:
                foreach (var p in Session.Runners)
                    sb.Append(" <color=#FF396D>").Append(p.GameObject.Name).Append("</color> Tile Index: ").Append(p.playerControl?.tileIndex ?? 0)
                        .Append(" POS: <color=#FF396D>").Append(PositionName(p.racePosition)).Append("</color> This Tile: ")
                        .Append(p.distanceTravelledOnThisTile.ToString("N0", GameCulture.EnUs)).Append(" Previous Tiles: ")
                        .Append((p.playerControl?.tileDistanceTraveled ?? 0f).ToString(CultureInfo.InvariantCulture));
                break;
            case DebugInfoType.SERVER_TIME:
                sb.Append(Client.Time.ToString(CultureInfo.InvariantCulture));
                break;
        }
        debugInfo.Value = sb.ToString();
    }
}
