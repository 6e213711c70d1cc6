/*
 * Builds the statistics list once on Start. configureEntries writes the competitive points, then
 * walks statisticEntriesList in order and hands each entry with its number to
 * createStatisticEntry. That method instantiates the template under the panel, lets the row's
 * StatisticEntryUI format itself and records it in rows.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The list-shaped statistics view: the competitive points and one row per chosen statistic.</summary>
public sealed class StatisticsMenu : Behaviour
{
    public sealed record StatisticEntryIcon(StatisticDataType type, Sprite? icon);

    public Transform? statisticEntriesPanel;
    public Prefab? statisticEntryTemplate;
    public List<StatisticEntryIcon> statisticEntriesList = [];
    public Text? competitivePoints;

    public readonly List<StatisticEntryUI> rows = [];

    protected override void Start() => configureEntries();

    public void configureEntries()
    {
        // A missing player profile counts as 0 points.
        if (competitivePoints != null)
            competitivePoints.Value = NumberFormat.Format(LocalizationManager.Instance.getText("CP_NUMBER"),
                StatisticText.Count(GameManager.Instance.playerProfile?.getCompetitivePoints() ?? 0));
        var statistics = GameManager.Instance.playerStatistics;
        for (var i = 0; i < statisticEntriesList.Count; i++)
        {
            var entry = statisticEntriesList[i];
            // The list position becomes the row index, which decides the background shade, so
            // reordering the entries also changes their shading. Without player statistics the
            // value passed is 0.
            createStatisticEntry(i, entry.type, entry.icon, statistics?.getStatisticData(entry.type) ?? 0);
        }
    }

    public void createStatisticEntry(int index, StatisticDataType type, Sprite? icon, int value)
    {
        // Both the template and the panel are needed; if either is unset, no row is created.
        if (statisticEntryTemplate == null || statisticEntriesPanel == null) return;
        var go = GameObject.Instantiate(statisticEntryTemplate, statisticEntriesPanel);
        go.Transform.LocalScale = Vector3.One;
        // Only an instance carrying a StatisticEntryUI is filled and added to rows.
        if (go.GetComponent<StatisticEntryUI>() is not { } row) return;
        row.configureEntry(index, type, icon, value);
        rows.Add(row);
    }
}
