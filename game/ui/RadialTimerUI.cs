/*
 * Runs one card-effect timer from start to removal. A call to startAnimation fetches the text
 * format, shows the object, sets name and colours and starts Countdown, which redraws ring and
 * seconds until the duration has passed and then destroys the object.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>One card-effect timer of the race HUD: a coloured ring with the card's name and the seconds left, which empties over the effect and then removes itself.</summary>
public sealed class RadialTimerUI : Behaviour
{
    public Image? background;
    public Image? radialImage;
    public Text? cardNameText;
    public Text? timeRemainingText;
    private string timer_duration = "{0}";

    public void startAnimation(string name, float duration, Color color)
    {
        timer_duration = LocalizationManager.Instance.getText("CARD_TIMER_DURATION");
        GameObject.SetActive(true);
        if (cardNameText != null) cardNameText.Value = name;
        if (background != null) background.Color = color with { A = 0.45f };
        if (radialImage != null) radialImage.Color = color;
        StartRoutine(Countdown(duration));
    }

    private IEnumerator Countdown(float duration)
    {
        var elapsed = 0f;
        while (elapsed <= duration)
        {
            // Paused frames add nothing to elapsed, so the timer resumes where it stood and lasts
            // longer in real time.
            if (PlayerSpell.IsPaused)
            {
                yield return Wait.NextFrame;
                continue;
            }
            elapsed += GameTime.DeltaTime;
            // A duration of zero skips the division and shows an empty ring.
            var fill = duration > 0f ? Math.Clamp(1f - elapsed / duration, 0f, 1f) : 0f;
            if (radialImage != null) radialImage.FillAmount = fill;
            // Seconds round up: 1.2 s into a 5 s effect, fill is 0.76, 3.8 s remain and 4 is
            // shown.
            if (timeRemainingText != null)
                timeRemainingText.Value = string.Format(CultureInfo.InvariantCulture, timer_duration, MathF.Ceiling(fill * duration).ToString("N0", CultureInfo.InvariantCulture));
            yield return Wait.EndOfFrame;
        }
        Destroy(GameObject);
    }
}
