/*
 * Gives the runner a torch, and takes it away through game events it listens to while enabled.
 * enableTorch creates the torch in the hand on first use and switches its fire and light;
 * dropTorch turns it into a loose physics object that is soon destroyed. Two fields carry the
 * state between them: torch is the one in the hand, or null, while isUsingTorch survives a drop,
 * so that a resurrection knows to light a new one.
 */
using Racer.Game.Runner;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Story;

/// <summary>
/// The torch the runner carries through dark places: lit in its right hand by the scripted scenes, dropped when
/// the runner dies or passes the portcullis gate, and lit afresh after a resurrection while it is still in use.
/// </summary>
public sealed class Torch : Behaviour
{
    public const string HAND_PATH = "Hero/BASE_Master_Root/BASE_Root/BASE_Spine1/BASE_Spine2/BASE_Spine3/BASE_Right_Clavicle/BASE_Right_Shoulder/BASE_Right_Elbow/BASE_Right_Hand";
    public const float LIGHT_FADE_DURATION = 0.8f;
    public const float DROPPED_LIFETIME = 1.9f;
    public static readonly Vector3 LOCAL_POSITION = new(0.08f, 0.051f, 0.161f);
    public static readonly Vector3 LOCAL_ROTATION = new(-84.7f, 177f, -540f);

    /// <summary>Makes the torch object (the runner's torch template).</summary>
    public Func<GameObject> torchTemplate = StoryProps.Torch;
    public GameObject? torch;
    public bool isUsingTorch;

    protected override void OnEnable()
    {
        PlayerController.playerStateChanged += playerStateChanged;
        PlayerTrigger.playerEnteredTrigger += playerEnteredTrigger;
        GameManager.gameStateEvent += gameStateChanged;
    }

    protected override void OnDisable()
    {
        PlayerController.playerStateChanged -= playerStateChanged;
        PlayerTrigger.playerEnteredTrigger -= playerEnteredTrigger;
        GameManager.gameStateEvent -= gameStateChanged;
    }

    private void playerStateChanged(PlayerCharacterState state)
    {
        if (state == PlayerCharacterState.Dying) dropTorch();
    }

    private void playerEnteredTrigger(GameEvent eventType, GameObject? uniqueObjectIdentifier)
    {
        if (eventType == GameEvent.Activate_Cullis_Gate) dropTorch();
    }

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (state == GameState.Resurrect && isUsingTorch) enableTorch(true);
    }

    /// <summary>The runner's right hand: the rig's hand bone, or the figure's own right-hand joint.</summary>
    public Transform? hand() => Transform.Find(HAND_PATH) ?? findDeep(Transform.Find("Hero"), ModelBuilder.Joints.RightHand);

    /// <summary>
    /// Searches depth first and returns the first match below node; node itself is not compared.
    /// Accepting null lets hand pass on the result of a failed search for "Hero".
    /// </summary>
    private static Transform? findDeep(Transform? node, string name)
    {
        if (node == null) return null;
        foreach (var child in node.Children)
        {
            if (child.Name == name) return child;
            if (findDeep(child, name) is { } found) return found;
        }
        return null;
    }

    public void createTorch()
    {
        var h = hand();
        // With no hand found, torch stays null and enableTorch gives up without setting
        // isUsingTorch.
        if (h == null) return;
        torch = torchTemplate();
        torch.Name = "Torch";
        torch.Transform.SetParent(h, true);
        // Set after parenting because these values are relative to the hand; they replace the
        // position and rotation that SetParent carried over.
        torch.Transform.LocalPosition = LOCAL_POSITION;
        torch.Transform.LocalEulerAngles = LOCAL_ROTATION;
    }

    public void enableTorch(bool enable)
    {
        if (enable && torch == null) createTorch();
        if (torch == null) return;
        var fire = torch.Transform.Find("Torch fire")?.GameObject;
        var light = torch.Transform.Find("Torch light")?.GameObject;
        torch.SetActive(enable);
        fire?.SetActive(enable);
        light?.SetActive(enable);
        isUsingTorch = enable;
        if (!enable) return;
        torch.GetComponent<AudioSource>()?.Play();
        // The light's intensity is read here, before the routine starts, so the fade receives the
        // brightness the light had until now.
        if (light?.GetComponent<Light>() is { } l) StartRoutine(Utilities.fadeInLight(l, LIGHT_FADE_DURATION, l.Intensity));
    }

    public void dropTorch()
    {
        if (torch == null) return;
        var dropped = torch;
        // Cleared at once, so a second drop does nothing and enableTorch can create a new torch
        // while this one is still falling.
        torch = null;
        // Detached with its world position kept, so it falls from where the hand held it.
        dropped.Transform.SetParent(null, true);
        if (dropped.GetComponent<Collider>() is { } c) c.Enabled = true;
        if (dropped.GetComponent<Rigidbody>() is { } body)
        {
            // This must come before the push, as a kinematic body does not respond to forces or
            // torque.
            body.IsKinematic = false;
            body.AddForce(new Vector3(10f, 30f, 150f));
            body.AddTorque(new Vector3(23f, 15f, 20f));
        }
        Destroy(dropped, DROPPED_LIFETIME);
    }
}
