namespace Racer.Game.Multiplayer.Contract;

/// <summary>What a decoy runner is created with: a bot's items with the decoy flag set, then its duration in seconds and its caster's view id.</summary>
public sealed record DecoyCreationData(BotCreationData Bot, float Duration, int CasterViewId)
{
    public const int Items = BotCreationData.Items + 2;

    public object?[] Write()
    {
        var data = new object?[Items];
        Bot.Write().CopyTo(data, 0);
        data[BotCreationData.Items - 1] = true;
        data[Items - 2] = Duration;
        data[Items - 1] = CasterViewId;
        return data;
    }

    public static bool TryRead(object?[]? data, out DecoyCreationData? value, out string fault)
    {
        value = null;
        if (!BotCreationData.TryRead(data, out var bot, out fault)) return false;
        if (!BotCreationData.IsDecoy(data) || data!.Length < Items || data[Items - 2] is not float duration || data[Items - 1] is not int caster)
        {
            fault = "its decoy creation data lacks the duration or the caster";
            return false;
        }
        if (!float.IsFinite(duration))
        {
            fault = $"its decoy duration {duration} is not a number of seconds";
            return false;
        }
        value = new DecoyCreationData(bot!, duration, caster);
        return true;
    }
}
