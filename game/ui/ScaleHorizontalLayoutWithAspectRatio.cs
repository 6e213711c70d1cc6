using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Sets its row's top padding and spacing for the screen's shape, from values for 4:3, 16:9 and 21:9.</summary>
public sealed class ScaleHorizontalLayoutWithAspectRatio : Behaviour
{
    public int TopPaddingAt4_3;
    public float SpacingAt4_3;
    public int TopPaddingAt16_9;
    public float SpacingAt16_9;
    public int TopPaddingAt21_9;
    public float SpacingAt21_9;

    protected override void OnEnable()
    {
        if (GetComponent<HorizontalLayoutGroup>() is not { } row || Camera.Main is not { } cam) return;
        row.Padding.Top = MathF.Truncate(AspectRatioBlend.Blend(cam.Aspect, TopPaddingAt4_3, TopPaddingAt16_9, TopPaddingAt21_9));
        row.Spacing = AspectRatioBlend.Blend(cam.Aspect, SpacingAt4_3, SpacingAt16_9, SpacingAt21_9);
    }
}
