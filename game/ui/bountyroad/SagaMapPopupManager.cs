/*
 * Builds one popup in code and refills it for each kind of content. Build has to run first, as it
 * creates the widgets and leaves them hidden. The Show methods fill the widgets and finish in
 * Open, which reveals them and keeps the caller's action; ClosePopup hides them and runs that
 * action. Texts and picture are shared, so a new Show method must set them all, or content of the
 * popup before it stays visible.
 */
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// The road's popups: a reward's or a league's details (with the points still needed), what a claim
/// granted, and short notices. One popup at a time; a tap on the shade or the button closes it.
/// </summary>
public sealed class SagaMapPopupManager : Behaviour
{
    public static SagaMapPopupManager? Instance { get; private set; }

    static SagaMapPopupManager() => StaticState.Register(static () => Instance = null);

    /// <summary>"#,0" writes 12500 as "12 500".</summary>
    public static readonly NumberFormatInfo Numbers = new() { NumberGroupSeparator = " ", NumberGroupSizes = [3] };

    public GameObject? _closePopupPanel;
    public GameObject? _frame;
    public Image? _frameBackground;
    public Text? _title;
    public Image? _picture;
    public Text? _count;
    public Text? _requiredText;
    public Text? _detailText;
    public bool _isPopupVisible;
    private Action? _onHidePopup;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object; when a newer manager's Awake has
        // already replaced it, the newer one stays.
        if (Instance == this) Instance = null;
    }

    public bool IsPopupVisible() => _isPopupVisible;

    public void Build(Transform canvas)
    {
        var shade = UiFactory.Image(canvas, "Close Popup Panel", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        var shadeButton = shade.GameObject.AddComponent<Button>();
        shadeButton.TargetGraphic = shade;
        // The shade and the OK button share one handler, so either way of closing runs the hide
        // action.
        shadeButton.OnClick.AddListener(ClosePopup);
        _closePopupPanel = shade.GameObject;
        var frame = UiFactory.Image(canvas, "Popup", Vector2.Zero, new Vector2(620, 560), Color.White, UiSprites.Panel);
        frame.Type = ImageType.Sliced;
        _frame = frame.GameObject;
        _frameBackground = frame;
        _title = Line(frame.Transform, "Title", new Vector2(0, 215), 44, new Color(0.2f, 0.15f, 0.1f));
        var pictureBack = UiFactory.Image(frame.Transform, "Picture Back", new Vector2(0, 60), new Vector2(210, 210), new Color(0.2f, 0.22f, 0.32f), UiSprites.Panel);
        pictureBack.Type = ImageType.Sliced;
        pictureBack.RaycastTarget = false;
        _picture = UiFactory.Image(pictureBack.Transform, "Picture", Vector2.Zero, new Vector2(150, 150), Color.White);
        _picture.RaycastTarget = false;
        _count = Line(frame.Transform, "Count", new Vector2(0, -80), 40, new Color(0.2f, 0.15f, 0.1f));
        _detailText = Line(frame.Transform, "Detail", new Vector2(0, -135), 28, new Color(0.3f, 0.28f, 0.3f));
        _requiredText = Line(frame.Transform, "Required", new Vector2(0, -180), 30, new Color(0.7f, 0.3f, 0.15f));
        var ok = UiFactory.Button(frame.Transform, "OK", LocalizationManager.Instance.getText("MENU_OK"), new Vector2(0, -240), new Vector2(260, 70), new Color(0.2f, 0.55f, 0.3f));
        ok.OnClick.AddListener(ClosePopup);
        // Hidden without ClosePopup, which would return at once because nothing has been opened
        // yet.
        _closePopupPanel.SetActive(false);
        _frame.SetActive(false);
    }

    private static Text Line(Transform parent, string name, Vector2 position, float size, Color color)
    {
        var t = UiFactory.Text(parent, name, "", position, new Vector2(580, 50), size);
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    public void ShowRewardDetails(Reward reward, League rewardLeague, Action? onHidePopup)
    {
        Fill(reward, reward.cpsReq);
        // Only a loot box names its league, by the enum's number: value 3 looks up "LEAGUE_3".
        // Other rewards clear the line, which may still hold an earlier popup's text.
        if (_detailText != null) _detailText.Value = reward.rewardCategory == rewardCategory.lootBox ? Text("LEAGUE_" + (int)rewardLeague) : "";
        Open(onHidePopup);
    }

    public void ShowLeagueDetails(LeaguesData.SectorData league, bool isInLeague, Action? onHidePopup)
    {
        SetRequiredCompetitivePoints(league.pointsRequired);
        Set(_title, Text(isInLeague ? "LEAGUE" : "BOUNTY_PRE_LEAGUE") + ": " + Text("LEAGUE_" + (int)league.league));
        if (_picture != null)
        {
            _picture.Sprite = league.iconLeagueHdpi ?? UiSprites.Panel;
            // The tint has to be set along with the sprite, because ShowMessage leaves the picture
            // fully transparent.
            _picture.Color = SagaMapDot.PastLeagueColor;
        }
        // A payout of 12500 becomes "x12 500 <sprite=0>".
        Set(_count, "x" + league.victorySoftCurrency.ToString("#,0", Numbers) + " <sprite=0>");
        Set(_detailText, Text("BOUNTY_FIRST_PLACE_PAY"));
        Open(onHidePopup);
    }

    /// <summary>What a claim granted; its hide action moves the camera on to the next reward.</summary>
    public void ShowClaimedPopup(Reward reward, Action? onHidePopup)
    {
        // A requirement of 0 keeps the frame white and the required line empty, since a claimed
        // reward has nothing left to reach.
        Fill(reward, 0);
        Set(_detailText, Text(reward.rewardCategory switch
        {
            rewardCategory.hero => "BOUNTY_HERO_UNLOCKED",
            rewardCategory.card => "BOUNTY_CARDS_RECEIVED",
            rewardCategory.lootBox => "BOUNTY_BOX_RECEIVED",
            _ => "BOUNTY_REWARD_RECEIVED",
        }));
        Open(onHidePopup);
    }

    public void ShowMessage(string key, Action? onHidePopup)
    {
        Set(_title, Text(key));
        Set(_count, "");
        Set(_detailText, "");
        Set(_requiredText, "");
        // A notice has no picture; the image is made transparent and its object stays active.
        if (_picture != null) _picture.Color = Color.Clear;
        Open(onHidePopup);
    }

    private void Fill(Reward reward, int cpsReq)
    {
        SetRequiredCompetitivePoints(cpsReq);
        Set(_title, Text(SagaMapRewardLook.TitleKeyFor(reward)));
        SagaMapRewardLook.Apply(reward, _picture, _count);
    }

    /// <summary>Locked while the road shows fewer points: a darker frame and the points still needed.</summary>
    public void SetRequiredCompetitivePoints(int cpsReq)
    {
        // Compares with the points the road displays, taken as 0 when there is no SagaMap. Having
        // exactly the required points counts as unlocked.
        var locked = (SagaMap.Instance?.m_sagaMapCompetitivePoints ?? 0) < cpsReq;
        if (_frameBackground != null) _frameBackground.Color = locked ? new Color(0.82f, 0.84f, 0.9f, 0.9f) : Color.White;
        // The number printed is the whole requirement, not the difference: with 12000 points shown
        // and 12500 required, the text gets "12 500".
        Set(_requiredText, locked ? string.Format(CultureInfo.InvariantCulture, Text("BOUNTY_REQUIRED_CP"), cpsReq.ToString("#,0", Numbers)) : "");
    }

    private void Open(Action? onHidePopup)
    {
        _closePopupPanel?.SetActive(true);
        _frame?.SetActive(true);
        _isPopupVisible = true;
        // Opening over a visible popup replaces the stored action, and the earlier one is not run.
        _onHidePopup = onHidePopup;
    }

    public void ClosePopup()
    {
        // Makes a second tap do nothing, so the action runs at most once per opening.
        if (!_isPopupVisible) return;
        _closePopupPanel?.SetActive(false);
        _frame?.SetActive(false);
        _isPopupVisible = false;
        var action = _onHidePopup;
        // State and field are cleared before the call because the action may itself open a popup;
        // clearing afterwards would wipe that popup's own action.
        _onHidePopup = null;
        action?.Invoke();
    }

    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
