/*
 * Animates a score inside a localized label. resetScore shows zero at once, while spinScoreNumber
 * is a routine the caller has to start, and it reports its end through onFinish.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>A score label whose "&lt;0&gt;" counts up from 0 to a score in 1.8 s, one step per physics step.</summary>
public sealed class ScoreMeterHandler : Behaviour
{
    public const float SCORE_SPIN_DURATION = 1.8f;
    public const string PLACEHOLDER = "<0>";

    public Text? scoreText;
    public string labelTextID = "";

    public void resetScore()
    {
        if (scoreText != null) scoreText.Value = LocalizationManager.Instance.getText(labelTextID).Replace(PLACEHOLDER, "0", StringComparison.Ordinal);
    }

    public IEnumerator spinScoreNumber(int number, Action? onFinish)
    {
        var label = LocalizationManager.Instance.getText(labelTextID);
        var elapsed = 0f;
        while (true)
        {
            // Grows in line with time and is capped at the score: for 900, 0.9 s gives 450 and
            // anything past 1.8 s gives 900.
            var value = MathF.Min(number * (elapsed / SCORE_SPIN_DURATION), number);
            if (scoreText != null) scoreText.Value = label.Replace(PLACEHOLDER, value.ToString("N0", CultureInfo.CurrentCulture), StringComparison.Ordinal);
            // Tested after the text is written, so the last pass has already shown the full score.
            if (elapsed > SCORE_SPIN_DURATION) break;
            yield return Wait.FixedStep;
            elapsed += GameTime.FixedDeltaTime;
        }
        onFinish?.Invoke();
    }
}
