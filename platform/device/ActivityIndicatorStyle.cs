/*
 * Names the wheel sizes that ActivityIndicator stores and reports to its handlers.
 */
namespace Racer.Platform.Device;

public enum ActivityIndicatorStyle
{
    Large,
    Small,
}
