using System.Collections;
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>
/// One module of the store screen: its title, information text and refresh timer, updated every whole second by its
/// <see cref="UITimer"/>. The emote module shows its emotes off in turn; an information line too long for the module scrolls past.
/// </summary>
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

    public const float DELAY_ANIM_EMOTE = 2f;

    /// <summary>The emote module, once built: each emote in turn plays its loop, after the one before has played and two seconds more.</summary>
    protected override void Start()
    {
        if (module?.t == StoreData.ModuleType.Emotes) StartRoutine(EmoteShowcase());
        if (information is not { } info || !info.GameObject.ActiveSelf || info.GetComponent<ScrollingText>() is not { } ticker) return;
        if (info.PreferredWidth <= info.RectTransform.Rect.Width) return;
        // It runs from its strip's left edge.
        info.Alignment = Racer.Platform.Rendering.TextAnchor.MiddleLeft;
        ticker.startScrolling();
    }

    private IEnumerator EmoteShowcase()
    {
        var shown = packs.Where(static p => p.emote != null && p.pack != null && StorePack.EmoteOf(p.pack) != null).ToList();
        if (shown.Count == 0) yield break;
        StorePack? last = null;
        while (true)
        {
            foreach (var p in shown)
            {
                yield return Wait.Seconds((IEmoteCatalogue.Instance?.Duration ?? 0f) + DELAY_ANIM_EMOTE);
                // The emote that played goes back to its idle.
                if (last?.emote is { } idle && StorePack.EmoteOf(last.pack!) is { } resting) StorePack.PlayEmote(idle, resting, "Idle", true);
                if (p.emote is { } view && StorePack.EmoteOf(p.pack!) is { } emote) StorePack.PlayEmote(view, emote, "Loop", false);
                last = p;
            }
        }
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
