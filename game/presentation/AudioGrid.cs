/*
 * Turns the visualizer's samples into a grid of coloured cells, one column per band. Start binds
 * the grid's child images to cells, and Update then reads one level per band each frame. A column
 * jumps up to a louder level at once, holds it briefly, then sinks steadily until a reading
 * exceeds it. LitRows converts the held level into a cell count.
 */
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Presentation;

/// <summary>An equaliser-style display: 8 columns of 5 cells lit by the level of their eighth of the samples, with a short peak hold.</summary>
public sealed class AudioGrid : Behaviour
{
    public const int NUMBER_COLUMNS = 8;
    public const int NUMBER_ROWS = 5;

    public struct ColumnValue
    {
        public float currentValue;
        /// <summary>
        /// Seconds the current peak has been held, counting up from 0 to holdTime; the name
        /// suggests a countdown.
        /// </summary>
        public float timeBeforePeak;
    }

    public readonly Image?[,] rectangles = new Image?[NUMBER_COLUMNS, NUMBER_ROWS];
    public readonly ColumnValue[] columnValues = new ColumnValue[NUMBER_COLUMNS];
    public Color rowUnlit = new(0.15f, 0.15f, 0.18f);
    public Color rowsOneToThree = new(0.2f, 0.85f, 0.3f);
    public Color rowFour = new(0.95f, 0.8f, 0.2f);
    public Color rowFive = new(0.95f, 0.25f, 0.2f);
    public AudioSpectrumVisualizer? visualizer;
    public float attenuationSpeed = 100f;
    public float holdTime = 0.05f;
    public Transform? grid;

    public AudioGrid()
    {
        // Starting at 0 would light two cells before any sound, since 0 is above -2; negative
        // infinity lights none and any finite reading replaces it.
        for (var c = 0; c < NUMBER_COLUMNS; c++) columnValues[c].currentValue = float.NegativeInfinity;
    }

    protected override void Start()
    {
        if (grid == null) return;
        var images = grid.Children.Select(t => t.GameObject.GetComponent<Image>()).Where(i => i != null).Take(NUMBER_COLUMNS * NUMBER_ROWS).ToList();
        // Children fill row by row, so child 10 lands in column 2, row 1; the first eight must be
        // the bottom row, which lights first.
        for (var i = 0; i < images.Count; i++) rectangles[i % NUMBER_COLUMNS, i / NUMBER_COLUMNS] = images[i];
        if (rectangles[0, 0] is { } first) first.Color = Color.Red;
        if (rectangles[NUMBER_COLUMNS - 1, NUMBER_ROWS - 1] is { } last) last.Color = Color.Green;
    }

    /// <summary>How many cells a level lights, from the bottom (the comparisons are strict).</summary>
    public static int LitRows(float db) => db > 10f ? 5 : db > 6f ? 4 : db > 2f ? 3 : db > -2f ? 2 : db > -6f ? 1 : 0;

    protected override void Update()
    {
        if (visualizer == null || visualizer.Samples.Length == 0) return;
        var n = visualizer.Samples.Length / NUMBER_COLUMNS;
        var dt = GameTime.DeltaTime;
        for (var c = 0; c < NUMBER_COLUMNS; c++)
        {
            // The ref matters: ColumnValue is a struct, so a plain local would lose the changes.
            ref var column = ref columnValues[c];
            var d = visualizer.getDBValueForRange(c * n, c * n + n - 1);
            if (d > column.currentValue)
            {
                column.currentValue = d;
                column.timeBeforePeak = 0f;
            }
            else if (column.timeBeforePeak < holdTime)
            {
                column.timeBeforePeak += dt;
            }
            else
            {
                // At the default speed of 100, a 0.02 second frame lowers the level by 2.
                column.currentValue -= attenuationSpeed * dt;
            }
            var lit = LitRows(column.currentValue);
            for (var r = 0; r < NUMBER_ROWS; r++)
            {
                if (rectangles[c, r] is not { } cell) continue;
                cell.Color = r >= lit ? rowUnlit : r < 3 ? rowsOneToThree : r == 3 ? rowFour : rowFive;
            }
        }
    }
}
