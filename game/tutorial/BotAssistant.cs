/*
 * Race events become timed speech lines here. While enabled, the robot listens to the game state,
 * the tutorial triggers, the runners' states and played cards, and each handler picks a localized
 * line. Timed lines pass through Say, which sets text and face and opens the base class's bubble
 * with a closing timer; CardLine opens it without one and records the awaited card in
 * cardToBePlayed, which CardPlayed later checks. RadarBar and HealthBar are routines that show two
 * lines in turn. All lines share one bubble, so a new line replaces the one showing, along with
 * its timer.
 */
using System.Collections;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;

namespace Racer.Game.Tutorial;

/// <summary>
/// The robot of the two tutorial races: it welcomes the player, cheers, explains cards, the linear map
/// and the health bar, commiserates at a death and announces the respawn. Outside the tutorial play
/// modes it removes itself.
/// </summary>
public sealed class BotAssistant : AssistantRobot
{
    /// <summary>
    /// Seconds for the line at a death and also for the respawn line in GameStateChanged.
    /// </summary>
    public const float DEATH_LINE_DURATION = 2.5f;
    /// <summary>
    /// Pause added after the first of two chained lines. With d = 3 the first bubble starts to fade
    /// at 3 s, is gone at about 3.3 s with the default crossFadeDuration, and the second line opens
    /// at about 3.7 s.
    /// </summary>
    public const float SECOND_LINE_DELAY = 0.7f;

    /// <summary>The race lines; each key is the value's name.</summary>
    public enum DialogType
    {
        TUTORIAL_WELCOME = 0,
        TUTORIAL_WELCOME_COOP_1 = 1,
        TUTORIAL_WELCOME_COOP_2 = 2,
        TUTORIAL_ANTICIPATION_1 = 3,
        TUTORIAL_ANTICIPATION_2 = 4,
        TUTORIAL_SUCCESS_1 = 5,
        TUTORIAL_SUCCESS_2 = 6,
        /// <summary>
        /// The spelling is part of the localization key, because the name itself is looked up;
        /// renaming a value changes which text is found.
        /// </summary>
        TUTORIAL_SUCCESS_3 = 7,
        TUTORIAL_SUCCESS_4 = 8,
        TUTORIAL_TURN_SUCCESS = 9,
        TUTORIAL_TURN_FAIIL = 10,
        TUTORIAL_FAIL = 11,
        TUTORIAL_RETRY = 12,
        TUTORIAL_END = 13,
        TUTORIAL_PICK_UP = 14,
        TUTORIAl2_RADAR_BAR1 = 15,
        TUTORIAl2_RADAR_BAR2 = 16,
        TUTORIAL2_COMPUTER_FULLY_UNLOCKED = 17,
        TUTORIAL2_DOUBLE_JUMP = 18,
        TUTORIAL2_TELEPORTER = 19,
        TUTORIAL_NEW_OPPONENT = 20,
        TUTORIAL_CARD_STASIS = 21,
        TUTORIAL_HEALTH_BAR = 22,
        TUTORIAL_CARD_HEAL = 23,
        TUTORIAL2_BOT_PLAY_SHRINK = 24,
        TUTORIAL2_CARD_HEAL = 25,
        TUTORIAL_AUTOMATIC_TURN = 26,
    }

    /// <summary>
    /// Filled in Start with the localized TUTORIAL_SUCCESS_ lines; its length also sets where
    /// successTextIndex wraps.
    /// </summary>
    public readonly string[] circularListOfSuccessTexts = ["", "", "", ""];
    public int successTextIndex;
    /// <summary>
    /// The card whose play closes the open card line; None means that no card is awaited.
    /// </summary>
    public CardName cardToBePlayed = CardName.None;

    /// <summary>
    /// Handles of the two-line routines, kept so that a repeated event or a skip can stop the
    /// second line before it appears. Each goes back to null when its routine ends or is skipped.
    /// </summary>
    private Routine? radarBarRoutine;
    private Routine? healthBarRoutine;

    protected override void Awake()
    {
        if (!GameManager.Instance.isTutorialPlayMode()) EngineObject.Destroy(GameObject);
    }

    protected override void Start()
    {
        HideBot();
        dialogPanel?.SetActive(false);
        var slot = 0;
        // Enum values come in ascending order, so TUTORIAL_SUCCESS_1 to _4 (5 to 8) fill slots 0
        // to 3, and the loop breaks at value 9. TUTORIAL_TURN_SUCCESS does not match the prefix.
        foreach (var type in Enum.GetValues<DialogType>())
        {
            if (slot >= circularListOfSuccessTexts.Length) break;
            if (type.ToString().StartsWith("TUTORIAL_SUCCESS_", StringComparison.Ordinal)) circularListOfSuccessTexts[slot++] = Localized(type.ToString());
        }
    }

