namespace Racer.Game.Track;

/// <summary>Sun rays that show only when turned about the vertical axis (a placement at exactly 0 degrees hides them).</summary>
public sealed class Sunrays : Behaviour
{
    protected override void OnEnable()
    {
        if (Transform.EulerAngles.Y == 0f) GameObject.SetActive(false);
    }
}
