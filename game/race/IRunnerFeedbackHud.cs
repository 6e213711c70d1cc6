namespace Racer.Game.Race;

/// <summary>The race HUD's feedback to the local runner: the hit marks of its cards and the full-screen look of its health changes.</summary>
public interface IRunnerFeedbackHud
{
    void displayHitMarks(bool showSkull);

    void displayNoTargetFound();

    /// <summary>The full-screen feedback of a health change of the local runner.</summary>
    void PlayVignetteAnimation(int previousHealth, int newHealth, bool damageOverTime);
}
