/*
 * Fills one row in a single configureEntry call, which picks the background from the row's index
 * and the value's format from its type. Each UI reference is optional and is skipped when unset.
 */
using Racer.Game.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>One row of the statistics list: rows pair up, two light and two dark.</summary>
public sealed class StatisticEntryUI : Behaviour
{
    public Image? propertyBackground;
    public Image? propertyIcon;
    public Text? propertyTitle;
    public Text? propertyValue;
    public Color lightBackground = new(180f / 255f, 180f / 255f, 180f / 255f, 0.5f);
    public Color darkerBackground = new(0.5f, 0.5f, 0.5f, 1f);

    public void configureEntry(int index, StatisticDataType type, Sprite? icon, int value)
    {
        // The remainder repeats every four rows: indexes 0 and 1 are light, 2 and 3 dark, 4 and 5
        // light again.
        if (propertyBackground != null) propertyBackground.Color = index % 4 is 2 or 3 ? darkerBackground : lightBackground;
        if (propertyIcon != null) propertyIcon.Sprite = icon;
        if (propertyTitle != null) propertyTitle.Value = LocalizationManager.Instance.getText(StatisticText.TitleKey(type));
        if (propertyValue == null) return;
        // The win ratio and the favourite card ignore the passed value and are read from
        // GameManager; the other types format the value itself.
        propertyValue.Value = type switch
        {
            StatisticDataType.WIN_LOSS_RATIO => StatisticText.WinRate(GameManager.Instance.playerStatistics),
            StatisticDataType.DISTANCE_TRAVELED_LIFETIME => StatisticText.Distance(value),
            StatisticDataType.FAVORITE_CARD => StatisticText.FavoriteCard(GameManager.Instance.playerDeck),
            _ => StatisticText.Count(value),
        };
    }
}
