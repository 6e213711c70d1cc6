/*
 * Plays the refuge as a chain of small steps: each speaks a line or changes the scene, then names
 * its successor, either through step with a delay or as the callback of a fade, a fairy move, a
 * spell or a tween. The chain enters at firstAction and ends at playerStartsRunningAgain, which
 * sends the runner on. Three times the screen goes to white and back, and the changes of camera,
 * floor, fairy pose and storm are placed while it is white. A step that does not pass control on
 * ends the chain with the runner still standing, so missing scene objects are skipped over rather
 * than waited for.
 */
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Story;

/// <summary>
/// The blizzard's refuge: the wind hurls debris at the runner, the fairy leads it into a tower, the screen fades to
/// white and back while she talks inside until the wind dies down; outside again the storm is gone and she vaporises
/// the dead tree that blocks the path. A death does not stop the scene.
/// </summary>
public sealed class BlizzardRefugeSequence : EnduringStorySequence
{
    /// <summary>
    /// Handed to the world sound with the quieten message; lowerWindVolume waits 7 s, so this value
    /// leaves 1 s to spare before the next fade.
    /// </summary>
    public const float WIND_QUIET_SECONDS = 6f;
    /// <summary>
    /// Local Euler angles that the fairy in the tower turns to once the wind has died down.
    /// </summary>
    public static readonly Vector3 WindowRotation = new(18f, 52f, 0f);

    public float walkDistance = 12f;
    public Vector3 fairyPositionBehindPlayer = new(0.5f, 1.1f, -0.12f);
    public Camera? cutsceneCamera;
    public GameObject? fakeFloor;
    public GameObject? snowStorm;
    public GameObject? deadTreeOnThePath;
    public ParticleSystem? holyBlast;
    public GameObject? flyingDebris;
    public float flyingDebrisForce = 2600f;
    public float flyingDebrisTorque = 400f;
    public Transform? fairyInsideTower;
    public Transform? fairyLocationByWindow;
    public ParticleSystem? fogByWindow;

    /// <summary>The object of the level's world sound, told by name to quieten the wind.</summary>
    public GameObject? worldSoundManager;
    public HUDHandler? hudHandler;

    public override GameEvent sequenceEvent => GameEvent.Blizzard_Take_Refuge;
    public override float slowDownDistance => walkDistance;
    public override float fairyYawOffset => -6f;

    protected override void lookUp()
    {
        base.lookUp();
        worldSoundManager = GameObject.FindWithTag("World Sound Manager");
        // The tagged canvas is tried first; if it is absent or has no HUDHandler beneath it, the
        // static instance is used, and if that is null too, fade runs without a HUD.
        hudHandler = GameObject.FindWithTag("HUD Canvas")?.GetComponentInChildren<HUDHandler>() ?? HUDHandler.hudHandler;
    }

    protected override void fire(Transform? trigger)
    {
        StoryRunnerLookup.find(this);
        base.fire(trigger);
    }

    protected override void firstAction()
    {
        // The throw only pushes a physics body and returns at once, so the fairy sets off while
        // the debris is still in the air.
        throwDebris();
        moveFairyBehindPlayer();
    }

    public void throwDebris()
    {
        if (flyingDebris == null || playerController == null) return;
        // Aiming must come before the push, because the force below is taken along the debris's
        // Forward. The aim is fixed here and does not follow a runner who moves on.
        flyingDebris.Transform.LookAt(playerController.Transform.Position);
        if (flyingDebris.GetComponent<Rigidbody>() is not { } body) return;
        // A kinematic body ignores forces, so it has to be released before AddForce and AddTorque.
        // The added 200 upwards gives the throw a slight arc against the 2600 along the aim.
        body.IsKinematic = false;
        body.AddForce(flyingDebris.Transform.Forward * flyingDebrisForce + new Vector3(0f, 200f, 0f));
        body.AddTorque(new Vector3(0f, flyingDebrisTorque, 0f));
    }

    public void moveFairyBehindPlayer() => fairyGoesTo(fairyPositionBehindPlayer, 1.6f, fairyTalks);

    public void fairyTalks()
    {
        say("VO_FA_BLIZZARD_REFUGE", 3.5f);
        // Delays count from the start of the line, not its end: 3.5 s of speech and a 5 s step
        // leave 1.5 s of silence. Lengthening a line here means lengthening its step too.
        step(nameof(startFadeIn), 5f);
    }

    public void startFadeIn() => fade(true, afterFadeIn);

    public void afterFadeIn() => step(nameof(insideTower), 3f);

    public void insideTower()
    {
        // Runs 3 s after the white fade has finished, so the cut to the tower camera is hidden;
        // the fade back starts only when everything is in place.
        cutsceneCamera?.GameObject.SetActive(true);
        fakeFloor?.SetActive(false);
        fogByWindow?.Play();
        fade(false, insideTowerFairySpeaks1);
    }

