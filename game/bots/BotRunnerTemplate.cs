using Racer.Game.Runner;

namespace Racer.Game.Bots;

/// <summary>The race's bot and decoy runners carry a bot's hand of cards beside their driving.</summary>
public static class BotRunnerTemplate
{
    /// <summary>Registers the bot and decoy templates of the current engine with their hand (after the runner's own templates).</summary>
    public static void Install()
    {
        RunnerTemplates.Install();
        Templates.Register(RunnerTemplates.BOT_RUNNER, Build);
        Templates.Register(RunnerTemplates.DECOY_RUNNER, Build);
    }

    public static GameObject Build()
    {
        var go = RunnerTemplates.BuildRunner(bot: true);
        go.AddComponent<BotCardHandler>();
        return go;
    }
}
