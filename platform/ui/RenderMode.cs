namespace Racer.Platform.Ui;

public enum RenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution; world units are window pixels (y up).</summary>
    ScreenSpaceOverlay,
    /// <summary>A plane in the 3D world, seen and hit through its event camera.</summary>
    WorldSpace,
}
