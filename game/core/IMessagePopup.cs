namespace Racer.Game.Core;

/// <summary>
/// The message popup (a text key and an error code) as the records, the title screen and the room managers
/// show it; the multi-purpose popup implements it. <see cref="Instance"/> is null while no popup is live.
/// </summary>
public interface IMessagePopup
{
    /// <summary>The live popup, or null.</summary>
    static IMessagePopup? Instance => SingleInstanceOf<IMessagePopup>.Current;

    /// <summary>Shows the text of <paramref name="descriptionKey"/> (filled with <paramref name="values"/>) and the error code, if any.</summary>
    void displayPopup(string descriptionKey, ConnexionErrorCode errorCode, params object?[] values);

    /// <summary>Closing the popup goes back to the title screen.</summary>
    void setForceReturnToTitleScreen(bool value);
}
