namespace Racer.Game.Ui;

/// <summary>
/// A stand-in main menu until the real one exists: buttons to the training screen and the online
/// play-mode screen.
/// </summary>
public class PlaceholderMainMenu : Menu
{
    protected override void Start()
    {
        ActivityIndicator.Stop();
        Racer.Game.Multiplayer.DeveloperRace.OnMainMenu(this);
    }

    public void OnClickTraining() => StartRoutine(loadScene(Racer.Game.Core.GameScenes.Training));

    public void OnClickPlayModes() => StartRoutine(loadScene(Racer.Game.Core.GameScenes.PlayModes));
}
