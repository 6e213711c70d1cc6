using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>One track of the track selection: its localized name and its picture.</summary>
public sealed class RaceTrackUI : Behaviour
{
    public Text? mapName;
    public Image? mapImage;
    /// <summary>Shown when the map has no picture: the picture's name.</summary>
    public Text? mapImageLabel;

    /// <param name="index">Not used.</param>
    public void configure(int index, MultiplayerInfo info)
    {
        if (mapName != null) mapName.Value = LocalizationManager.Instance.getText("MAP_" + info.circuitInfo.mapNumber);
        var picture = Picture(info.circuitInfo.circuitImage);
        if (mapImage != null && picture != null)
        {
            mapImage.Sprite = new Sprite(picture, Framing(picture.Width, picture.Height), name: picture.Name);
            mapImage.Type = ImageType.Simple;
            mapImage.Color = Racer.Platform.Rendering.Color.White;
        }
        if (mapImageLabel != null) mapImageLabel.Value = picture != null ? "" : Path.GetFileName(info.circuitInfo.circuitImage);
    }

    /// <summary>The part of a flythrough frame a card shows: below the distance panel at the top right, in the card's 6:5 shape.</summary>
    public static Rect Framing(int width, int height)
    {
        var h = height * 0.8f;
        var w = MathF.Min(width, h * 1.2f);
        var x = MathF.Max(0f, (width - w) * 0.5f - width * 0.03f);
        return new Rect(x, height - h, w, h);
    }

    private static readonly Dictionary<string, Racer.Platform.Rendering.Texture?> pictures = [];

    static RaceTrackUI()
    {
        // Process-wide: the maps' pictures are files read once into textures of the one window.
        StaticState.Register(() =>
        {
            lock (pictures) pictures.Clear();
        });
    }

    /// <summary>The map's picture, a PNG at its resource path under data/ (read once); none when it is missing or unreadable.</summary>
    public static Racer.Platform.Rendering.Texture? Picture(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        lock (pictures) return pictures.TryGetValue(resourcePath, out var known) ? known : pictures[resourcePath] = Load(resourcePath);
    }

    private static Racer.Platform.Rendering.Texture? Load(string resourcePath)
    {
        Racer.Platform.Rendering.Texture? texture = null;
        var file = Path.Combine(Application.ContentDirectory, resourcePath + ".png");
        if (File.Exists(file))
        {
            try
            {
                texture = Racer.Platform.Rendering.Texture.Load(file);
            }
            catch (InvalidDataException e)
            {
                Log.Warn(e.Message);
            }
        }
        return texture;
    }
}
