using Racer.Game.Core;

namespace Racer.Game.Scenes;

/// <summary>
/// A stand-in matchmaking scene until the session lands: a headless bot-against-bot run says that it
/// cannot race yet and quits; any other arrival goes on to the main menu.
/// </summary>
public static class MatchmakingPlaceholderScene
{
    public static void Build(Scene scene) => new GameObject("Matchmaking").AddComponent<Stand>();

    private sealed class Stand : Behaviour
    {
        protected override void Start()
        {
            if (GameManager.Instance.getLaunchHeadless())
            {
                var races = BotSimulationManager.Instance?.numberOfSimulationsToExecute ?? 0;
                Log.Info($"Bot-against-bot run of {races} race(s) asked for; the races are not playable yet, so the game quits.");
                Application.Quit();
                return;
            }
            SceneManager.LoadScene((int)GameScenes.MainMenu);
        }
    }
}
