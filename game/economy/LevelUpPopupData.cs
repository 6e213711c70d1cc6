using Racer.Platform.Ui;

namespace Racer.Game.Economy;

/// <summary>The large metal digits "0" to "9" of the level-up popup.</summary>
public sealed class LevelUpPopupData
{
    public List<LevelUpData> m_levelUpData = [];

    /// <summary>One digit and its picture.</summary>
    public sealed class LevelUpData
    {
        public string m_id = "";
        public Sprite? m_levelUpMetalNumber;
    }

    /// <summary>The ten digits, each on <paramref name="plate"/>.</summary>
    public static LevelUpPopupData Digits(Sprite? plate)
    {
        var data = new LevelUpPopupData();
        for (var d = 0; d <= 9; d++) data.m_levelUpData.Add(new LevelUpData { m_id = d.ToString(System.Globalization.CultureInfo.InvariantCulture), m_levelUpMetalNumber = plate });
        return data;
    }
}
