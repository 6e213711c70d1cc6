namespace Racer.Game.Core;

/// <summary>
/// Where the player is, as the analytics manager stamps its loot-box and purchase events; the menus and the store
/// set it. <see cref="Instance"/> is null while no analytics manager is live.
/// </summary>
public interface IAnalyticsLocation
{
    /// <summary>The live analytics manager, or null.</summary>
    static IAnalyticsLocation? Instance => SingleInstanceOf<IAnalyticsLocation>.Current;

    void SetLocation(AnalyticsUtilities.ActionLocation menuName);
}
