namespace Racer.Game.Ui;

/// <summary>
/// The main menu's buttons in one table: set <see cref="MainMenuEntry.Available"/> when a screen lands
/// (and give the handler's panel to <see cref="MainMenuManager"/> where it shows a panel).
/// </summary>
public static class MainMenuEntries
{
    public static readonly IReadOnlyList<MainMenuEntry> All =
    [
        new("Play", "MENU_PLAY", nameof(ButtonEventHandler.OnClickOpenPlayModes), true, MainMenuColumn.Play),
        new("Training", "MENU_TRAINING", nameof(ButtonEventHandler.OnClickOpenTraining), true, MainMenuColumn.Play),
        new("Career Profile", "MENU_CAREER_PROFILE", nameof(ButtonEventHandler.OnClickShowCareerProfile), true, MainMenuColumn.Left),
        new("Heroes", "MENU_HEROES", nameof(ButtonEventHandler.OnClickOpenHeroCollection), true, MainMenuColumn.Left),
        new("Cards", "MENU_CARDS", nameof(ButtonEventHandler.OnClickOpenCardCollection), true, MainMenuColumn.Left),
        new("Emotes", "MENU_EMOTES", nameof(ButtonEventHandler.OnClickOpenEmoteCollection), true, MainMenuColumn.Left),
        new("Store", "MENU_STORE", nameof(ButtonEventHandler.OnClickShowStore), true, MainMenuColumn.Right),
        new("Loot Boxes", "MENU_LOOT_BOXES", nameof(ButtonEventHandler.OnClickOpenLootBox), true, MainMenuColumn.Right),
        new("Bounty Road", "MENU_BOUNTY_ROAD", nameof(ButtonEventHandler.OnClickOpenSagaMap), true, MainMenuColumn.Right),
        new("Options", "MENU_OPTIONS", nameof(ButtonEventHandler.OnClickOpenOptionsMenu), true, MainMenuColumn.Right),
    ];

    /// <summary>The operation an entry names, on a handler; null for a name the handler lacks.</summary>
    public static Action? Bind(ButtonEventHandler handler, MainMenuEntry entry) =>
        typeof(ButtonEventHandler).GetMethod(entry.Handler, Type.EmptyTypes) is { } m ? m.CreateDelegate<Action>(handler) : null;
}
