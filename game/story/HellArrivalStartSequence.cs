namespace Racer.Game.Story;

/// <summary>Arriving in hell: the fairy remarks on the heat, then the player may start.</summary>
public sealed class HellArrivalStartSequence : LevelStartScene
{
    public const string LINE = "VO_FA_HOT_IN_HERE";

    public FairyController? fairyController;

    protected override void Start()
    {
        Log.Info("Start of hell arrival sequence");
        fairyController = GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();
        Invoke(nameof(step1), 2f);
        Invoke(nameof(showTapToPlay), 4f);
    }

    public void step1() => fairyController?.speak(LINE, 2f, false);
}
