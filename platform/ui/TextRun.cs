using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// A stretch of text in one style, as rich text parses into: bold, a colour (null: the text's
/// own), a size (absolute pixels, or a scale of the text's size), subscript, or an inline sprite
/// (<see cref="Sprite"/> ≥ 0, with no text).
/// </summary>
public readonly record struct TextRun(string Text, bool Bold = false, Color? Color = null, float? Size = null, float SizeScale = 1f, bool Sub = false, int Sprite = -1)
{
    public bool IsSprite => Sprite >= 0;

    /// <summary>The size this run draws at, for a text of <paramref name="baseSize"/>.</summary>
    public float SizeFor(float baseSize) => (Size ?? baseSize) * SizeScale * (Sub ? RichText.SubScale : 1f);
}
