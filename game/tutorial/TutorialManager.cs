using System.Collections;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Ui;

namespace Racer.Game.Tutorial;

/// <summary>
/// The director of the two tutorial races: it follows the trigger volumes of the tutorial map, shows
/// gesture instructions with a swipe hint, brings the tutorial bot onto the track, makes the bot or the
/// player play given cards, hands the player the forced deck, matches the bot's speed to the player's,
/// records checkpoints and brings dead runners back at their last checkpoint.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const float DELAY_BEFORE_RESURRECTING = 2.5f;
    public const float HINT_DELAY = 0.5f;
    public const float HINT_LOOP = 1f;
    public const float BOT_LIFT = 25f;
    public const float BOT_HOLD = 4f;

    /// <summary>How long the developer autopilot looks at a card the step asks for before it plays it.</summary>
    public const float AUTOPILOT_CARD_DELAY = 1f;

    /// <summary>The instruction's backing reaches this much beyond its words, both sides together.</summary>
    public const float INSTRUCTION_MARGIN = 64f;

    /// <summary>The hint shapes of the instructions.</summary>
    public enum Hint { Left, Right, Up, Down, DoubleJump }

    public GameObject? tutoPanel;

    /// <summary>What the race's tutorial shows (robot, instructions, hand), on a layer the exit menu can put aside.</summary>
    public GameObject? raceLayer;
    public Text? instructionText;

    /// <summary>The panel behind the instruction, shown and faded with it, as wide as its words.</summary>
    public Image? instructionBacking;
    public Text? animFinger;
    public Text? animFingerDoubleJump;
    public float fadeInDuration = 0.25f;
    public BotAssistant? botAssistant;
    public TutorialUIPointer? pointer;
    public Button? skipButton;
    public CardName[] deckUsedByPlayerForTutorialCalum = [CardName.Sprint, CardName.Stasis, CardName.Heal, CardName.Shockwave, CardName.Sprint, CardName.Heal, CardName.Stasis, CardName.Sprint];
    public CardName[] deckUsedByPlayerForTutorialSophia = [CardName.Sprint, CardName.Stasis, CardName.Heal, CardName.Quantum_Rift, CardName.Sprint, CardName.Heal, CardName.Stasis, CardName.Sprint];
    public CardName[] deckUsedByPlayerForTutorialStage2Calum = [CardName.Heal, CardName.Sprint, CardName.Stasis, CardName.Shockwave, CardName.Raging_Bull, CardName.Heal, CardName.Sprint, CardName.Stasis];
    public CardName[] deckUsedByPlayerForTutorialStage2Sophia = [CardName.Heal, CardName.Sprint, CardName.Stasis, CardName.Quantum_Rift, CardName.Raging_Bull, CardName.Heal, CardName.Sprint, CardName.Stasis];
    public float dialogDurationEvent;

    public GameObject? tutorialRespawnTile;
    public Vector3 lastCheckpointPosition;
    public Quaternion lastCheckpointRotation = Quaternion.Identity;
    public GameObject? botTutorialRespawnTile;
    public Vector3 botLastCheckpointPosition;
    public Quaternion botLastCheckpointRotation = Quaternion.Identity;

    public readonly Dictionary<TutorialEvent, string> tutorialTexts = [];
    public CardName cardToBePlayed = CardName.None;
    public Hint? shownHint;

    private Routine? radarFirst;
    private Routine? radarSecond;
    private Routine? healthRoutine;
    private Routine? hintRoutine;
    private Routine? autopilotCard;
    private int healthBarPointerIndex = -1;
    private float? backingAlpha;

    private static readonly EngineLocal<bool> _enableTurnRibbon = new();
    private static readonly EngineLocal<bool> _botKilledBecausePlayerDied = new();

    /// <summary>Set once the forced deck has been given.</summary>
    public static bool enableTurnRibbon { get => _enableTurnRibbon.Value; set => _enableTurnRibbon.Value = value; }

    /// <summary>Set while the bot is down because the player died.</summary>
    public static bool botKilledBecausePlayerDied { get => _botKilledBecausePlayerDied.Value; set => _botKilledBecausePlayerDied.Value = value; }

    private static bool InTutorialMode => GameManager.Instance.isTutorialPlayMode();

    protected override void Awake()
    {
        if (LevelManager.Instance.getSelectedCircuit() is { } map && !map.isTutorialMode()) GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var texts = LocalizationManager.Instance;
        tutorialTexts[TutorialEvent.Change_Lane_Left] = tutorialTexts[TutorialEvent.Change_Lane_Right] = texts.getText("TUTORIAL_CHANGE_LANES");
        if (TurnMechanicOn) tutorialTexts[TutorialEvent.Turn_Corner_Left] = tutorialTexts[TutorialEvent.Turn_Corner_Right] = texts.getText("TUTORIAL_TURN_CORNER");
        tutorialTexts[TutorialEvent.Jump] = texts.getText("TUTORIAL_JUMP");
        tutorialTexts[TutorialEvent.Slide] = texts.getText("TUTORIAL_SLIDE");
        tutorialTexts[TutorialEvent.Attach_to_Zipline] = texts.getText("TUTORIAL_ATTACH_TO_ZIPLINE");
        tutorialTexts[TutorialEvent.Double_jump] = texts.getText("TUTORIAL2_DOUBLE_JUMP");
        HideInstruction();
        SetSkipButton(false);
    }

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += GameStateChanged;
        TutorialTrigger.TutorialEventTriggered += TutorialEventTriggered;
        PlayerControl.multiplayerStateChanged += RunnerStateChanged;
        CardHandler.cardPlayed += CardPlayed;
        PlayerRace.crossedFinishLine += CrossedFinishLine;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= GameStateChanged;
        TutorialTrigger.TutorialEventTriggered -= TutorialEventTriggered;
        PlayerControl.multiplayerStateChanged -= RunnerStateChanged;
        CardHandler.cardPlayed -= CardPlayed;
        PlayerRace.crossedFinishLine -= CrossedFinishLine;
    }

    /// <summary>
    /// A headless developer launch of a tutorial race has nobody at the controls: the developer autopilot drives
    /// the player's runner and plays the cards the steps ask for, so the race runs to its end.
    /// </summary>
    public static bool DrivenByAutopilot => Application.IsHeadless && DeveloperRace.IsRequested;

    protected override void Update()
    {
        // The race's exit menu puts the tutorial's layer aside while it asks (the layer lies over the race's screen).
        if (raceLayer != null && Racer.Game.Ui.MultiplayerExitRaceMenu.Instance is { botAssistantCanvas: null } exitMenu) exitMenu.botAssistantCanvas = raceLayer;
        if (!DrivenByAutopilot || LocalRunner is not { } me || me.IsDestroyed || me.GetComponent<AutoPilot>() != null) return;
        me.GameObject.AddComponent<HyperFocus>();
        Log.Info("Tutorial race: the developer autopilot drives the player's runner.");
    }

    private static bool TurnMechanicOn => GameManager.Instance.playerDebugConfiguration?.GetTurnMechanic() ?? false;

    private static IEnumerable<PlayerRace> Runners => RaceSession.Current.Runners.Where(r => r != null && !r.IsDestroyed);

    private static PlayerControl? LocalRunner =>
        RaceSession.Current.LocalRunner?.playerControl ?? Runners.Select(r => r.playerControl).FirstOrDefault(c => c is { playerAI: null });

    /// <summary>The runner that races the player: the first one that is neither a decoy nor the player.</summary>
    private static PlayerControl? OtherRunner
    {
        get
        {
            var local = LocalRunner;
            return Runners.Where(r => !r.isDecoy).Select(r => r.playerControl).FirstOrDefault(c => c != null && c != local);
        }
    }

    private static TurnRibbonHandler? Hand => LocalRunner?.cardHand as TurnRibbonHandler ?? EngineObject.FindObjectOfType<TurnRibbonHandler>();

    // ---------------------------------------------------------------- the dispatcher

    public void TutorialEventTriggered(TutorialEvent tutorialEvent, PlayerControl? runner, CardName card, Vector3 position, Quaternion rotation,
        float dialogDuration, float matchSpeedPercentage)
    {
        if (runner == null || runner.playerAI == null) Log.Info($"Tutorial race step: {tutorialEvent}{(card != CardName.None ? " " + card : "")}.");
        switch (tutorialEvent)
        {
            case TutorialEvent.Change_Lane_Left: Instruct(tutorialEvent, Hint.Left); break;
            case TutorialEvent.Change_Lane_Right: Instruct(tutorialEvent, Hint.Right); break;
            case TutorialEvent.Turn_Corner_Left when TurnMechanicOn: Instruct(tutorialEvent, Hint.Left); break;
            case TutorialEvent.Turn_Corner_Right when TurnMechanicOn: Instruct(tutorialEvent, Hint.Right); break;
            case TutorialEvent.Jump or TutorialEvent.Attach_to_Zipline: Instruct(tutorialEvent, Hint.Up); break;
            case TutorialEvent.Slide: Instruct(tutorialEvent, Hint.Down); break;
            case TutorialEvent.Double_jump: Instruct(tutorialEvent, Hint.DoubleJump); break;
            case TutorialEvent.Bot_Play_Card or TutorialEvent.Bot_Play_Card_Shrink:
                Runners.Select(r => r.playerAI?.botCardHandler).FirstOrDefault(h => h != null)?.tryToPlayCard(card);
                break;
            case TutorialEvent.Spawn_bot: SpawnBot(position, rotation); break;
            case TutorialEvent.Display_Turn_Ribbon: DisplayTurnRibbon(); break;
            case TutorialEvent.Play_card or TutorialEvent.Play_Card_Health_Tutorial2: PlayCard(card, true); break;
            case TutorialEvent.Radar_bar: RadarBar(dialogDuration); break;
            case TutorialEvent.Computer_Fully_unlocked: Hand?.enableAllCardsInTurnRibbon(); break;
            case TutorialEvent.Checkpoint_Human:
                (tutorialRespawnTile, lastCheckpointPosition, lastCheckpointRotation) = (TileUnder(position), position, rotation);
                break;
            case TutorialEvent.Checkpoint_Bot:
                (botTutorialRespawnTile, botLastCheckpointPosition, botLastCheckpointRotation) = (TileUnder(position), position, rotation);
                break;
            case TutorialEvent.StartMatchingPlayerSpeed:
                OtherRunner?.playerRun?.setUsePartnersRunSpeed(true, matchSpeedPercentage, LocalRunner?.playerRun);
                break;
            case TutorialEvent.StopMatchingPlayerSpeed:
                OtherRunner?.playerRun?.setUsePartnersRunSpeed(false, 1f, null);
                break;
            case TutorialEvent.Allow_Bot_to_Play_Cards:
                GameManager.Instance.playerDebugConfiguration?.setAllowBotToPlayCards(true);
                break;
            case TutorialEvent.Health_Bar: HealthBar(dialogDuration, card); break;
        }
    }

    // ---------------------------------------------------------------- instructions and hints

    private void Instruct(TutorialEvent e, Hint hint)
    {
        if (!tutorialTexts.TryGetValue(e, out var text) || instructionText == null) return;
        if (hintRoutine != null) StopRoutine(hintRoutine);
        instructionText.Value = text;
        instructionText.GameObject.SetActive(true);
        if (instructionBacking != null)
        {
            var size = instructionBacking.RectTransform.SizeDelta;
            instructionBacking.RectTransform.SizeDelta = new Vector2(instructionText.PreferredWidth + INSTRUCTION_MARGIN, size.Y);
            instructionBacking.GameObject.SetActive(true);
        }
        hintRoutine = StartRoutine(InstructionAndHint(hint));
    }

    private IEnumerator InstructionAndHint(Hint hint)
    {
        var elapsed = 0f;
        while (elapsed < fadeInDuration)
        {
            SetInstructionAlpha(elapsed / fadeInDuration);
            yield return Wait.NextFrame;
            elapsed += GameTime.DeltaTime;
        }
        SetInstructionAlpha(1f);
        yield return Wait.Seconds(HINT_DELAY);
        var graphic = hint == Hint.DoubleJump ? animFingerDoubleJump : animFinger;
        if (hint == Hint.DoubleJump) animFinger?.GameObject.SetActive(false);
        shownHint = hint;
        if (graphic != null)
        {
            graphic.Value = hint switch { Hint.Left => "<<", Hint.Right => ">>", Hint.Up => "^", Hint.Down => "v", _ => "^ ^" };
            graphic.GameObject.SetActive(true);
        }
        // The hint plays two loops.
        yield return Wait.Seconds(2 * HINT_LOOP);
        HideInstruction();
        hintRoutine = null;
    }

    private void SetInstructionAlpha(float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        if (instructionText != null) instructionText.Color = new Racer.Platform.Rendering.Color(1f, 1f, 1f, a);
        if (instructionBacking != null)
        {
            backingAlpha ??= instructionBacking.Color.A;
            var c = instructionBacking.Color;
            instructionBacking.Color = new Racer.Platform.Rendering.Color(c.R, c.G, c.B, backingAlpha.Value * a);
        }
    }

    private void HideInstruction()
    {
        instructionBacking?.GameObject.SetActive(false);
        instructionText?.GameObject.SetActive(false);
        animFinger?.GameObject.SetActive(false);
        animFingerDoubleJump?.GameObject.SetActive(false);
        shownHint = null;
    }

    // ---------------------------------------------------------------- cards and pauses

    public bool IsInRadarStep { get; private set; }

    public void PlayCard(CardName cardName, bool pause)
    {
        cardToBePlayed = cardName;
        var hand = Hand;
        hand?.makeCardInteractable(cardName, true);
        // The hand moves on to the next entry: past the one it shows now (the health bar's), else the current one.
        if (hand != null && pointer != null && pointer.pointerIndexRace + (pointer.isVisible ? 1 : 0) is var i && i >= 0 && i < pointer.pointerDataList.Count)
        {
            for (var s = 0; s < hand.turnRibbonList.Length && s < hand.cardTurnRibbon.Length; s++)
                if (hand.turnRibbonList[s].card?.Card.name == cardName && hand.cardTurnRibbon[s] is { } slot) pointer.pointerDataList[i].whereToPoint = slot.GameObject;
        }
        if (pause) PauseAll(true);
        pointer?.showPointer(false, true, false);
        LocalRunner?.enablePlayerControl(true);
        if (DrivenByAutopilot)
        {
            if (autopilotCard != null) StopRoutine(autopilotCard);
            autopilotCard = StartRoutine(AfterSeconds(AUTOPILOT_CARD_DELAY, () => PlayAsked(cardName)));
        }
    }

    /// <summary>Plays the asked card from the hand as a click on its slot would.</summary>
    private void PlayAsked(CardName cardName)
    {
        autopilotCard = null;
        if (cardToBePlayed != cardName || Hand is not { } hand) return;
        for (var s = 0; s < hand.turnRibbonList.Length; s++)
            if (hand.turnRibbonList[s].card?.Card.name == cardName && hand.OnClickCard(s)) return;
        Log.Warn($"Tutorial race: the developer autopilot could not play {cardName}.");
    }

    /// <summary>
    /// The full-screen skip button lies over the whole race screen: outside the bar explanations it is put away,
    /// so it takes no touches from the controls beneath (the results' buttons among them).
    /// </summary>
    private void SetSkipButton(bool on)
    {
        if (skipButton == null) return;
        skipButton.Interactable = on;
        skipButton.GameObject.SetActive(on);
    }

    private void CardPlayed(CardName name, int level, PlayerControl caster)
    {
        if (caster.playerAI != null || name != cardToBePlayed || cardToBePlayed == CardName.None) return;
        cardToBePlayed = CardName.None;
        SetSkipButton(false);
        PauseAll(false);
        pointer?.hidePointer(false);
        Hand?.makeCardInteractable(name, false);
        botAssistant?.HideDialog();
    }

    public static void PauseAll(bool paused)
    {
        foreach (var r in Runners) r.playerControl?.pausePlayer(paused, true);
    }

    private void DisplayTurnRibbon()
    {
        var stage = PlayerDataManager.Instance?.playerTutorial.GetTutorialStage();
        var calum = PlayerDataManager.Instance?.playerProfile.selectedHeroName == Racer.Game.Core.HeroName.CALUM;
        CardName[]? deck = stage switch
        {
            TutorialStage.FIRST_RACE_BEGINING => calum ? deckUsedByPlayerForTutorialCalum : deckUsedByPlayerForTutorialSophia,
            TutorialStage.SECOND_RACE_BEGINING => calum ? deckUsedByPlayerForTutorialStage2Calum : deckUsedByPlayerForTutorialStage2Sophia,
            _ => null,
        };
        if (deck == null) return;
        Hand?.forceDeck(deck);
        foreach (var d in EngineObject.FindObjectsOfType<Racer.Game.Ui.HUDElementDisabler>(includeInactive: true)) d.showAllTutorialUIElements(true);
        LocalRunner?.playerPower?.SetPower(PlayerPower.MAX_POWER);
        enableTurnRibbon = true;
    }

    // ---------------------------------------------------------------- the radar and health bar steps

    private void RadarBar(float d)
    {
        SetSkipButton(true);
        IsInRadarStep = true;
        PauseAll(true);
        // Both of the step's entries point at the linear map: first at its strip, then at the player's own icon,
        // which always stands in its middle (an icon lifted on its own would leave the strip it is placed along).
        if (pointer != null && Racer.Game.Ui.MiniMap.Instance is { } map)
            for (var i = pointer.pointerIndexRace; i <= pointer.pointerIndexRace + 1 && i >= 0 && i < pointer.pointerDataList.Count; i++)
                pointer.pointerDataList[i].whereToPoint ??= map.GameObject;
        pointer?.showPointer(false, true, false);
        dialogDurationEvent = d;
        HighlightOwnIcon(true);
        radarFirst = StartRoutine(AfterSeconds(d + 0.5f, () => pointer?.showPointer(false, true, false)));
        radarSecond = StartRoutine(AfterSeconds(2 * d + 0.5f, EndRadarBar));
    }

    private static IEnumerator AfterSeconds(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private void EndRadarBar()
    {
        IsInRadarStep = false;
        SetSkipButton(false);
        HighlightOwnIcon(false);
        pointer?.hidePointer(false);
        PauseAll(false);
    }

    public void SkipDialogRadarBarOnClick()
    {
        if (pointer == null) return;
        if (pointer.pointerIndexRace == 0)
        {
            botAssistant?.SkipDialogRadarBarOnClick(dialogDurationEvent);
            StopRoutine(radarFirst);
            pointer.showPointer(false, true, false);
            StartRoutine(AfterSeconds(dialogDurationEvent + 0.5f, EndRadarBar));
            return;
        }
        StopRoutine(radarSecond);
        StartRoutine(AfterSeconds(0.5f, () =>
        {
            pointer.hidePointer(false);
            botAssistant?.HideDialog();
            HighlightOwnIcon(false);
            PauseAll(false);
            SetSkipButton(false);
        }));
    }

    private void HealthBar(float d, CardName card)
    {
        SetSkipButton(true);
        PauseAll(true);
        if (pointer != null)
        {
            var i = pointer.pointerIndexRace;
            // The small bar over the runner, never the runner itself: a pointed target may be copied.
            if (i >= 0 && i < pointer.pointerDataList.Count && LocalRunner?.playerHealth?.miniHealthBar is Behaviour bar)
                pointer.pointerDataList[i].whereToPoint = bar.GameObject;
            pointer.showPointer(true, true, false);
            pointer.MakeOverlayTransparent();
        }
        dialogDurationEvent = d;
        healthBarPointerIndex = pointer?.pointerIndexRace ?? -1;
        healthRoutine = StartRoutine(AfterSeconds(d + 0.5f, () =>
        {
            // The explanation is over: the full-screen skip button makes way for a tap on the card.
            SetSkipButton(false);
            healthBarPointerIndex = -1;
            PlayCard(card, false);
        }));
    }

    /// <summary>Skips the health bar's explanation while the hand still points at the bar (whichever steps came before it).</summary>
    public void SkipDialogHealthBarOnClick()
    {
        if (pointer == null || healthBarPointerIndex < 0 || pointer.pointerIndexRace != healthBarPointerIndex) return;
        healthBarPointerIndex = -1;
        botAssistant?.SkipDialogHealthBarOnClick(dialogDurationEvent);
        StopRoutine(healthRoutine);
        PlayCard(CardName.Heal, false);
        SetSkipButton(false);
    }

    // ---------------------------------------------------------------- the bot, checkpoints and deaths

    private static void SpawnBot(Vector3 position, Quaternion rotation)
    {
        if (OtherRunner is not { } bot) return;
        bot.Transform.Position = position;
        bot.Transform.Rotation = rotation;
        bot.playerSpell?.makePlayerVisible(INVISIBILITY_REQUESTER.CLOAK, false);
        bot.StartRoutine(bot.makeBotRun());
        // The opponent joins the linear map only now, with its bot hero's icon.
        if (RaceSession.Current.Hud is { } hud)
        {
            var icon = bot.playerAI?.botHero?.minimapIcon ?? Racer.Game.Collection.HeroManager.Instance?.getHeroCharacterByName(bot.playerAI?.botHero?.name ?? default)?.minimapIcon;
            hud.deregisterNewRadarObject(bot.GameObject);
            hud.registerNewRadarObject(bot.GameObject, RadarObjectType.Player, icon, 0f);
        }
    }

    /// <summary>The local runner's icon on the linear map stands out while the robot explains the map.</summary>
    private static void HighlightOwnIcon(bool on)
    {
        if (Racer.Game.Ui.MiniMap.Instance is not { } map || LocalRunner is not { } me) return;
        if (on) map.HighlightLinearMapIcon(me.GameObject);
        else map.HideHighlightLinearMapIcon(me.GameObject);
    }

    /// <summary>The tile under a checkpoint: the root of the ground hit straight below, when it carries tile data.</summary>
    public static GameObject? TileUnder(Vector3 position)
    {
        if (!Physics.Raycast(position + Vector3.UnitY * 6f, -Vector3.UnitY, out var hit, 20f, MaskHandler.GetMaskGround(), includeTriggers: true)) return null;
        var root = hit.Collider.Transform.Root;
        return root.GameObject.GetComponent<SegmentInfo>() != null ? root.GameObject : null;
    }

    private void GameStateChanged(GameState previous, GameState next) => tutoPanel?.SetActive(next == GameState.Normal);

    private void CrossedFinishLine(Transform player, RacePosition position, bool isBot)
    {
        if (!isBot) OtherRunner?.playerRun?.setUsePartnersRunSpeed(false, 1f, null);
    }

    private void RunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        if (!InTutorialMode || previous == next) return;
        if (next != PlayerCharacterState.Dying)
        {
            tutoPanel?.SetActive(true);
            return;
        }
        tutoPanel?.SetActive(false);
        var control = runner.GetComponent<PlayerControl>();
        if (control == null) return;
        if (control.playerAI == null && OtherRunner is { } other && other.getCharacterState() != PlayerCharacterState.Idle
            && other.getCharacterState() != PlayerCharacterState.Dying)
        {
            botKilledBecausePlayerDied = true;
            RaceSession.Current.TutorialBotKilledWithPlayer = true;
            other.killPlayer(DeathType.Immediate);
        }
        StartRoutine(Respawn(control));
    }

    private IEnumerator Respawn(PlayerControl runner)
    {
        yield return Wait.Seconds(DELAY_BEFORE_RESURRECTING);
        if (runner.IsDestroyed) yield break;
        if (runner.playerAI == null)
        {
            if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() != TutorialStage.SECOND_RACE_BEGINING && pointer?.pointerIndexRace != 0 && enableTurnRibbon)
            {
                foreach (var d in EngineObject.FindObjectsOfType<Racer.Game.Ui.HUDElementDisabler>(includeInactive: true)) d.showAllTutorialUIElements(true);
                runner.playerPower?.SetPower(PlayerPower.MAX_POWER);
            }
            Log.Info("Tutorial race step: the player comes back at the last checkpoint.");
            BringBack(runner, tutorialRespawnTile, lastCheckpointPosition, lastCheckpointRotation);
            yield break;
        }
        BringBack(runner, botTutorialRespawnTile, botLastCheckpointPosition, botLastCheckpointRotation);
        if (!botKilledBecausePlayerDied) yield break;
        botKilledBecausePlayerDied = false;
        RaceSession.Current.TutorialBotKilledWithPlayer = false;
        var held = runner.Transform.Position;
        var kinematic = runner.body?.IsKinematic ?? false;
        if (runner.body != null) runner.body.IsKinematic = true;
        runner.Transform.Position = held + Vector3.UnitY * BOT_LIFT;
        yield return Wait.Seconds(BOT_HOLD);
        if (runner.IsDestroyed) yield break;
        var yaw = runner.getHeading();
        runner.Transform.Position = held;
        runner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // Its body held still is let go again (only its turning stays held), so it runs on from there.
        if (runner.body != null) runner.body.IsKinematic = kinematic;
        runner.enablePlayerMovement(true);
    }

    /// <summary>
    /// Brings a dead runner back at its checkpoint, on the road and facing along it (the checkpoint's heading,
    /// whichever way the runner lay when it died); a runner that has passed no checkpoint on a tile comes back
    /// by the race's own resurrection instead of staying dead.
    /// </summary>
    private static void BringBack(PlayerControl runner, GameObject? tile, Vector3 position, Quaternion rotation)
    {
        if (tile == null || tile.IsDestroyed)
        {
            runner.QueueResurrection();
            return;
        }
        runner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PlayerControl.HeadingOf(rotation) * MathF.PI / 180f);
        runner.resurrectTutorialPlayer(position, rotation, tile);
    }
}
