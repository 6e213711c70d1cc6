/*
 * Plays as a chain of named, delayed steps: firstAction leads to the fairy's line, then her spell,
 * the laying of the rows and the runner's restart. Each createRow call lays one row, with rowIndex
 * as the cursor into hexagonsActivePerRow. lookUp has to fill the column positions before the
 * first row is laid, because createRow passes them on as they stand.
 */
using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// The fairyland's long broken bridge: the runner stops in its lane, the fairy rebuilds the bridge row by row and the
/// runner is sent on while it still grows ahead. The bridge goes on rising through a death.
/// </summary>
public sealed class FairylandBrokenBridgeSequence : EnduringStorySequence
{
    public const float HEXAGON_SIZE = 1f;
    public const float HALF_HEXAGON_SIZE = 0.5f;
    public const int NUMBER_OF_ROWS = 134;
    /// <summary>
    /// Seconds a row: 134 rows take about 11.4 s, while step4 comes 4.6 s after the rebuilding
    /// starts, so the runner sets off with well over half of them still to come.
    /// </summary>
    public const float ROW_INTERVAL = 0.085f;
    public const float SLOW_DOWN_DISTANCE = 18.1f;
    public const string LINE = "FAIRY_FAIRYLAND_BRIDGE";

    /// <summary>Which of the six columns get a stone in one row.</summary>
    public sealed class HexagonRowData
    {
        public bool lane1Active, lane2Active, lane3Active, lane4Active, lane5Active, lane6Active;

        public bool[] columns() => [lane1Active, lane2Active, lane3Active, lane4Active, lane5Active, lane6Active];
    }

    public float lastActivateTime;
    public GameObject? hexagon;
    public float lane1StartLocalPos, lane2StartLocalPos, lane3StartLocalPos = 3.1f, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos;
    public int rowIndex;
    public float localBridgeHeight = -0.75f;
    public List<HexagonRowData> hexagonsActivePerRow = new(NUMBER_OF_ROWS);

    public override GameEvent sequenceEvent => GameEvent.Broken_Bridge;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;
    public override bool placeInCenterLane => false;

    protected override void lookUp()
    {
        base.lookUp();
        // Lane 3 is the reference that the other five columns are worked out from, so s[2] is left
        // out and values set beforehand in the other five fields are overwritten.
        var s = HexagonBridge.columnStarts(lane3StartLocalPos);
        (lane1StartLocalPos, lane2StartLocalPos, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos) = (s[0], s[1], s[3], s[4], s[5]);
    }

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        base.fire(trigger);
    }

    protected override void firstAction() => step(nameof(step1), 1f);

    public void step1()
    {
        fairySays(new StoryLine(LINE, 3.6f, false));
        step(nameof(step2), 3.75f);
    }

    public void step2()
    {
        fairyController?.CastSpell(null);
        step(nameof(step3), 4.2f);
    }

    public void step3()
    {
        rebuildBridge();
        step(nameof(step4), 4.6f);
    }

    /// <summary>
    /// With the runner dead this only sends the fairy away and resets her yaw offset; getting the
    /// runner going is left to its resurrection.
    /// </summary>
    public void step4() => lightRestartUnlessDown();

    public void rebuildBridge()
    {
        Log.Info("rebuildBridge: it has " + hexagonsActivePerRow.Count + " rows.");
        lastActivateTime = HexagonBridge.scheduleRows(hexagonsActivePerRow.Count, ROW_INTERVAL, lastActivateTime, delay => step(nameof(createRow), delay));
    }

    public void createRow()
    {
        // Calls past the last row do nothing, so the cursor cannot run off the list.
        if (rowIndex >= hexagonsActivePerRow.Count) return;
        HexagonBridge.layRow(Transform, hexagon, hexagonsActivePerRow[rowIndex].columns(),
            [lane1StartLocalPos, lane2StartLocalPos, lane3StartLocalPos, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos], localBridgeHeight, rowIndex);
        rowIndex++;
    }
}
