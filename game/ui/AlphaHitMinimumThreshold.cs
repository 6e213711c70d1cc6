using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Lets its image answer touches only where its pixels are at least slightly opaque.</summary>
public sealed class AlphaHitMinimumThreshold : Behaviour
{
    public const float THRESHOLD = 0.1f;

    public Image? img;

    protected override void Start()
    {
        img ??= GetComponent<Image>();
        if (img != null) img.AlphaHitTestMinimumThreshold = THRESHOLD;
    }
}
