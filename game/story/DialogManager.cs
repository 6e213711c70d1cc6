/*
 * Shows one story line at a time on a sliding panel and keeps the voice clips that speakers look
 * up by key. A caller goes through activateDisplay, which stores the wait, fills in the text and
 * portrait and starts the slide in; its completion starts the delayed slide out. Leaving the
 * Normal game state or the runner's death cuts this chain short through hideMessage. The clips
 * load in a routine begun on awake, one file per frame, apart from the panel's work.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Audio;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The story level's message panel: a portrait and a line slide onto the screen, stay a few seconds and slide
/// away. It also loads the level's voice-over clips, by the device language, and hands them out by name.
/// </summary>
public sealed class DialogManager() : SingletonBehaviour<DialogManager>(SecondCopy.LastWins)
{
    public const float SLIDE_DURATION = 0.6f;
    public const string VOICE_OVER_FOLDER = "Voice Overs/voice overs.";

    public static DialogManager? dialogManager => Instance;

    public RectTransform? messagePanel;
    /// <summary>
    /// The panel's resting place, read once from the layout on awake; each slide in starts here and
    /// hideMessage returns here.
    /// </summary>
    public Vector2 messagePanelDefaultPosition;
    public Image? messageIcon;
    public Text? messageText;
    public Sprite? fairyPortrait, darkQueenPortrait, heroPortrait;
    public Vector2 slideStartDest;
    public Vector2 slideEndDest;
    public float waitDuration = 2.5f;
    public readonly Dictionary<string, AudioClip> voiceOvers = new(StringComparer.Ordinal);

    /// <summary>Set once the voice-over folder has been read.</summary>
    public bool voiceOversLoaded { get; private set; }

    protected override bool SurvivesSceneLoads => false;

    protected override void AwakeSingle()
    {
        if (messagePanel != null)
        {
            messagePanelDefaultPosition = messagePanel.AnchoredPosition;
            slideStartDest = new Vector2(0f, messagePanelDefaultPosition.Y);
            // Both ends keep the resting Y, so the panel moves only sideways: with a SizeDelta.X
            // of 400 it stops at X 0 and leaves towards X 400.
            slideEndDest = new Vector2(messagePanel.SizeDelta.X, messagePanelDefaultPosition.Y);
        }
        StartRoutine(loadVoiceOvers());
    }

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += gameStateChanged;
        PlayerController.playerStateChanged += playerStateChanged;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= gameStateChanged;
        PlayerController.playerStateChanged -= playerStateChanged;
    }

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (state != GameState.Normal) hideMessage();
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying) hideMessage();
    }

    /// <summary>The folder of the level's voice-overs for a device language: French, or English for any other.</summary>
    public static string voiceOverFolder(SystemLanguage language) => VOICE_OVER_FOLDER + (language == SystemLanguage.French ? "french" : "english");

    /// <summary>
    /// The loaded flag means the routine has finished, not that clips exist: a missing folder sets
    /// it too.
    /// </summary>
    private IEnumerator loadVoiceOvers()
    {
        var folder = Path.Combine(Application.ContentDirectory, voiceOverFolder(DeviceLanguage.Current));
        if (!Directory.Exists(folder))
        {
            voiceOversLoaded = true;
            yield break;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        {
            try
            {
                // The key is the bare file name, case-sensitive: VO_FA_ECHO.wav is found as
                // "VO_FA_ECHO".
                voiceOvers[Path.GetFileNameWithoutExtension(file)] = AudioClip.Load(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                // An unreadable or malformed file costs only its own clip; the loop goes on to the
                // next.
                Log.Warn($"The voice-over {file} could not be loaded: {e.Message}");
            }
            yield return Wait.NextFrame;
        }
        voiceOversLoaded = true;
    }

    /// <summary>
    /// Gives null for an unknown name and also for a clip whose turn to load has not come yet, so
    /// callers must check.
    /// </summary>
    public AudioClip? getVoiceOver(string voiceOverName) => voiceOvers.GetValueOrDefault(voiceOverName);

    public void activateDisplay(string message, Sprite? icon, float duration)
    {
        // Must be set before the slide begins, because slideOutMessage reads it only when the
        // slide in completes.
        waitDuration = duration;
        if (messageText != null) messageText.Value = message;
        if (messageIcon != null) messageIcon.Sprite = icon;
        slideInMessage();
    }

    public void activateDisplayGeneric(string message, Sprite? portrait, float duration) => activateDisplay(message, portrait, duration);

    public void activateDisplayFairy(string message, float duration) => activateDisplay(message, fairyPortrait, duration);

    public void activateDisplayDarkQueen(string message, float duration) => activateDisplay(message, darkQueenPortrait, duration);

    public void hideMessage()
    {
        if (messagePanel == null) return;
        // Ends a running slide or a waiting slide out first; otherwise the tween would move the
        // panel again after the reset.
        Tweens.Kill(messagePanel);
        messagePanel.AnchoredPosition = messagePanelDefaultPosition;
    }

    public void slideInMessage()
    {
        if (messagePanel == null) return;
        // A line that comes while the last one slides away replaces it: the old slide-out must not carry the new one off.
        Tweens.Kill(messagePanel);
        messagePanel.AnchoredPosition = messagePanelDefaultPosition;
        messagePanel.TweenAnchorPos(slideStartDest, SLIDE_DURATION).SetEase(Ease.OutQuad).OnCompleted(slideOutMessage);
    }

    public void slideOutMessage()
    {
        // The delay is the reading time: a duration of 3 gives 0.6 s in, 3 s still and 0.6 s out,
        // 4.2 s in all. The panel then rests at slideEndDest until the next line or hideMessage
        // puts it back.
        messagePanel?.TweenAnchorPos(slideEndDest, SLIDE_DURATION).SetEase(Ease.OutQuad).SetDelay(waitDuration);
    }
}
