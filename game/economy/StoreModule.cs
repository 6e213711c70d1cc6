using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>One module of the store screen: its title, information text and refresh timer, updated every whole second by its <see cref="UITimer"/>.</summary>
public sealed class StoreModule : Behaviour
{
    public Text? title;
    public Text? timerText;
    public UITimer? timer;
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
        if (record.rt && timerText != null)
        {
            timer ??= UITimer.On(timerText);
            timer.SetPrefixKey(record.t is StoreData.ModuleType.Daily_Deal or StoreData.ModuleType.Emotes ? "STORE_REFRESH_IN" : "STORE_ENDS_IN");
        }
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
        if (module is not { rt: true } || timer == null || StoreManager.Instance is not { } store) return;
        timer.UpdateTimer(store.TimeLeft(module));
    }
}
