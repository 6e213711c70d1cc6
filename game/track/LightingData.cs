/*
 * Keeps one preset as stored texts and numbers, and converts the colour texts to Color each time a
 * property is read. LightingMapData.Load runs Validate on each preset, so a bad value stops the
 * load with the file and field named. LevelData later picks a preset by sunType and passes its
 * values to the scene. The colour properties do not depend on that check, because ColorOf replaces
 * unreadable text instead of throwing.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>One lighting preset: the sun, the three ambient colours, the sky, the linear or gradient fog. Colours are "#RRGGBB" texts.</summary>
public sealed class LightingData
{
    public SunType sunType;

    /// <summary>The sky: top, horizon and bottom colours of a gradient sky.</summary>
    public string skyTopColor = "#4A7CC9";
    public string skyHorizonColor = "#B8D4F0";
    public string skyBottomColor = "#6E7F8C";

    public string reflectionCubemap = "";
    public string sunColor = "#FFF4E0";
    public float sunIntensity = 1f;

    /// <summary>Euler angles of the sun in degrees.</summary>
    public Vector3 sunRotation = new(50f, -30f, 0f);

    public float sunShadowStrength = 0.6f;
    public string skyColor = "#8FA9C8";
    public string equatorColor = "#7E8A94";
    public string groundColor = "#4A4438";
    public string fogColor = "#B8C8D8";
    public float fogStartDistance = 40f;
    public float fogEndDistance = 220f;
    public string cameraPostProcessProfile = "";
    public bool useGradientFog;
    public List<string> gradientFogRamp = [];
    public float gradientFogDistance = 100f;
    public float gradientFogIntensity = 1f;

    public Color SkyTopColor => ColorOf(skyTopColor);
    public Color SkyHorizonColor => ColorOf(skyHorizonColor);
    public Color SkyBottomColor => ColorOf(skyBottomColor);
    public Color SunColor => ColorOf(sunColor);
    public Color SkyColor => ColorOf(skyColor);
    public Color EquatorColor => ColorOf(equatorColor);
    public Color GroundColor => ColorOf(groundColor);
    public Color FogColor => ColorOf(fogColor);

    /// <summary>
    /// Builds a new list on each read, in the order of the texts; keep the result when it is needed
    /// repeatedly.
    /// </summary>
    public IReadOnlyList<Color> GradientFogRamp => gradientFogRamp.Select(ColorOf).ToList();

    /// <summary>
    /// Unreadable text becomes magenta, so the error shows on screen. Validate calls TryParseHex
    /// itself because this fallback would hide the failure.
    /// </summary>
    public static Color ColorOf(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Magenta;

    /// <summary>The colour texts and the ranges, checked; <paramref name="field"/> prefixes the field names.</summary>
    /// <exception cref="DataAssetException">A colour is not "#RRGGBB" or a value is out of range.</exception>
    public void Validate(string file, string field)
    {
        // Throws at the first failed check, so one run reports one fault. With the field
        // "lightingDataList[2]" and the name "sunColor", the error names
        // "lightingDataList[2].sunColor".
        void Check(bool ok, string name, string what)
        {
            if (!ok) throw new DataAssetException(file, $"{field}.{name}", $"{what} (preset {sunType})");
        }
        foreach (var (name, value) in new[]
                 {
                     (nameof(skyTopColor), skyTopColor), (nameof(skyHorizonColor), skyHorizonColor), (nameof(skyBottomColor), skyBottomColor),
                     (nameof(sunColor), sunColor), (nameof(skyColor), skyColor), (nameof(equatorColor), equatorColor),
                     (nameof(groundColor), groundColor), (nameof(fogColor), fogColor),
                 })
            Check(Color.TryParseHex(value, out _), name, $"'{value}' is not a colour like #RRGGBB");
        for (var i = 0; i < gradientFogRamp.Count; i++)
            Check(Color.TryParseHex(gradientFogRamp[i], out _), $"gradientFogRamp[{i}]", $"'{gradientFogRamp[i]}' is not a colour like #RRGGBB");
        // A number in the file can be cast to the enum without being one of its members, and no
        // lookup by sun type would ask for it by name.
        Check(Enum.IsDefined(sunType), nameof(sunType), $"{(int)sunType} is not a sun type");
        Check(float.IsFinite(sunIntensity) && sunIntensity is >= 0f and <= 8f, nameof(sunIntensity), $"{sunIntensity} is outside 0 to 8");
        Check(float.IsFinite(sunShadowStrength) && sunShadowStrength is >= 0f and <= 1f, nameof(sunShadowStrength), $"{sunShadowStrength} is outside 0 to 1");
        Check(float.IsFinite(fogStartDistance) && fogStartDistance >= 0f, nameof(fogStartDistance), "the distance is negative");
        // The end must be strictly greater, so 40 and 40 is rejected. The finite test matters here
        // because infinity would pass the comparison.
        Check(float.IsFinite(fogEndDistance) && fogEndDistance > fogStartDistance, nameof(fogEndDistance), "the fog ends before it starts");
        Check(reflectionCubemap.Length == 0 || Building.TrackImages.Image(reflectionCubemap) != null, nameof(reflectionCubemap), $"'{reflectionCubemap}' is no reflection texture");
        if (cameraPostProcessProfile.Length > 0)
        {
            try
            {
                // Loaded only to see whether it throws; the result is dropped. The catch reports
                // the failure under this preset's field while keeping the profile's own message.
                Building.CameraProfile.Load(cameraPostProcessProfile);
            }
            catch (DataAssetException e)
            {
                Check(false, nameof(cameraPostProcessProfile), e.Message);
            }
        }
    }
}
