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
        if (mapImageLabel != null) mapImageLabel.Value = Path.GetFileName(info.circuitInfo.circuitImage);
    }
}
