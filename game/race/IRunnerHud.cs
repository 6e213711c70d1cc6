namespace Racer.Game.Race;

/// <summary>
/// The race HUD as a whole, as the race session holds it: every part of it the runners, the cards and the
/// referee call. The race scene's HUD registers itself with the session; a race built without a window
/// registers <see cref="NoRunnerHud"/>. Calls come only for the local person's runner unless said.
/// </summary>
public interface IRunnerHud : IRacePositionHud, IRaceEndHud, IPowerBarHud, IRaceMapHud, IRunnerFeedbackHud
{
}
