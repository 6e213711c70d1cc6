using Racer.Game.Creatures;
using Racer.Game.Race;

namespace Racer.Game.Scenes;

/// <summary>The race's screen effects as a charging creature switches its motion blur.</summary>
public sealed class ScreenMotionBlur : CreatureServices.IMotionBlur
{
    public void SetMotionBlur(bool on) => RaceSession.Current.ScreenEffects?.ControlMotionBlur(on);
}
