using Racer.Game.Core;
using Racer.Platform.Audio;
using Racer.Platform.Ui;

namespace Racer.Game.Collection;

/// <summary>
/// A tap on the menu hero (not a drag) makes it say its equipped taunt with lip-sync. The hero's clips
/// are asked for whenever a tap finds them missing (another screen may have released them) and released
/// with the model; a tap before they arrive speaks once they do.
/// </summary>
public sealed class MenuHeroVoice : Behaviour, IPointerClickHandler
{
    public HeroName heroName;

    /// <summary>Told the id of each line the hero starts to say.</summary>
    public Action<int>? onSpeak;

    private LipSync? _lips;
    private bool _requested;
    private int _pendingId = -1;

    public LipSync? LipSync => _lips ??= GetComponent<LipSync>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.Dragging) Speak();
    }

    /// <summary>Says the hero's equipped taunt, now or as soon as its clip has arrived.</summary>
    public void Speak()
    {
        var id = GameManager.Instance.playerVoiceLines?.getEquippedVoiceLineIdForHero(heroName) ?? -1;
        if (id < 0 || IVoiceOvers.Instance is not { } voices) return;
        if (voices.getTauntClip(heroName, id) is { } clip)
        {
            Say(clip, id);
            return;
        }
        var asked = _pendingId >= 0;
        _pendingId = id;
        if (asked) return;
        _requested = true;
        voices.LoadVoiceSoundHero(heroName);
    }

    protected override void Update()
    {
        if (_pendingId < 0 || IVoiceOvers.Instance?.getTauntClip(heroName, _pendingId) is not { } clip) return;
        var id = _pendingId;
        _pendingId = -1;
        Say(clip, id);
    }

    private void Say(AudioClip clip, int id)
    {
        LipSync?.Play(clip);
        onSpeak?.Invoke(id);
    }

    protected override void OnDestroy()
    {
        if (_requested) IVoiceOvers.Instance?.UnloadVoiceSoundHero(heroName);
    }
}
