using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>One module of the store screen: its title, information text and refresh timer, updated every whole second.</summary>
public sealed class StoreModule : Behaviour
{
    public Text? title;
    public Text? timerText;
    public Text? information;
    public StoreData.ModuleInfo? module;
    public readonly List<StorePack> packs = [];

    private float nextSecond;

    public void InitializeModule(StoreData.ModuleInfo record)
    {
        module = record;
        if (title != null) title.Value = LocalizationManager.Instance.getText(record.nK);
        if (information != null)
        {
            information.GameObject.SetActive(record.iK.Length > 0);
            information.Value = record.iK.Length > 0 ? LocalizationManager.Instance.getText(record.iK) : "";
        }
        timerText?.GameObject.SetActive(record.rt);
        UpdateModuleTimer();
    }

    protected override void Update()
    {
        if (GameTime.Time < nextSecond) return;
        nextSecond = MathF.Floor(GameTime.Time) + 1;
        UpdateModuleTimer();
    }

    public void UpdateModuleTimer()
    {
        if (module is not { rt: true } || timerText == null || StoreManager.Instance is not { } store) return;
        var left = store.TimeLeft(module);
        var key = module.t is StoreData.ModuleType.Daily_Deal or StoreData.ModuleType.Emotes ? "STORE_REFRESH_IN" : "STORE_ENDS_IN";
        timerText.Value = string.Format(GameCulture.EnUs, LocalizationManager.Instance.getText(key), FormatTime(left));
    }

    /// <summary>Days and hours, or hours, minutes and seconds under a day.</summary>
    public static string FormatTime(TimeSpan t) =>
        t.TotalDays >= 1 ? string.Format(GameCulture.EnUs, "{0}d {1:00}h", (int)t.TotalDays, t.Hours) : string.Format(GameCulture.EnUs, "{0:00}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
}
