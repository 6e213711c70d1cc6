namespace Racer.Game.Ui;

/// <summary>Where a main-menu button stands.</summary>
public enum MainMenuColumn
{
    Play,
    Left,
    Right,
}

/// <summary>
/// One button of the main menu: its object name, its label key, the <see cref="ButtonEventHandler"/>
/// operation it calls (by name), whether its screen is there yet, and where it stands. A button whose
/// screen is not there is shown with its label but cannot be pressed.
/// </summary>
public sealed record MainMenuEntry(string Name, string LabelKey, string Handler, bool Available, MainMenuColumn Column);
