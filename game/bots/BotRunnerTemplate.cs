using Racer.Game.Runner;

namespace Racer.Game.Bots;

/// <summary>The race's bot and decoy runners carry a bot's hand of cards beside their driving.</summary>
public static class BotRunnerTemplate
{
    /// <summary>
    /// Registers the bot and decoy templates of the current engine with their hand (after the runner's own
    /// templates); <paramref name="addParts"/> adds what the layers above put on a bot (its voice).
    /// </summary>
    public static void Install(Action<GameObject>? addParts = null)
    {
        RunnerTemplates.Install();
        Templates.Register(RunnerTemplates.BOT_RUNNER, () => Build(addParts));
        Templates.Register(RunnerTemplates.DECOY_RUNNER, () => Build(addParts));
    }

    public static GameObject Build(Action<GameObject>? addParts = null)
    {
        var go = RunnerTemplates.BuildRunner(bot: true);
        go.AddComponent<BotCardHandler>();
        addParts?.Invoke(go);
        return go;
    }
}
