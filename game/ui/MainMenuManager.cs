/*
 * Sets up the main menu when its scene object wakes, and scrolls lists to a chosen element.
 * AwakeSingle fits the canvas, OnEnable brings up the music and the main panel, and Start links
 * the 3D camera to the fit and settles the tutorial objects by the player's tutorial stage.
 * Scrolling is separate from that: ScrollToTarget works out where the content must go, and the
 * ScrollToTargetPosition routine moves it there over several frames.
 */
using System.Collections;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The main menu scene's controller: the panels that its buttons switch on and off, the menu music, the
/// menus' frame-rate target, and a scroll that brings a chosen element of a list into view.
/// </summary>
public sealed class MainMenuManager() : SingletonBehaviour<MainMenuManager>(SecondCopy.LaterRemovesItself)
{
    public const int MENUS_FPS = 30;
    public const int GAMEPLAY_FPS = 40;
    public const int CP_AFTER_TUTORIAL1 = 30;
    public const int CP_AFTER_COMPLETED_TUTORIAL = 57;
    public const int COINS_BEFORE_CARD_TUTORIAL = 161;
    public const int XP_RECEIVED_AFTER_TUTORIAL1 = 130;
    public const int XP_RECEIVED_AFTER_TUTORIAL2 = 130;
    public const int XP_RECEIVED_AFTER_COMPLETED_TUTORIAL = 264;

    public GameObject? m_mainMenuPanel;
    public GameObject? m_playButtonPanel;
    public GameObject? m_mainMenuHero;
    public GameObject? m_mainMenuBackgroundContent;
    public GameObject? m_mainMenuCamera;
    public GameObject? m_heroSelectionPanel;
    public GameObject? m_heroSelection3DContent;
    public GameObject? m_heroDetailPopup;
    public GameObject? m_heroCollectionManager;
    public GameObject? m_cardMenu;
    public GameObject? m_cardDetails;
    public GameObject? m_cardUpgrade;
    public GameObject? m_changeHeroCard;
    public GameObject? m_topBar;
    public GameObject? m_backButtonTopBar;
    public GameObject? m_storeManager;
    public ScrollRect? m_storeScrollRect;
    public RectTransform? m_shopModuleCredit;
    public RectTransform? m_shopModuleTitanium;
    public GameObject? m_sagaMap;
    public GameObject? promotionAndDemotionDisplayer;
    public GameObject? m_usernamePanel;
    public GameObject? m_raycastBlocker;
    public GameObject? m_menuTutorialManager;
    public ButtonEventHandler? m_buttonEventHandler;

    protected override bool SurvivesSceneLoads => false;

    // The menu's canvas keeps its whole layout across tall windows, and its hero its size beside it.
    protected override void AwakeSingle()
    {
        // Keeps the full reference height but just MenuCanvasFit.MinWidth of the width, so a
        // narrow window may cut into the middle of the layout before the canvas is scaled down.
        if (GetComponent<Canvas>() is { } canvas) MenuCanvasFit.On(canvas, new Vector2(MenuCanvasFit.MinWidth, canvas.ReferenceResolution.Y));
    }

    protected override void OnEnable()
    {
        ActivityIndicator.Stop();
        IMenuSounds.Instance?.PlayMusic(MusicType.MAIN_MENU);
        m_buttonEventHandler?.OnClickShowMainMenu();
    }

    protected override void Start()
    {
        if (GetComponent<MenuCanvasFit>() is { } fit && m_mainMenuCamera?.GetComponent<Camera>() is { } stage)
        {
            // The fit records the camera's field of view at this moment as its base, so the camera
            // must still have its authored view here. Fit then applies the stretch at once instead
            // of at the next update.
            fit.stageCamera = stage;
            fit.Fit();
        }
        m_raycastBlocker?.SetActive(false);
        // With no PlayerDataManager both stage checks are false: the tutorial manager stays and
        // the name panel is not opened.
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.TUTORIAL_COMPLETED && m_menuTutorialManager != null)
            EngineObject.Destroy(m_menuTutorialManager);
        if (PlayerDataManager.Instance?.playerTutorial.GetTutorialStage() == TutorialStage.USER_NAME_START) m_usernamePanel?.SetActive(true);
        GameTime.TargetFrameRate = MENUS_FPS;
        if (UniversalTopBar.Instance is { } bar) Racer.Game.Multiplayer.DeveloperRace.OnMainMenu(bar);
    }

    /// <summary>Scrolls <paramref name="content"/> sideways so that <paramref name="target"/> comes into view (centred on request, then bumped).</summary>
    public void ScrollToTarget(RectTransform? target, ScrollRect scrollRect, RectTransform content, float scrollDuration, bool tryToCenterElement)
    {
        if (target == null) return;
        var view = scrollRect.GetComponent<RectTransform>()!;
        var contentLocal = view.Transform.InverseTransformPoint(content.WorldPosition);
        var targetLocal = view.Transform.InverseTransformPoint(target.WorldPosition);
        // The shift that brings the target's origin to where the content's origin is now, measured
        // in the viewport's space. A target 600 units right of the content's origin gives -600.
        var x = contentLocal.X - targetLocal.X;
        var y = content.AnchoredPosition.Y;
        var viewportWidth = view.Rect.Width;
        if (tryToCenterElement)
        {
            // Climbs to the content's direct child that holds the target, because a list item's
            // scale changes the target's visible width. If the target is not under the content,
            // its own scale is used.
            var child = target.Transform;
            while (child.Parent != null && child.Parent != content.Transform) child = child.Parent;
            var scale = child.Parent == content.Transform ? child.LocalScale.X : target.Transform.LocalScale.X;
            // Centring adds half the free width: viewport 1000, target 200 at scale 1 turns -600
            // into -200.
            x += (viewportWidth - target.Rect.Width * scale) * 0.5f;
        }
        // A leftward move stops where the content's right end meets the viewport's: content 2500
        // in a viewport of 1000 allows -1500 to 0. Content narrower than the viewport goes to 0.
        // Otherwise x is not below the current position, so the upper limit alone is applied.
        if (x < content.AnchoredPosition.X) x = Math.Clamp(x, MathF.Min(0f, viewportWidth - content.Rect.Width), 0f);
        else x = MathF.Min(x, 0f);
        StartRoutine(ScrollToTargetPosition(scrollRect, content, new Vector2(x, y), scrollDuration, tryToCenterElement ? target : null));
    }

    public IEnumerator ScrollToTargetPosition(ScrollRect scrollRect, RectTransform content, Vector2 end, float duration, RectTransform? bump)
    {
        var start = content.AnchoredPosition;
        // Content already in place skips the scroll but still gets the bump.
        if (start != end)
        {
            var elapsed = 0f;
            while (true)
            {
                yield return Wait.EndOfFrame;
                elapsed += GameTime.DeltaTime;
                content.AnchoredPosition = Vector2.Lerp(start, end, Math.Clamp(elapsed / duration, 0f, 1f));
                if (elapsed < duration) continue;
                // Sets the exact end, then stops the ScrollRect so that leftover velocity cannot
                // carry the content away from it.
                content.AnchoredPosition = end;
                scrollRect.StopMovement();
                break;
            }
        }
        if (bump == null) yield break;
        yield return Wait.Seconds(0.05f);
        var t = bump.Transform;
        var s = Tweens.Sequence();
        s.Append(t.TweenScale(1.01f, 0.1f).SetEase(Ease.OutQuad));
        s.Append(t.TweenScale(1f, 0.1f).SetEase(Ease.InQuad));
    }
}
