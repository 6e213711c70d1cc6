using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Clips its children to its rectangle, like <see cref="RectMask2D"/>; its own graphic shows unless hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
