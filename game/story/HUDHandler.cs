/*
 * Shows and hides the story level's screen elements in answer to game state and runner events, and
 * offers methods that other code calls for labels, messages and fades. Entering Normal brings up
 * the pause button and journal; other states clear them along with messages and pick-up labels.
 * Labels share pickupDisplayList, which showPickup fills, Update empties by age and
 * gameStateChanged empties at once. The episode banner runs by itself from Start until it slides
 * out or startPlaying hides it.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The story level's heads-up display: the tap-to-play prompt, the episode banner, the pause button, short
/// user messages, floating pick-up labels and the white fade of the scripted sequences. The runner, the save
/// hub and the sequences reach it through <see cref="hudHandler"/>.
/// </summary>
public sealed class HUDHandler : Behaviour, IStoryHud
{
    public const float PICKUP_DISPLAY_DURATION = 4f;

    /// <summary>The HUD of the running engine's level: the one that woke last.</summary>
    public static HUDHandler? hudHandler => SingleInstance<HUDHandler>.Current;

    /// <summary>
    /// Pairs a label's clone on the canvas with the game time at which it was shown, from which
    /// Update works out its age.
    /// </summary>
    public sealed class PickupDisplay(GameObject objectPickedUp, float startTime)
    {
        public GameObject objectPickedUp = objectPickedUp;
        public float startTime = startTime;
    }

    public GameObject? saveMeCanvas;
    public Text? hudDebugInfo;
    public GameObject? pauseButton;
    public GameObject? tapToPlayButton;
    public Text? tapToPlayText;
    public RectTransform? episodeNamePanel;
    public Text? episodeNameText;
    public Text? userMessageText;
    public Transform? hudCanvas;
    public RectTransform? coinLabelTemplate;
    public RectTransform? treasureKeyLabelTemplate;
    public GameObject? restartFromCheckpointPanel;
    public Text? restartFromCheckpointText;
    public Image? fadeImage;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Holds a single callback: a new fadeEffect replaces the one before it, and it is kept after
    /// it has run.
    /// </summary>
    public Action? onFinish;
    public GameObject? journalCanvas;
    public readonly List<PickupDisplay> pickupDisplayList = [];
    public string fps = "0";
    public PlayerController? playerController;
    public Rect coinIconRect;

    /// <summary>The number the last coin label showed after the "+".</summary>
    public int lastCoinPickupShown { get; private set; }

    protected override void Awake()
    {
        SingleInstance<HUDHandler>.Claim(this, SecondCopy.LastWins);
        StoryStats.storyHud = this;
        // In multiplayer the HUD removes itself before any text is set; OnDestroy then takes back
        // the two registrations made above.
        if (GameManager.Instance.isMultiplayer())
        {
            Destroy(GameObject);
            return;
        }
        if (tapToPlayText != null) tapToPlayText.Value = LocalizationManager.Instance.getText("MENU_TAP_TO_PLAY");
        if (restartFromCheckpointText != null) restartFromCheckpointText.Value = LocalizationManager.Instance.getText("MENU_RESTART_FROM_CHECKPOINT");
        hudDebugInfo?.GameObject.SetActive(false);
        var w = (float)Screen.Width;
        // A square sized by the screen width and measured from the top, which is why
        // getCoinIconPos subtracts it from the screen height. On a 1000 by 600 screen it is 90
        // wide at (600, 10), and the coins' target is (280, 455).
        coinIconRect = new Rect(0.6f * w, 10f, 0.09f * w, 0.09f * w);
    }

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += gameStateChanged;
        PlayerController.playerStateChanged += playerStateChanged;
        PlayerController.localPlayerCreated += localPlayerCreated;
    }

    /// <summary>
    /// The events are static and would otherwise go on calling a HUD that is disabled or destroyed.
    /// </summary>
    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= gameStateChanged;
        PlayerController.playerStateChanged -= playerStateChanged;
        PlayerController.localPlayerCreated -= localPlayerCreated;
    }

    protected override void OnDestroy()
    {
        SingleInstance<HUDHandler>.Release(this);
        // A HUD that woke later may already have registered itself here, and its entry must
        // survive the end of this one.
        if (ReferenceEquals(StoryStats.storyHud, this)) StoryStats.storyHud = null;
    }

    protected override void Start() => slideInEpisodeName();

    /// <summary>
    /// The tap-to-play button needs this reference, and the class itself assigns it nowhere else.
    /// </summary>
    private void localPlayerCreated(Transform runner, PlayerController controller) => playerController = controller;

    private void playerStateChanged(PlayerCharacterState state)
    {
        // A death need not change the game state at once, so the button is hidden here as well;
        // the next change to Normal shows it again.
        if (state == PlayerCharacterState.Dying) pauseButton?.SetActive(false);
    }

    private void gameStateChanged(GameState previous, GameState state)
    {
        hudDebugInfo?.GameObject.SetActive(false);
        if (state == GameState.Normal)
        {
            pauseButton?.SetActive(true);
            journalCanvas?.SetActive(true);
            return;
        }
        // Menu adds its prompt and then runs on into the clearing below, which it shares with the
        // other states. A level without a current StoryLevel counts as not started for the restart
        // notice.
        if (state == GameState.Menu)
        {
            tapToPlayButton?.SetActive(true);
            // The restart notice belongs to the level's first tap, not to a wait on the way (a gate, an arrival).
            if (LevelManager.Instance.getNumberOfCheckpointsPassed() > 0 && StoryLevel.Current is not { started: true }) restartFromCheckpointPanel?.SetActive(true);
        }
        journalCanvas?.SetActive(false);
        pauseButton?.SetActive(false);
        hideUserMessage();
        destroyAllPickupsDisplayed();
    }

    protected override void Update()
    {
        if (GameManager.Instance.getGameState() != GameState.Normal || pickupDisplayList.Count == 0) return;
        var now = GameTime.Time;
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (var i = pickupDisplayList.Count - 1; i >= 0; i--)
        {
            // A label shown at time 10 is still there at exactly 14 and goes in the first update
            // after that.
            if (now - pickupDisplayList[i].startTime <= PICKUP_DISPLAY_DURATION) continue;
            Destroy(pickupDisplayList[i].objectPickedUp);
            pickupDisplayList.RemoveAt(i);
        }
    }

    /// <summary>The screen point (pixels, y up) that flying coins aim at.</summary>
    public Vector2 getCoinIconPos() =>
        new(0.28f * Screen.Width, Screen.Height - (coinIconRect.Y + coinIconRect.Height) - 0.5f * coinIconRect.Height);

    public void displayCoinPickup(int quantity)
    {
        // Doubles only the number shown, so callers pass the undoubled quantity: 5 becomes "+10"
        // for an owner of the doubler. Nothing is credited here.
        if (StoryStats.Instance.getOwnsCoinDoubler()) quantity *= 2;
        lastCoinPickupShown = quantity;
        showPickup(coinLabelTemplate, "+" + quantity.ToString(CultureInfo.InvariantCulture));
    }

    public void displayTreasureKeyPickup() => showPickup(treasureKeyLabelTemplate, null);

    private void showPickup(RectTransform? template, string? text)
    {
        if (template == null || hudCanvas == null) return;
        var label = GameObject.Instantiate(template.GameObject, hudCanvas);
        var rect = label.GetComponent<RectTransform>()!;
        // A null text, as for the treasure key, leaves the wording of the template.
        if (text != null && label.GetComponentInChildren<Text>(includeInactive: true) is { } t) t.Value = text;
        // Each label already in the list pushes the new one down by 0.4 of its height: with two
        // showing and a height of 50 it sits 40 below the template. The count must be read before
        // the new label is added.
        rect.AnchoredPosition = template.AnchoredPosition - new Vector2(0f, 0.4f * rect.SizeDelta.Y * pickupDisplayList.Count);
        label.SetActive(true);
        pickupDisplayList.Add(new PickupDisplay(label, GameTime.Time));
    }

    public void destroyAllPickupsDisplayed()
    {
        foreach (var p in pickupDisplayList) Destroy(p.objectPickedUp);
        pickupDisplayList.Clear();
    }

    public void activateUserMessage(string text, float angle, float duration)
    {
        if (userMessageText == null) return;
        userMessageText.Value = text;
        userMessageText.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        userMessageText.GameObject.SetActive(true);
        // Drops the timer of an earlier message, which would otherwise cut this one short. A
        // 3-second message at time 0 followed by another at time 2 leaves the second up until 5.
        CancelInvoke(nameof(hideUserMessage));
        Invoke(nameof(hideUserMessage), duration);
    }

    public void hideUserMessage() => userMessageText?.GameObject.SetActive(false);

    public void fadeEffect(bool fadeInEffect, Action? finished)
    {
        onFinish = finished;
        // The flag refers to the white image: true brings it to full opacity over 5 seconds while
        // the canvas group fades out in 2, and false does the reverse.
        canvasGroup?.TweenFade(fadeInEffect ? 0f : 1f, 2f);
        if (fadeImage == null)
        {
            // Without an image the callback runs before fadeEffect returns, so callers must have
            // their own state ready before the call.
            fadeCompleted();
            return;
        }
        fadeImage.TweenColor(new Color(1f, 1f, 1f, fadeInEffect ? 1f : 0f), 5f).OnCompleted(fadeCompleted);
    }

    private void fadeCompleted() => onFinish?.Invoke();

    /// <summary>The tap-to-play button: hides the prompt and the banner and sends the runner off; on an opening tile the director plays the opening instead.</summary>
    public void startPlaying()
    {
        tapToPlayButton?.SetActive(false);
        restartFromCheckpointPanel?.SetActive(false);
        hideLevelName();
        // Without a player the tile test fails and the other branch does nothing. On an opening
        // tile without a director the runner simply starts; a director with no opening registered
        // starts it too.
        if (playerController?.getCurrentTileType() == TileType.Opening && GameEventManager.Instance is { } director) director.playOpeningSequence();
        else playerController?.startRunning();
    }

    public void slideInEpisodeName()
    {
        if (episodeNamePanel == null || episodeNameText == null) return;
        // Episode numbers count from 0 but the text keys from 1, so episode 0 reads
        // EPISODE_NAME_1.
        episodeNameText.Value = LocalizationManager.Instance.getText("EPISODE_NAME_" + (LevelManager.Instance.getCurrentEpisodeNumber() + 1).ToString(CultureInfo.InvariantCulture));
        var h = episodeNamePanel.SizeDelta.Y;
        // Half the panel's height below its anchor is the shown position and half above it the
        // hidden one: -50 and 50 for a height of 100. The slide out is chained to the end of this
        // one.
        episodeNamePanel.TweenAnchorPos(new Vector2(0f, -0.5f * h), 0.5f).SetEase(Ease.OutQuad).OnCompleted(slideOutEpisodeName);
    }

    public void slideOutEpisodeName()
    {
        if (episodeNamePanel == null) return;
        // With the delay, the banner rests for 2.5 seconds between its two half-second slides.
        episodeNamePanel.TweenAnchorPos(new Vector2(0f, 0.5f * episodeNamePanel.SizeDelta.Y), 0.5f).SetEase(Ease.OutQuad).SetDelay(2.5f);
    }

    public void hideLevelName()
    {
        if (episodeNamePanel == null) return;
        // A slide still running would overwrite the position set next, so it is ended first.
        Tweens.Kill(episodeNamePanel);
        episodeNamePanel.AnchoredPosition = new Vector2(0f, 0.5f * episodeNamePanel.SizeDelta.Y);
    }
}