    protected override void OnEnable()
    {
        // These events are static and outlive the robot, so each subscription needs its
        // counterpart in OnDisable; otherwise a disabled robot would still be called.
        GameManager.gameStateEvent += GameStateChanged;
        TutorialTrigger.TutorialEventTriggered += TutorialEventTriggered;
        PlayerControl.multiplayerStateChanged += RunnerStateChanged;
        CardHandler.cardPlayed += CardPlayed;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= GameStateChanged;
        TutorialTrigger.TutorialEventTriggered -= TutorialEventTriggered;
        PlayerControl.multiplayerStateChanged -= RunnerStateChanged;
        CardHandler.cardPlayed -= CardPlayed;
        // The base class stops the bubble's timer and ends the bounce and reaction tweens, so this
        // override must keep calling it.
        base.OnDisable();
    }

    public void TutorialEventTriggered(TutorialEvent tutorialEvent, PlayerControl? runner, CardName card, Vector3 position, Quaternion rotation,
        float d, float matchSpeedPercentage)
    {
        if (emojiHandler == null) return;
        switch (tutorialEvent)
        {
            case TutorialEvent.Start:
                if (dialogText == null) return;
                Say(Localized(nameof(DialogType.TUTORIAL_WELCOME)), FaceType.Complete, d, resetFace: true);
                PlaySound(BotSfx.Normal);
                break;
            case TutorialEvent.End:
                Say(Localized(nameof(DialogType.TUTORIAL_END)), FaceType.Complete, d, resetFace: false);
                PlayReaction(success: true);
                PlaySound(BotSfx.Happy);
                break;
            case TutorialEvent.Success:
                var text = circularListOfSuccessTexts[successTextIndex];
                // Success lines rotate in order: after index 3, (3 + 1) % 4 returns to 0.
                successTextIndex = (successTextIndex + 1) % circularListOfSuccessTexts.Length;
                Say(text, null, d, resetFace: true);
                PlayReaction(success: true);
                break;
            case TutorialEvent.Anticipation:
                var key = LocalRandom.Range(0, 2) == 0 ? DialogType.TUTORIAL_ANTICIPATION_1 : DialogType.TUTORIAL_ANTICIPATION_2;
                Say(Localized(key.ToString()), FaceType.Anticipation, d, resetFace: true);
                break;
            case TutorialEvent.Spawn_bot:
                Line(DialogType.TUTORIAL_NEW_OPPONENT, d);
                break;
            case TutorialEvent.Play_card:
                CardLine(card);
                break;
            case TutorialEvent.Pick_Up_Collectable:
                Say(Localized(nameof(DialogType.TUTORIAL_PICK_UP)), FaceType.Anticipation, d, resetFace: true);
                PlayReaction(success: false);
                break;
            case TutorialEvent.Radar_bar:
                // A repeated event restarts the pair; without the stop, the earlier routine would
                // still bring up its second line over the new first one.
                StopRoutine(radarBarRoutine);
                radarBarRoutine = StartRoutine(RadarBar(d));
                break;
            case TutorialEvent.Bot_Play_Card_Shrink:
                Say(Localized(nameof(DialogType.TUTORIAL2_BOT_PLAY_SHRINK)).Replace("{0}", Localized("CARD_NAME_SHRINK"), StringComparison.Ordinal),
                    FaceType.Anticipation, d, resetFace: false);
                break;
            case TutorialEvent.Play_Card_Health_Tutorial2:
                Line(DialogType.TUTORIAL2_CARD_HEAL, d);
                break;
            case TutorialEvent.Computer_Fully_unlocked:
                Line(DialogType.TUTORIAL2_COMPUTER_FULLY_UNLOCKED, d);
                break;
            case TutorialEvent.Teleporter:
                Line(DialogType.TUTORIAL2_TELEPORTER, d);
                break;
            case TutorialEvent.Health_Bar:
                StopRoutine(healthBarRoutine);
                healthBarRoutine = StartRoutine(HealthBar(d, card));
                break;
            case TutorialEvent.TurnSuccess:
                // Comparing with true also leaves here when there is no debug configuration, not
                // just when the turn mechanic is off.
                if (GameManager.Instance.playerDebugConfiguration?.GetTurnMechanic() != true || runner == null) return;
                var ok = runner.isInTurnSwipeWindowTuto;
                Say(Localized((ok ? DialogType.TUTORIAL_TURN_SUCCESS : DialogType.TUTORIAL_TURN_FAIIL).ToString()), null, d, resetFace: true);
                // Cleared once read, so one good swipe counts for one event; the next reports a
                // failure unless the flag has been set again.
                runner.isInTurnSwipeWindowTuto = false;
                break;
            case TutorialEvent.AutomaticTurn:
                Line(DialogType.TUTORIAL_AUTOMATIC_TURN, d);
                break;
        }
    }

