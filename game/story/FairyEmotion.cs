/*
 * FairyController plays the happy hover for Happy and the worried one for any other value.
 */
namespace Racer.Game.Story;

public enum FairyEmotion
{
    Happy = 1,
    Worried = 2,
}
