namespace Racer.Platform.Ui;

public enum Transition
{
    None,
    /// <summary>The target graphic is tinted by the state colours.</summary>
    ColorTint,
}
