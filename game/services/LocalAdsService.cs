using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Services;

/// <summary>
/// The rewarded-video service of this build: a short "advert" panel counting down over the screen,
/// then reported to the listener as finished. Closing it early reports it skipped.
/// </summary>
// Minimal: stands in for a real ads network until one is chosen; the placement and the reports are the real ones.
public sealed class LocalAdsService : Behaviour
{
    public const float ADVERT_SECONDS = 5f;

    public IAdsListener? listener;
    public float advertSeconds = ADVERT_SECONDS;
    private Canvas? _panel;
    private Text? _countdown;
    private string _placement = "";
    private float _left;

    public bool IsShowing => _panel != null && _panel.GameObject.ActiveSelf;

    public bool IsReady() => !IsShowing;

    public void Initialize(string gameId, bool testMode) => listener?.OnAdsReady(AdsManager.PLACEMENT);

    /// <summary>Starts the advert of the placement; an advert already on screen answers an error.</summary>
    public void Show(string placementId)
    {
        if (IsShowing)
        {
            listener?.OnAdsError("an advert is already showing");
            return;
        }
        _placement = placementId;
        _left = advertSeconds;
        EnsurePanel();
        _panel!.GameObject.SetActive(true);
        UpdateCountdown();
        listener?.OnAdsStarted(placementId);
    }

    /// <summary>The player closes the advert before its end.</summary>
    public void Skip()
    {
        if (!IsShowing) return;
        _panel!.GameObject.SetActive(false);
        listener?.OnAdsFinished(_placement, ShowResult.Skipped);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        _left -= GameTime.UnscaledDeltaTime;
        UpdateCountdown();
        if (_left > 0f) return;
        _panel!.GameObject.SetActive(false);
        listener?.OnAdsFinished(_placement, ShowResult.Finished);
    }

    private void UpdateCountdown()
    {
        if (_countdown != null) _countdown.Value = Math.Max(0, (int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
    }

    private void EnsurePanel()
    {
        if (_panel != null) return;
        var texts = LocalizationManager.Instance;
        _panel = UiFactory.Canvas("Advert", 500);
        _panel.GameObject.Transform.SetParent(GameObject.Transform);
        var t = _panel.Transform;
        var dim = UiFactory.Image(t, "Dim", Vector2.Zero, new Vector2(1920, 1080), new Color(0f, 0f, 0f, 0.85f));
        dim.RectTransform.Stretch(0, 0, 0, 0);
        var box = UiFactory.Image(t, "Advert Panel", Vector2.Zero, new Vector2(900, 520), new Color(0.95f, 0.75f, 0.2f), UiSprites.Panel);
        box.Type = ImageType.Sliced;
        var title = UiFactory.Text(box.RectTransform.Transform, "Title", texts.getText("ADS_ADVERT_TITLE"), new Vector2(0, 170), new Vector2(800, 90), 60);
        title.Color = new Color(0.15f, 0.1f, 0.05f);
        var body = UiFactory.Text(box.RectTransform.Transform, "Body", texts.getText("ADS_ADVERT_BODY"), new Vector2(0, 60), new Vector2(800, 90), 36);
        body.Color = new Color(0.2f, 0.15f, 0.1f);
        _countdown = UiFactory.Text(box.RectTransform.Transform, "Countdown", "", new Vector2(0, -60), new Vector2(300, 130), 110);
        _countdown.Color = Color.White;
        var close = UiFactory.Button(box.RectTransform.Transform, "Close", texts.getText("ADS_ADVERT_CLOSE"), new Vector2(0, -195), new Vector2(360, 80), new Color(0.45f, 0.25f, 0.3f));
        close.OnClick.AddListener(Skip);
    }
}
