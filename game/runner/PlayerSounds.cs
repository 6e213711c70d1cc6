namespace Racer.Game.Runner;

/// <summary>The runner's sounds: the receiver of the footstep, landing and slide events of its animations.</summary>
// Minimal: the animation events are received and nothing plays, until the runner sounds land with the audio subsystem.
public sealed class PlayerSounds : Behaviour
{
    public void Footstep_left()
    {
    }

    public void Footstep_right()
    {
    }

    public void Win_footstep_left()
    {
    }

    public void Win_footstep_right()
    {
    }

    public void Land_sound()
    {
    }

    public void Slide_sound_start()
    {
    }

    public void Slide_sound_stop()
    {
    }

    public void fall_forward_belly_hits_ground()
    {
    }

    public void punch_ground()
    {
    }

    public void Lose_knees_hit_ground()
    {
    }
}
