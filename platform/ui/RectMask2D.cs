using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>Clips the drawing and the hits of everything below to this rectangle (scroll view viewports).</summary>
public sealed class RectMask2D : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}
