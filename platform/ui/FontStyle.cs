/*
 * Names two font weights; Normal is 0, so an unset field has it.
 */
namespace Racer.Platform.Ui;

public enum FontStyle
{
    Normal,
    Bold,
}