    /// <summary>A line with the anticipation face for <paramref name="d"/> seconds, then the bubble hides; the face stays.</summary>
    private void Line(DialogType key, float d) => Say(Localized(key.ToString()), FaceType.Anticipation, d, resetFace: false);

    /// <summary>
    /// A null face keeps the current one. With resetFace the neutral face returns only after the
    /// fade: for 2 s and the default fade, at about 2.3 s. If another line opens earlier,
    /// ShowDialog stops the timer and any fade, so the reset never runs and the new line's face
    /// stays.
    /// </summary>
    private void Say(string text, FaceType? face, float duration, bool resetFace)
    {
        SetDialog(text);
        if (face is { } f) SetFace(f);
        ShowBot();
        ShowDialog(duration, () => HideDialog(resetFace ? ResetFace : null));
    }

    /// <summary>The line asking for <paramref name="card"/>, open until the player plays that card.</summary>
    public void CardLine(CardName card)
    {
        cardToBePlayed = card;
        // Heal and Stasis have their own sentences; other cards fill the {0} of a shared one, so
        // Shrink looks up CARD_NAME_SHRINK.
        var text = card switch
        {
            CardName.Heal => Localized(nameof(DialogType.TUTORIAL_CARD_HEAL)),
            CardName.Stasis => Localized(nameof(DialogType.TUTORIAL_CARD_STASIS)),
            _ => Localized("TUTORIAL_PLAY_CARD").Replace("{0}", Localized("CARD_NAME_" + card.ToString().ToUpperInvariant()), StringComparison.Ordinal),
        };
        SetDialog(text);
        SetFace(FaceType.Anticipation);
        ShowBot();
        // The overload without a duration also stops the previous line's timer, which would
        // otherwise close this bubble.
        ShowDialog();
    }

    private IEnumerator RadarBar(float d)
    {
        Line(DialogType.TUTORIAl2_RADAR_BAR1, d);
        yield return Wait.Seconds(d + SECOND_LINE_DELAY);
        Line(DialogType.TUTORIAl2_RADAR_BAR2, d);
        radarBarRoutine = null;
    }

    private IEnumerator HealthBar(float d, CardName card)
    {
        Line(DialogType.TUTORIAL_HEALTH_BAR, d);
        yield return Wait.Seconds(d + SECOND_LINE_DELAY);
        // Opens without a timer, so after the timed health-bar line this one waits for the card to
        // be played.
        CardLine(card);
        healthBarRoutine = null;
    }

    public void SkipDialogRadarBarOnClick(float duration)
    {
        // Stopped before the second line is shown early, or the routine would show it again when
        // its wait ends.
        StopRoutine(radarBarRoutine);
        radarBarRoutine = null;
        Line(DialogType.TUTORIAl2_RADAR_BAR2, duration);
    }

    public void SkipDialogHealthBarOnClick(float duration)
    {
        StopRoutine(healthBarRoutine);
        healthBarRoutine = null;
        // Unlike the routine's own ending, this line closes by itself after the duration and
        // leaves cardToBePlayed unchanged.
        Line(DialogType.TUTORIAL_CARD_HEAL, duration);
    }

    private void CardPlayed(CardName name, int level, PlayerControl caster)
    {
        // Cards cast by AI runners do not count. The None check keeps a None card from matching
        // when nothing is awaited.
        if (caster.playerAI != null || name != cardToBePlayed || cardToBePlayed == CardName.None) return;
        // Cleared at once, so playing the same card again does not close a later line.
        cardToBePlayed = CardName.None;
        HideDialog(ResetFace);
    }

    private void RunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        if (next != PlayerCharacterState.Dying || emojiHandler == null) return;
        var control = runner.GetComponent<PlayerControl>();
        // The event reports other runners too; those driven by AI die without a comment from the
        // robot.
        if (control == null || control.playerAI != null) return;
        Say(Localized(nameof(DialogType.TUTORIAL_FAIL)), FaceType.Fail, DEATH_LINE_DURATION, resetFace: true);
        PlayReaction(success: false);
    }

    private void GameStateChanged(GameState previous, GameState next)
    {
        // The results screen takes the race over: the robot leaves it, rather than standing on its panels.
        if (previous == GameState.Normal && next == GameState.Menu)
        {
            HideBot();
            // Switched off directly, without the fade that HideDialog would play.
            dialogPanel?.SetActive(false);
            return;
        }
        if (next != GameState.Resurrect || emojiHandler == null) return;
        Say(Localized(nameof(DialogType.TUTORIAL_RETRY)), FaceType.Retry, DEATH_LINE_DURATION, resetFace: true);
    }
}
