using System.Collections;
using System.Globalization;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Counts the number shown by its text from one value to another. The count runs on the unscaled
/// clock, so it ends also while the game is paused (time scale 0).
/// </summary>
public sealed class UISpinNumber : Behaviour
{
    public const float STEP_SECONDS = 0.015f;

    public Text? text;

    private Routine? running;

    public bool IsSpinning => running is { IsDone: false };

    protected override void Awake() => text ??= GetComponent<Text>();

    /// <summary>Whole numbers as "#,0" with a blank between groups of three (12345 shows as 12 345).</summary>
    public static string FormatWhole(double value) => NumberFormat.Grouped((long)value);

    public void spinNumber(string mainText, float fromValue, float toValue, float duration, bool onlySpinIfIncreasing, bool textIsInt, Action<float>? onIncrement = null)
    {
        if (onlySpinIfIncreasing && fromValue >= toValue)
        {
            StopRoutine(running);
            Write(mainText, toValue.ToString("N0", CultureInfo.CurrentCulture));
            return;
        }
        StopRoutine(running);
        running = StartRoutine(Count(mainText, fromValue, toValue, duration, textIsInt, onIncrement));
    }

    private IEnumerator Count(string mainText, float from, float to, float duration, bool whole, Action<float>? onIncrement)
    {
        var start = GameTime.UnscaledTime;
        var end = start + duration;
        var previous = -1f;
        while (true)
        {
            var progress = end > start ? Math.Clamp((GameTime.UnscaledTime - start) / (end - start), 0f, 1f) : 0f;
            var value = from + (to - from) * progress;
            if (whole) value = MathF.Truncate(value);
            if (value != previous)
            {
                Write(mainText, whole ? FormatWhole(value) : value.ToString("N2", CultureInfo.CurrentCulture));
                if (previous != -1f) onIncrement?.Invoke(value);
                previous = value;
            }
            if (progress >= 1f) yield break;
            yield return Wait.RealSeconds(STEP_SECONDS);
        }
    }

    private void Write(string mainText, string number)
    {
        if (text != null) text.Value = string.Format(CultureInfo.InvariantCulture, mainText, number);
    }
}