    public void insideTowerFairySpeaks1()
    {
        say("VO_FA_BLIZZARD_SO_COLD", 3.5f);
        step(nameof(insideTowerFairySpeaks2), 5f);
    }

    public void insideTowerFairySpeaks2()
    {
        say("VO_FA_BLIZZARD_FAIL", 6f);
        step(nameof(insideTowerFairySpeaks3), 9f);
    }

    public void insideTowerFairySpeaks3()
    {
        say(StoryStats.Instance.isAvatarMale() ? "VO_FA_BLIZZARD_MALE_FRIEND" : "VO_FA_BLIZZARD_FEMALE_FRIEND", 4f);
        step(nameof(fadeToWhite), 5f);
    }

    public void fadeToWhite() => fade(true, waitBeforLoweringWindVolume);

    public void waitBeforLoweringWindVolume()
    {
        if (fairyInsideTower != null && fairyLocationByWindow != null)
        {
            // Local values are copied, so the fairy lands exactly at the window marker only while
            // both transforms have parents with the same pose.
            fairyInsideTower.LocalPosition = fairyLocationByWindow.LocalPosition;
            fairyInsideTower.LocalRotation = fairyLocationByWindow.LocalRotation;
        }
        fogByWindow?.Stop();
        step(nameof(lowerWindVolume), 4f);
    }

    public void lowerWindVolume()
    {
        // The receiver is found by method name at run time, so renaming that method breaks the
        // call without a compile error.
        worldSoundManager?.SendMessage("crossFadeToMainAmbienceQuiet", WIND_QUIET_SECONDS);
        step(nameof(insideTowerWindQuietsFadeOut), 7f);
    }

    public void insideTowerWindQuietsFadeOut() => fade(false, insideTowerWindHasDiedDown);

    public void insideTowerWindHasDiedDown()
    {
        // The 1.7 s turn ends well before the next fade at 4.25 s, so it is seen in full.
        fairyInsideTower?.TweenLocalRotate(WindowRotation, 1.7f).SetEase(Ease.OutQuad);
        say("VO_FA_BLIZZARD_WIND_QUIET", 4f);
        step(nameof(fadeOut), 4.25f);
    }

    public void fadeOut() => fade(true, goBackOutside);

    public void goBackOutside()
    {
        // Undoes insideTower under the white screen: the floor returns and the tower camera goes
        // off before the picture fades back in.
        fakeFloor?.SetActive(true);
        cutsceneCamera?.GameObject.SetActive(false);
        Camera.Main?.GetComponent<StormManager>()?.deactivateStorm();
        snowStorm?.SetActive(false);
        fade(false, mentionTree);
    }

    public void mentionTree()
    {
        say("VO_FA_BLIZZARD_VAPORISE", 3.6f);
        step(nameof(castSpell), 3.75f);
    }

    public void castSpell()
    {
        if (fairyController == null)
        {
            // Without a fairy there is no spell callback to wait for, so the tree step is called
            // directly and the chain goes on.
            liftTree();
            return;
        }
        fairyController.CastSpell(guarded(liftTree));
    }

    public void liftTree()
    {
        if (deadTreeOnThePath == null)
        {
            vaporiseTree();
            return;
        }
        // A punch tween jolts the tree upwards and lets it spring back to where it stood; the
        // blast follows on completion, after 1.8 s.
        deadTreeOnThePath.Transform.TweenPunchPosition(new Vector3(0f, 0.5f, 0f), 1.8f).OnCompleted(guarded(vaporiseTree));
    }

    public void vaporiseTree()
    {
        holyBlast?.Play();
        // The tree is hidden 0.3 s into the blast, so the effect covers its disappearance; the
        // runner starts 3 s after that.
        step(nameof(preparePlayerForRunning), 0.3f);
    }

    public void preparePlayerForRunning()
    {
        deadTreeOnThePath?.SetActive(false);
        step(nameof(playerStartsRunningAgain), 3f);
    }

    public void playerStartsRunningAgain() => fullRestartUnlessDown(cameraBack: false);

    private void say(string key, float seconds) => fairySays(new StoryLine(key, seconds, false));

    /// <summary>The HUD's fade to white (<paramref name="toWhite"/>) or back, then <paramref name="then"/>; straight on without a HUD.</summary>
    private void fade(bool toWhite, Action then)
    {
        // Both branches wrap the continuation in guarded, so callers pass the bare method.
        if (hudHandler == null)
        {
            guarded(then)();
            return;
        }
        hudHandler.fadeEffect(toWhite, guarded(then));
    }
}
