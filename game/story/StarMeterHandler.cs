/*
 * Turns score changes into the meter's fill, the score text and the star colours. Awake prepares
 * the text pattern, and Start sets the scale through setThresholds, which the fill and markers
 * share by way of fraction. During play the StoryStats event drives the display;
 * startUpdateSequence instead counts the score up from zero and has to be run as a routine.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>The level score against the episode's three star thresholds: a meter, three markers and three stars.</summary>
public sealed class StarMeterHandler : Behaviour
{
    public const float UPDATE_SEQUENCE_DELAY = 0.9f;

    public Slider? starMeterSlider;
    public Text? coinMeterScore;
    public RectTransform? StarMarkersPanel;
    public RectTransform? leftStarMarker, middleStarMarker, rightStarMarker;
    public Image? leftStar, middleStar, rightStar;
    public Color starReceivedColor = new(1f, 0.8f, 0.2f, 1f);
    public float scoreSpinDuration = 2f;
    public string scoreString = "<0>";
    public float maxNumberOfStars;

    /// <summary>
    /// Used when the level gives no episode data; otherwise Start replaces them.
    /// </summary>
    private Vector3 thresholds = new(10000f, 33000f, 50000f);

    protected override void Awake()
    {
        // The pattern must be loaded before showScore, which puts the number in place of "<0>".
        scoreString = LocalizationManager.Instance.getText("MENU_SOFT_CURRENCY");
        showScore(LevelManager.Instance.getCoinsAtLastCheckpoint().ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnEnable() => StoryStats.playerInventoryChanged += inventoryChanged;

    protected override void OnDisable() => StoryStats.playerInventoryChanged -= inventoryChanged;

    protected override void Start()
    {
        if (LevelManager.Instance.getLevelData()?.getEpisodeInfo(LevelManager.Instance.getCurrentEpisodeNumber()) is { } episode) setThresholds(episode.coinsRequired);
        else setThresholds(thresholds);
    }

    /// <summary>Sets the meter's scale from the three thresholds and places the markers on it.</summary>
    public void setThresholds(Vector3 coinsRequired)
    {
        thresholds = coinsRequired;
        // The scale runs a tenth past the third threshold, so that marker sits inside the meter:
        // 50000 gives a scale of 55000.
        maxNumberOfStars = 1.1f * coinsRequired.Z;
        var width = StarMarkersPanel?.SizeDelta.X ?? 0f;
        place(leftStarMarker, width, coinsRequired.X);
        place(middleStarMarker, width, coinsRequired.Y);
        place(rightStarMarker, width, coinsRequired.Z);
    }

    private void place(RectTransform? marker, float width, float threshold)
    {
        if (marker == null) return;
        // On a panel 550 wide with the default thresholds, the markers land at 100, 330 and 500.
        marker.AnchoredPosition = new Vector2(width * fraction(threshold), marker.AnchoredPosition.Y);
    }

    /// <summary>A score's share of the full scale; a scale of 0 (no third threshold) counts any score as full.</summary>
    public float fraction(float score)
    {
        if (maxNumberOfStars > 0f) return score / maxNumberOfStars;
        return score > 0f ? 1f : 0f;
    }

    private void inventoryChanged(PlayerInventoryEvent kind, int value)
    {
        if (kind != PlayerInventoryEvent.Score_Changed) return;
        showScore(value.ToString("N0", CultureInfo.GetCultureInfo("en-US")));
        if (starMeterSlider != null) starMeterSlider.Value = fraction(value);
        // The three tests are independent, so one large jump lights each star it passes: 40000
        // lights the first two by default.
        if (value >= thresholds.X) colour(leftStar);
        if (value >= thresholds.Y) colour(middleStar);
        if (value >= thresholds.Z) colour(rightStar);
    }

    private void colour(Image? star)
    {
        if (star != null) star.Color = starReceivedColor;
    }

    private void showScore(string number)
    {
        if (coinMeterScore != null) coinMeterScore.Value = scoreString.Replace("<0>", number, StringComparison.Ordinal);
    }

    public IEnumerator startUpdateSequence(EpisodeInfo selectedEpisode)
    {
        yield return Wait.Seconds(UPDATE_SEQUENCE_DELAY);
        // Read after the delay, so points added during the wait are included.
        var score = LevelManager.Instance.getScore();
        var start = GameTime.Time;
        while (GameTime.Time - start <= scoreSpinDuration)
        {
            // The share of the spin that has passed, capped at 1: with a score of 30000 and a spin
            // of 2 seconds, 1 second shows 15,000.
            var t = Math.Min(1f, (GameTime.Time - start) / scoreSpinDuration);
            var value = score * t;
            if (starMeterSlider != null) starMeterSlider.Value = fraction(value);
            showScore(value.ToString("N0", CultureInfo.GetCultureInfo("en-US")));
            yield return Wait.FixedStep;
        }
    }
}
