namespace Racer.Platform.Ui;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Shows a part of the image by <see cref="Image.FillAmount"/> (horizontal, vertical or radial).</summary>
    Filled,
}
