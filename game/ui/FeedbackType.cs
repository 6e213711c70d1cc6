/*
 * Selects the colour of a FeedbackManager flash.
 */
namespace Racer.Game.Ui;

public enum FeedbackType
{
    Error = 0,
    Correct = 1,
    Informative = 2,
    Unavailable = 3,
    None = 4,
}
