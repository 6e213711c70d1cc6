using Racer.Game.Track;

namespace Racer.Game.Story;

/// <summary>
/// Before a broken bridge the fairy stops the runner and rebuilds it with a spell, stone by stone and row by row,
/// while the dragon that watched from its rock flies off; the runner is sent on as the last rows rise. A death
/// ends the scene, leaving the bridge as far as it got.
/// </summary>
public sealed class BrokenBridgeSequence : StorySequence
{
    public const float HEXAGON_SIZE = 1f;
    public const float HALF_HEXAGON_SIZE = 0.5f;
    public const int NUMBER_OF_ROWS = 46;
    public const float ROW_INTERVAL = 0.1f;
    public const float SLOW_DOWN_DISTANCE = 18.1f;
    public const string LINE = "FAIRY_DRAGON_BRIDGE";
    public static readonly Vector3 DragonLocalPosition = new(34.5f, 35.2f, 79.93f);
    public static readonly Vector3 DragonLocalRotation = new(23f, 210f, 0f);
    public const float DRAGON_FLYING_SPEED = 12f;

    /// <summary>Which of the six columns get a stone in one row.</summary>
    public sealed class HexagonRowData
    {
        public bool lane1Active, lane2Active, lane3Active, lane4Active, lane5Active, lane6Active;

        public bool[] columns() => [lane1Active, lane2Active, lane3Active, lane4Active, lane5Active, lane6Active];
    }

    public DragonController? dragonController;
    public float lastActivateTime;
    public GameObject? hexagon;
    public float lane1StartLocalPos, lane2StartLocalPos, lane3StartLocalPos = 6.7f, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos;
    public int rowIndex;
    public float localBridgeHeight = 1f;
    public List<HexagonRowData> hexagonsActivePerRow = new(NUMBER_OF_ROWS);

    public override GameEvent sequenceEvent => GameEvent.Broken_Bridge;
    public override float slowDownDistance => SLOW_DOWN_DISTANCE;

    protected override void Awake() => deriveColumnStarts();

    private void deriveColumnStarts()
    {
        var s = HexagonBridge.columnStarts(lane3StartLocalPos);
        (lane1StartLocalPos, lane2StartLocalPos, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos) = (s[0], s[1], s[3], s[4], s[5]);
    }

    protected override void lookUp()
    {
        base.lookUp();
        if (dragonController == null) return;
        dragonController.placeDragon(Transform, DragonLocalPosition, DragonLocalRotation, StorySequencePieces.IDLE_CLIP, DRAGON_FLYING_SPEED);
        dragonController.allowAttack = false;
    }

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        Log.Info("Start of broken bridge sequence");
        startSequence(trigger);
    }

    protected override void firstAction() => step(nameof(step1), 1f);

    public void step1()
    {
        fairySays(new StoryLine(LINE, 4.6f, false));
        step(nameof(step2), 4.75f);
    }

    public void step2()
    {
        fairyController?.CastSpell(null);
        step(nameof(step3), 4.2f);
    }

    public void step3()
    {
        rebuildBridge();
        dragonController?.takeOff();
        step(nameof(step4), 2.5f);
    }

    public void step4() => lightRestart();

    public void rebuildBridge()
    {
        lastActivateTime = HexagonBridge.scheduleRows(hexagonsActivePerRow.Count, ROW_INTERVAL, lastActivateTime, delay => step(nameof(createRow), delay));
    }

    public void createRow()
    {
        if (rowIndex >= hexagonsActivePerRow.Count) return;
        HexagonBridge.layRow(Transform, hexagon, hexagonsActivePerRow[rowIndex].columns(),
            [lane1StartLocalPos, lane2StartLocalPos, lane3StartLocalPos, lane4StartLocalPos, lane5StartLocalPos, lane6StartLocalPos], localBridgeHeight, rowIndex);
        rowIndex++;
    }
}
