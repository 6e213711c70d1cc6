using System.Text;
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// Shows a remaining time as its two largest units with localized unit words (days and hours, hours
/// and minutes, or minutes and seconds); the text is rewritten only when one of the two shown units changes.
/// </summary>
public sealed class UITimer : Behaviour
{
    public Text? timeBeforeSeasonEnd;
    public string textBeforeTimerLocalizationKey = "";

    public string LocalizedTextBeforeTimer = "";
    public string LocalizedTextDays = "";
    public string LocalizedTextHours = "";
    public string LocalizedTextMinutes = "";
    public string LocalizedTextSeconds = "";

    private readonly StringBuilder stringBuilder = new();
    private int lastDaysValue;
    private int lastHoursValue;
    private int lastMinutesValue;
    private int lastSecondsValue;
    private bool written;

    /// <summary>A timer on <paramref name="text"/>, its prefix the localized text of <paramref name="prefixKey"/> (none when empty).</summary>
    public static UITimer On(Text text, string prefixKey = "")
    {
        var timer = text.GameObject.GetComponent<UITimer>() ?? text.GameObject.AddComponent<UITimer>();
        timer.timeBeforeSeasonEnd = text;
        timer.SetPrefixKey(prefixKey);
        return timer;
    }

    /// <summary>Another prefix key; the text is written anew at the next update.</summary>
    public void SetPrefixKey(string key)
    {
        textBeforeTimerLocalizationKey = key;
        LocalizedTextBeforeTimer = string.IsNullOrEmpty(key) ? "" : LocalizationManager.Instance.getText(key);
        ForgetLastValues();
    }

    /// <summary>A prefix given as it stands (a text already formatted); the text is written anew at the next update.</summary>
    public void SetPrefix(string localizedPrefix)
    {
        if (LocalizedTextBeforeTimer == localizedPrefix) return;
        LocalizedTextBeforeTimer = localizedPrefix;
        ForgetLastValues();
    }

    // Once a text is written, the next update rewrites it whatever it shows.
    private void ForgetLastValues()
    {
        if (written) (lastDaysValue, lastHoursValue, lastMinutesValue, lastSecondsValue) = (-1, -1, -1, -1);
    }

    protected override void Awake()
    {
        var texts = LocalizationManager.Instance;
        if (!string.IsNullOrEmpty(textBeforeTimerLocalizationKey)) LocalizedTextBeforeTimer = texts.getText(textBeforeTimerLocalizationKey);
        LocalizedTextDays = texts.getText("SEASON_END_DAYS") + " ";
        LocalizedTextHours = texts.getText("SEASON_END_HOURS") + " ";
        LocalizedTextMinutes = texts.getText("SEASON_END_MINUTES");
        LocalizedTextSeconds = texts.getText("SEASON_END_SECONDS");
    }

    public void UpdateTimer(TimeSpan t)
    {
        int days = t.Days, hours = t.Hours, minutes = t.Minutes, seconds = t.Seconds;
        if (days > 0)
        {
            if (days != lastDaysValue || hours != lastHoursValue) Write(days, LocalizedTextDays, hours, LocalizedTextHours);
        }
        else if (hours > 0)
        {
            if (hours != lastHoursValue || minutes != lastMinutesValue) Write(hours, LocalizedTextHours, minutes, LocalizedTextMinutes);
        }
        else if (minutes != lastMinutesValue || seconds != lastSecondsValue)
        {
            Write(minutes, LocalizedTextMinutes, seconds, LocalizedTextSeconds);
        }
        lastDaysValue = days;
        lastHoursValue = hours;
        lastMinutesValue = minutes;
        lastSecondsValue = seconds;
    }

    private void Write(int first, string firstWord, int second, string secondWord)
    {
        stringBuilder.Clear();
        if (LocalizedTextBeforeTimer.Length > 0) stringBuilder.Append(LocalizedTextBeforeTimer).Append(' ');
        stringBuilder.Append(first).Append(firstWord).Append(second).Append(secondWord);
        if (timeBeforeSeasonEnd != null) timeBeforeSeasonEnd.Value = stringBuilder.ToString();
        written = true;
    }
}
