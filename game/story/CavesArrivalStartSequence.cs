using Racer.Game.Core;
using Racer.Platform.Physics;

namespace Racer.Game.Story;

/// <summary>Arriving in the caves: the fairy warns of the Dark Queen's sabotage and a skull tumbles down, then the player may start.</summary>
public sealed class CavesArrivalStartSequence : LevelStartScene
{
    public const string LINE = "VO_FA_DARK_QUEEN_SABOTAGED";
    public static readonly Vector3 SKULL_PUSH = new(0f, 10f, 5f);

    public FairyController? fairyController;
    public Rigidbody? skull;

    protected override void Start()
    {
        fairyController = GameObject.FindWithTag("Fairy")?.GetComponent<FairyController>();
        if (GameManager.Instance.getGameMode() == GameMode.Story) Invoke(nameof(step1), 1.5f);
        else showTapToPlay();
    }

    public void step1()
    {
        fairyController?.speak(LINE, 4f, false);
        Invoke(nameof(step2), 5f);
    }

    public void step2()
    {
        if (skull != null)
        {
            skull.IsKinematic = false;
            skull.AddForce(SKULL_PUSH);
        }
        Invoke(nameof(showTapToPlay), 2.7f);
    }
}
