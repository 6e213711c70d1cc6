/*
 * Photographs the first-run screens and the social connect panel in a real window at two sizes.
 * Shoot prepares an online game with an in-memory save and a local login client, boots the
 * character screen and gives StepDriver a list of named steps, most with an action and a wait. The
 * steps build on one another, so their order matters: the later ones need the scene loaded before
 * them and share one login client.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

/// <summary>
/// The character screen, the user-name entry at its tutorial stage and the social connect panel in a real
/// window, captured to $RACER_CAPTURE_DIR (else a "services" folder in the temp folder).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ServicesWindowTests
{
    [WindowFact]
    public void The_first_run_screens_and_the_connect_panel_draw_at_1280x720() => Shoot(1280, 720);

    [WindowFact]
    public void The_first_run_screens_and_the_connect_panel_draw_at_1024x768() => Shoot(1024, 768);

    /// <summary>
    /// Single throws when there is no such component or more than one, so a missing screen part
    /// stops the run. Inactive objects are included, because a panel may exist while hidden.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();

    private static void Shoot(int width, int height)
    {
        var folder = Path.Combine(ScriptedWindow.CaptureDirectory("services"), $"{width}x{height}");
        var engine = Engine.StartFresh(hasWindow: true);
        Prefs.Use(new MemoryKeyValueStore());
        Reachability.SetReachable(true);
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        Players.Load();
        // The flag makes the first tap on the connect button fail; the last step clears it on this
        // same object.
        var client = new LocalSocialNetworkClient(null) { LoginCancelled = true };
        SocialNetworkManager.Instance.Client = client;
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Boot(CharacterScene.Index);

        var shots = StepDriver.Create(folder);
        shots.Steps =
        [
            new("character-screen", null, 1.5),
            new("character-heroine", () => Find<CharacterScreenMenu>().changeSelection(), 1.5),
            new("character-name-popup", () =>
            {
                var menu = Find<CharacterScreenMenu>();
                menu.showUserNamePopup();
            }, 1.5),
            new("user-name-entry", () =>
            {
                if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
                // The stage is set before the main menu loads, so the scene finds it already in
                // place when it starts.
                PlayerDataManager.Instance!.playerTutorial.SetTutorialStage(TutorialStage.USER_NAME_START, true);
                SceneManager.LoadScene((int)GameScenes.MainMenu);
            }, 2.5),
            new("user-name-refused", () =>
            {
                var entry = Find<UserNameHandler>();
                // The entry is five characters long with its outer spaces and three without them.
                entry.userNameText!.Value = " abc ";
                entry.OnClickConfirm();
            }, 0.5),
            new("settings-connect-failed", () => SceneManager.LoadScene((int)GameScenes.Options), 1.5, () => Find<SocialNetworkConnectionHandler>().OnClickLoginToSocialNetwork()),
            new("settings-connected", () =>
            {
                // The client now lets the login through, so a second tap on the same panel, still
                // on the options screen, gives the connected picture.
                client.LoginCancelled = false;
                Find<SocialNetworkConnectionHandler>().OnClickLoginToSocialNetwork();
            }, 0.5),
        ];
        try
        {
            shots.Run(engine, width, height);
        }
        finally
        {
            Reachability.SetReachable(null);
        }
    }
}
