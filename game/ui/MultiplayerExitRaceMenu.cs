using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Platform.Input;
using Racer.Platform.Net;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The race's exit and taunt buttons and the exit panel that asks whether to quit the race (the race runs on
/// behind it). The back key (Escape) opens the panel and closes it again, and the window's close button asks
/// through it, while the buttons show and, for players still in the tutorial, who never get the buttons, while
/// their runner runs; Quit asks once more, and Yes leaves the room, which records the race as abandoned.
/// </summary>
public sealed class MultiplayerExitRaceMenu : Behaviour
{
    public const string TAG = "ExitRaceMenu";

    /// <summary>The running engine's menu (the HUD's).</summary>
    public static MultiplayerExitRaceMenu? Instance => (RaceSession.Current.RegisteredHud as HUDMultiplayer)?.exitRaceMenu;

    public FadeInCanvasGroup? exitPanelFadeIn;
    public Button? exitButton;
    public Button? tauntButton;
    public FadeInImage? exitImageFadeIn;
    public FadeInImage? tauntImageFadeIn;
    public GameObject? quitConfirmationPopup;
    /// <summary>The tutorial race's layer (its robot, instructions and hand), put aside while the panel is open.</summary>
    public GameObject? botAssistantCanvas;

    /// <summary>The panel's own box with Resume and Quit, hidden while the confirmation asks.</summary>
    public GameObject? exitPanelBox;

    /// <summary>The confirmation's question: a tutorial race says that it can be run again.</summary>
    public Text? quitQuestion;

    public const string QUESTION_KEY = "RACE_EXIT_CONFIRM";
    public const string TUTORIAL_QUESTION_KEY = "RACE_EXIT_CONFIRM_TUTORIAL";

    private Engine? engine;

    /// <summary>The exit and taunt buttons can be pressed.</summary>
    public bool ButtonsShown => exitButton?.Interactable ?? false;

    public bool PanelOpen => exitPanelFadeIn != null && exitPanelFadeIn.GameObject.ActiveSelf && !exitPanelFadeIn.isFadingOut;

    public bool ConfirmationOpen => quitConfirmationPopup?.ActiveSelf ?? false;

    /// <summary>The panel may open: its buttons show, or a player still in the tutorial runs the race.</summary>
    public bool CanAsk => ButtonsShown
        || PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() != TutorialStage.TUTORIAL_COMPLETED
        && GameManager.Instance.getGameState() == GameState.Normal;

    protected override void Awake()
    {
        engine = Engine.Current;
        GameObject.Tag = TAG;
        if (!GameManager.Instance.isMultiplayer())
        {
            Destroy(GameObject);
            return;
        }
        SetButtons(false, fade: false);
        exitPanelFadeIn?.instantHide();
        quitConfirmationPopup?.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += OnGameStateChanged;
        PlayerControl.multiplayerStateChanged += OnRunnerStateChanged;
        if (engine != null) engine.CloseRequested = OnWindowClose;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= OnGameStateChanged;
        PlayerControl.multiplayerStateChanged -= OnRunnerStateChanged;
        if (engine != null && engine.CloseRequested == OnWindowClose) engine.CloseRequested = null;
    }

    protected override void Update()
    {
        if (!InputSystem.Current.GetActionDown(InputAction.Back)) return;
        if (ConfirmationOpen) OnClickCancel();
        else if (PanelOpen) OnClickResume();
        else if (CanAsk) OnClickExit();
    }

    /// <summary>The window's close: asks through the exit panel while it may open; a second close while it asks quits.</summary>
    private bool OnWindowClose()
    {
        if (!CanAsk || ConfirmationOpen) return false;
        OnClickExit();
        OnClickQuit();
        return true;
    }

    private void SetButtons(bool shown, bool fade = true)
    {
        if (exitButton != null) exitButton.Interactable = shown;
        if (tauntButton != null) tauntButton.Interactable = shown;
        foreach (var image in (ReadOnlySpan<FadeInImage?>)[exitImageFadeIn, tauntImageFadeIn])
        {
            if (image == null) continue;
            if (!fade) image.instantHide();
            else if (shown) image.fadeIn();
            else image.fadeOut();
        }
    }

    private void OnGameStateChanged(GameState previous, GameState next)
    {
        if (!ReferenceEquals(Engine.Current, engine)) return;
        if (next == GameState.Normal && PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.TUTORIAL_COMPLETED)
            SetButtons(true);
    }

    private void OnRunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        if (!ReferenceEquals(Engine.Current, engine) || next != PlayerCharacterState.Dying) return;
        if (runner.GameObject.GetComponent<PlayerControl>() is { playerAI: null }) HideExitRaceAndTauntButtons();
    }

    public void OnClickExit()
    {
        botAssistantCanvas?.SetActive(false);
        exitPanelBox?.SetActive(true);
        exitPanelFadeIn?.fadeIn();
    }

    public void ToggleExitGamePopup(bool show)
    {
        if (show) exitPanelFadeIn?.fadeIn();
        else exitPanelFadeIn?.fadeOut();
    }

    public void OnClickResume()
    {
        botAssistantCanvas?.SetActive(true);
        exitPanelFadeIn?.fadeOut();
    }

    public void OnClickQuit()
    {
        if (quitQuestion != null)
            quitQuestion.Value = LocalizationManager.Instance.getText(GameManager.Instance.isTutorialPlayMode() ? TUTORIAL_QUESTION_KEY : QUESTION_KEY);
        botAssistantCanvas?.SetActive(false);
        exitPanelBox?.SetActive(false);
        quitConfirmationPopup?.SetActive(true);
    }

    public void OnClickYes() => ExitGame();

    /// <summary>Leaves the race: back to matchmaking, then out of the room (the runner records the abandon as it goes).</summary>
    public void ExitGame()
    {
        GameManager.Instance.setGameState(GameState.Matchmaking);
        if (Network.InRoom) Network.Client.LeaveRoom(true);
    }

    public void OnClickCancel()
    {
        botAssistantCanvas?.SetActive(true);
        quitConfirmationPopup?.SetActive(false);
        exitPanelFadeIn?.fadeOut();
    }

    public void HideExitRaceAndTauntButtons() => SetButtons(false);
}
