using System.Collections;
using Racer.Platform.Net;

namespace Racer.Game.Track;

/// <summary>Removes an effect after a while: a networked one on every client, a plain one where it is.</summary>
public sealed class DestroyVFXAfterDelay : Behaviour
{
    public float m_VFXDuration;

    protected override void Awake() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(m_VFXDuration);
        if (GetComponent<NetworkView>() is { IsMine: true } view) view.Client!.Destroy(GameObject);
        else if (GetComponent<NetworkView>() == null) Destroy(GameObject);
    }
}
