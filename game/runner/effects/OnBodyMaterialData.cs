using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// One body-overlay glow (data/Runner/Effects/*.json): the overlay's colours and pattern, the blend value when
/// hidden (x) and fully shown (y), and the timing and easing of showing up and hiding. Colours are written
/// "#RRGGBB" or "#RRGGBBAA"; easings are names of <see cref="Ease"/>.
/// </summary>
public sealed class OnBodyMaterialData
{
    public const string Folder = "Runner/Effects/";

    public string lineColor = "#FFFFFF";
    public string fresnelColor = "#FFFFFF";
    public float fresnelBias;
    public float fresnelScale;
    public float fresnelPower;
    public float lineWidth;
    public float noiseScale;
    public Vector2 panDirection;
    public float panSpeed;
    public Vector2 blendMinMax;
    public float delayBeforeShowingUp;
    public float showingUpDuration = 1f;
    public Ease showinUpCurve = Ease.Linear;
    public float hidingDuration = 1f;
    public Ease hidingCurve = Ease.Linear;

    public Color LineColor { get; set; } = Color.White;
    public Color FresnelColor { get; set; } = Color.White;

    private bool _checked;

    /// <summary>A glow by its name under data/Runner/Effects, checked on first load.</summary>
    /// <exception cref="DataAssetException">The file is missing or a value is out of its range.</exception>
    public static OnBodyMaterialData Load(string name)
    {
        var path = Folder + name;
        var file = $"data/{path}.json";
        var data = Resources.Load<OnBodyMaterialData>(path) ?? throw new DataAssetException(file, "", "the body glow is missing");
        if (!data._checked) data.Check(file);
        return data;
    }

    private void Check(string file)
    {
        LineColor = ReadColor(file, nameof(lineColor), lineColor);
        FresnelColor = ReadColor(file, nameof(fresnelColor), fresnelColor);
        if (!(showingUpDuration >= 0f)) throw new DataAssetException(file, nameof(showingUpDuration), "must be 0 or more");
        if (!(hidingDuration >= 0f)) throw new DataAssetException(file, nameof(hidingDuration), "must be 0 or more");
        if (!(delayBeforeShowingUp >= 0f)) throw new DataAssetException(file, nameof(delayBeforeShowingUp), "must be 0 or more");
        if (!float.IsFinite(blendMinMax.X) || !float.IsFinite(blendMinMax.Y)) throw new DataAssetException(file, nameof(blendMinMax), "must be two numbers");
        _checked = true;
    }

    private static Color ReadColor(string file, string field, string text) =>
        Color.TryParseHex(text, out var c) ? c : throw new DataAssetException(file, field, $"'{text}' is not a colour (#RRGGBB)");
}
