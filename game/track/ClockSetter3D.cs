namespace Racer.Game.Track;

/// <summary>A clock face whose hands show <see cref="hours"/>:<see cref="minutes"/>, turned about their x axes.</summary>
public sealed class ClockSetter3D : Behaviour
{
    public Transform? minuteHand;
    public Transform? hourHand;
    public float hours;
    public float minutes;

    protected override void OnEnable() => setTime();

    public void setTime()
    {
        if (hourHand != null) hourHand.LocalEulerAngles = new Vector3(-30f * (hours + minutes / 60f), 0f, 0f);
        if (minuteHand != null) minuteHand.LocalEulerAngles = new Vector3(-6f * minutes - 90f, 0f, 0f);
    }
}
