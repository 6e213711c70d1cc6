using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Presentation;

/// <summary>Plays one menu sound, on its button's click when attached to it.</summary>
public sealed class PlayUISound : Behaviour
{
    public UISoundType soundType;
    public bool attachToButton;

    protected override void Start()
    {
        if (attachToButton && GetComponent<Button>() is { } button) button.OnClick.AddListener(PlaySound);
    }

    public void PlaySound() => UISoundManager.Instance?.playUISound(soundType);
}
