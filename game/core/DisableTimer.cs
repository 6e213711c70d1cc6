namespace Racer.Game.Core;

/// <summary>Deactivates its object <see cref="disableDelay"/> seconds after it starts.</summary>
public sealed class DisableTimer : Behaviour
{
    public float disableDelay;

    protected override void Start() => Invoke(nameof(disableObject), disableDelay);

    private void disableObject() => GameObject.SetActive(false);
}
