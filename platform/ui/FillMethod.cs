namespace Racer.Platform.Ui;

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A full circle about the centre, starting at the fill origin (<see cref="Image.FillOrigin"/>: 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
