namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// What a bot runner is created with, in wire order: hero, an unused item, league, level, icon, user
/// name, skill, deck text ("Card,level,..."), whether it drives the camera, whether it is the
/// tutorial's bot, competition points, start row, and false (not a decoy). The values are checked for
/// their kind here; their ranges are the receiver's to clamp.
/// </summary>
public sealed record BotCreationData(int Hero, int League, int Level, int Icon, string UserName, int Skill, string Deck,
    bool DrivesCamera, bool TutorialBot, int Points, byte Row)
{
    public const int Items = 13;

    public object?[] Write() => [Hero, null, League, Level, Icon, UserName, Skill, Deck, DrivesCamera, TutorialBot, Points, Row, false];

    /// <summary>Reads the bot items at the head of <paramref name="data"/> (a decoy carries more after them).</summary>
    public static bool TryRead(object?[]? data, out BotCreationData? value, out string fault)
    {
        value = null;
        // The decoy flag may be missing: twelve items read as a bot.
        if (data == null || data.Length < Items - 1)
        {
            fault = $"a bot carries {data?.Length ?? 0} creation items, fewer than {Items - 1}";
            return false;
        }
        if (data[0] is not int hero || data[2] is not int league || data[3] is not int level || data[4] is not int icon || data[5] is not string userName
            || data[6] is not int skill || data[7] is not string deck || data[8] is not bool drivesCamera || data[9] is not bool tutorialBot
            || data[10] is not int points || !WireValue.TryRow(data[11], out var row))
        {
            fault = "its bot creation data does not have the layout of a bot";
            return false;
        }
        value = new BotCreationData(hero, league, level, icon, userName, skill, deck, drivesCamera, tutorialBot, points, row);
        fault = "";
        return true;
    }

    /// <summary>Whether the data marks a decoy (the item after the bot's items is true).</summary>
    public static bool IsDecoy(object?[]? data) => data is { Length: > Items - 1 } && data[Items - 1] is true;
}
