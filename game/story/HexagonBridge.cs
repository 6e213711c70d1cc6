namespace Racer.Game.Story;

/// <summary>
/// The paving of a rebuilt bridge: six columns of hexagonal stones 1 m apart, rows 1 m apart, the middle columns
/// starting nearest and the outer ones half a stone and a stone further, so the stones form a chevron.
/// </summary>
public static class HexagonBridge
{
    public const int COLUMNS = 6;

    /// <summary>The stones' across positions, columns 1 to 6.</summary>
    public static readonly float[] ColumnX = [-2.5f, -1.5f, -0.5f, 0.5f, 1.5f, 2.5f];

    /// <summary>The start depths of the six columns from the third's.</summary>
    public static float[] columnStarts(float lane3) => [lane3 + 1f, lane3 + 0.5f, lane3, lane3, lane3 + 0.5f, lane3 + 1f];

    /// <summary>
    /// Schedules one row-laying call per row, the first after one interval and then one every interval, from
    /// <paramref name="lastActivateTime"/> on; returns the offset after the last.
    /// </summary>
    public static float scheduleRows(int rows, float interval, float lastActivateTime, Action<float> schedule)
    {
        for (var i = 0; i < rows; i++)
        {
            schedule(lastActivateTime + interval);
            lastActivateTime += interval;
        }
        return lastActivateTime;
    }

    /// <summary>Lays row <paramref name="rowIndex"/>: a stone from <paramref name="hexagon"/> under <paramref name="parent"/> in each column whose flag is set.</summary>
    public static void layRow(Transform parent, GameObject? hexagon, bool[] columns, float[] starts, float height, int rowIndex)
    {
        if (hexagon == null) return;
        for (var c = 0; c < COLUMNS; c++)
        {
            if (!columns[c]) continue;
            var stone = GameObject.Instantiate(hexagon);
            stone.Name = hexagon.Name;
            stone.SetActive(true);
            stone.Transform.SetParent(parent, false);
            stone.Transform.LocalPosition = new Vector3(ColumnX[c], height, starts[c] + rowIndex);
        }
    }
}
