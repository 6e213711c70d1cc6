using Racer.Platform.Rendering;

namespace Racer.Game.Ui;

/// <summary>The posed character of the end-of-race stage: its scale, camera point and colours, and the animation event that starts the flash.</summary>
public sealed class EndResultCharacterAnimationTrigger : Behaviour
{
    public Vector3 characterScale = Vector3.One;
    public bool triggerFlash = true;
    public Transform? cameraPoint;
    public bool overrideSilhouetteColors;
    public Color topSilhouetteColor = Color.White;
    public Color bottomSilhouetteColor = Color.White;
    public EndingScreen3DEnvironment? _owner;

    protected override void Start()
    {
        _owner = GetComponentInParent<EndingScreen3DEnvironment>();
        if (_owner != null)
        {
            if (cameraPoint != null) _owner.SetCameraPoint(cameraPoint);
            if (overrideSilhouetteColors) _owner.OverrideSilhouetteColors(topSilhouetteColor, bottomSilhouetteColor);
        }
        Transform.LocalScale = characterScale;
        if (!triggerFlash) _owner?.WillNotFlash();
    }

    /// <summary>Raised by the character's animation: the flash, when this character flashes.</summary>
    public void TriggerMask()
    {
        if (triggerFlash) _owner?.DoFlashAnimation();
    }
}
