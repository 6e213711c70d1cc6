using System.Globalization;

namespace Racer.Game.Core;

/// <summary>Reads the reward points of the text resource "RewardData" when it starts, and keeps nothing.</summary>
public sealed class LoadData : Behaviour
{
    public const string RESOURCE = "RewardData";

    protected override void Start()
    {
        var text = Resources.LoadText(RESOURCE);
        if (text == null) return;
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var cell = lines[i].Split(',')[0];
            _ = int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        }
    }
}
