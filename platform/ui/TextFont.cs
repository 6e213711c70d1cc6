using Racer.Platform.Hosting;
using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// A font family of a regular and a bold face (TrueType files). The bundled default is DejaVu Sans
/// from data/Fonts. Sizes are pixel heights from ascender to descender.
/// </summary>
public sealed class TextFont
{
    private static TextFont? _default;

    static TextFont()
    {
        StaticState.Register(static () => _default = null);
    }

    public TextFont(string regularPath, string boldPath)
    {
        Regular = FontMetrics.Load(regularPath);
        Bold = FontMetrics.Load(boldPath);
    }

    public FontMetrics Regular { get; }

    public FontMetrics Bold { get; }

    public FontMetrics Face(bool bold) => bold ? Bold : Regular;

    public static TextFont Default => _default ??= new TextFont(
        Path.Combine(Application.ContentDirectory, "Fonts", "DejaVuSans.ttf"),
        Path.Combine(Application.ContentDirectory, "Fonts", "DejaVuSans-Bold.ttf"));
}
