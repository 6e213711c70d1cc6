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
        // Process-wide: the default font is read once; its atlas belongs to the window, so a fresh start reads it again.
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

    public static TextFont Default => _default ??= new TextFont(DefaultRegularPath, DefaultBoldPath);

    private static string DefaultRegularPath => Path.Combine(Application.ContentDirectory, "Fonts", "DejaVuSans.ttf");

    private static string DefaultBoldPath => Path.Combine(Application.ContentDirectory, "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Reads the default faces' metrics into the metrics cache (any thread), so the first text laid out does not wait for them.</summary>
    internal static void WarmUpDefault()
    {
        FontMetrics.Load(DefaultRegularPath);
        FontMetrics.Load(DefaultBoldPath);
    }
}
