/*
 * Fits a grid layout to the screen when the object is enabled. OnEnable takes the main camera's
 * aspect and passes it to Apply, which blends three sets of settings; a later change of aspect
 * needs another call to Apply.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>Sets its grid's top padding, cell size and spacing for the screen's shape, from values for 4:3, 16:9 and 21:9.</summary>
public sealed class ScaleGridWithAspectRatio : Behaviour
{
    public int TopPaddingAt4_3;
    public Vector2 CellSizeAt4_3 = new(100f);
    public Vector2 SpacingAt4_3;
    public int TopPaddingAt16_9;
    public Vector2 CellSizeAt16_9 = new(100f);
    public Vector2 SpacingAt16_9;
    public int TopPaddingAt21_9;
    public Vector2 CellSizeAt21_9 = new(100f);
    public Vector2 SpacingAt21_9;

    protected override void OnEnable()
    {
        // Without a grid or a main camera the present layout stays.
        if (GetComponent<GridLayoutGroup>() is not { } grid || Camera.Main is not { } cam) return;
        Apply(grid, cam.Aspect);
    }

    public void Apply(GridLayoutGroup grid, float aspect)
    {
        // The blend can give a fraction, which is cut toward zero: 12.7 becomes 12.
        grid.Padding.Top = MathF.Truncate(AspectRatioBlend.Blend(aspect, TopPaddingAt4_3, TopPaddingAt16_9, TopPaddingAt21_9));
        grid.CellSize = AspectRatioBlend.Blend(aspect, CellSizeAt4_3, CellSizeAt16_9, CellSizeAt21_9);
        grid.Spacing = AspectRatioBlend.Blend(aspect, SpacingAt4_3, SpacingAt16_9, SpacingAt21_9);
    }
}
