using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// A lighting preset's camera profile, read from "Level/Profiles/&lt;name&gt;": the colour grade
/// ({ "colorAdjustments": { "saturation", "contrast", "postExposure", "colorFilter" } }) and the vignette
/// ({ "vignette": { "intensity", "smoothness", "color" } }) its camera's volume draws with.
/// </summary>
internal static class CameraProfile
{
    public const string Folder = "Level/Profiles/";

    /// <summary>A new profile from the file of <paramref name="name"/>.</summary>
    /// <exception cref="DataAssetException">The file is missing or a value is not valid.</exception>
    public static PostProcessProfile Load(string name)
    {
        var root = TrackFiles.Read(Folder + name) ?? throw new DataAssetException($"data/{Folder}{name}.json", "", "the camera profile is missing");
        var profile = new PostProcessProfile { Name = name };
        if (root.Get("colorAdjustments") is { } grade)
        {
            var c = profile.Add<ColorAdjustments>();
            c.Saturation = grade.Float("saturation", 0f, -100f, 100f);
            c.Contrast = grade.Float("contrast", 0f, -100f, 100f);
            c.PostExposure = grade.Float("postExposure", 0f, -5f, 5f);
            c.ColorFilter = grade.Get("colorFilter")?.AsColor() ?? Color.White;
        }
        if (root.Get("vignette") is { } edge)
        {
            var v = profile.Add<Vignette>();
            v.Intensity = edge.Float("intensity", 0f, 0f, 1f);
            v.Smoothness = edge.Float("smoothness", 0.4f, 0.01f, 1f);
            v.Color = edge.Get("color")?.AsColor() ?? Color.Black;
        }
        return profile;
    }
}
