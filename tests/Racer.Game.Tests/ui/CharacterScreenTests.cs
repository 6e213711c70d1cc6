/*
 * Exercises the hero or heroine choice, the name popup and the move on to the main menu. Start
 * boots the real character scene for a loaded player but registers a main menu that only records
 * being loaded. The tests then call the menu's methods directly and advance the clock by hand,
 * because the swap of the two figures and the pause before the menu both take time.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Ui;

public sealed class CharacterScreenTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The optional action runs after the player is loaded and before the scene boots, so the menu
    /// can already read what it sets up. The main menu's builder adds its index to the returned
    /// list and builds nothing.
    /// </summary>
    private static (Engine Engine, CharacterScreenMenu Menu, List<int> Loaded) Start(Action? before = null)
    {
        var engine = Players.Start();
        Players.Load();
        before?.Invoke();
        var loaded = new List<int>();
        GameSceneCatalog.Register(engine.Scenes);
        engine.Scenes.Register((int)GameScenes.MainMenu, "MainMenu", _ => loaded.Add((int)GameScenes.MainMenu));
        engine.Scenes.Boot(CharacterScene.Index);
        engine.RunFrames(2, Frame);
        return (engine, EngineObject.FindObjectsOfType<CharacterScreenMenu>().Single(), loaded);
    }

    [Fact]
    public void Confirming_an_empty_name_as_the_heroine_saves_her_default_name_and_the_main_menu_loads_after_the_pause()
    {
        var (engine, menu, loaded) = Start();
        var visits = new List<string>();
        CharacterScreenMenu.analyticsVisitScreen += visits.Add;

        menu.changeSelection();
        // The swap of figures must finish before the popup opens; 1.1 seconds covers it.
        engine.RunSeconds(1.1, Frame);
        menu.showUserNamePopup();
        Assert.True(menu.userNamePopup!.ActiveSelf);
        Assert.False(menu.male!.ActiveSelf);
        Assert.Equal(MenuLayout.Text("FEMALE_USER_NAME_PLACEHOLDER"), menu.userNamePlaceholderText!.Value);
        Assert.Equal([UserNameHandler.SCREEN_NAME], visits);

        menu.confirmSelection();
        Assert.Equal(MenuLayout.Text("DEFAULT_FEMALE_USER_NAME"), GameManager.Instance.playerProfile!.getUserName());
        Assert.Equal(Avatar.Heroine, StoryStats.Instance.getAvatar());
        // The two runs bracket the pause: nothing has loaded after 0.8 seconds, and the menu has
        // loaded once by 1.1.
        engine.RunSeconds(0.8, 0.1);
        Assert.Empty(loaded);
        engine.RunSeconds(0.3, 0.1);
        Assert.Equal([(int)GameScenes.MainMenu], loaded);
    }

    [Fact]
    public void Change_twice_a_second_apart_brings_the_hero_back_to_the_front()
    {
        var (engine, menu, _) = Start();
        menu.changeSelection();
        engine.RunSeconds(1.1, Frame);
        // The toggle and the avatar move together: false goes with the heroine and true with the
        // hero.
        Assert.Equal((false, Avatar.Heroine), (menu.toggle, menu.selectedAvatar));

        menu.changeSelection();
        engine.RunSeconds(1.1, Frame);

        Assert.Equal((true, Avatar.Hero), (menu.toggle, menu.selectedAvatar));
        Assert.Equal(MenuLayout.Text("MENU_PICK_ME_MALE"), menu.pickMeContentText!.Value);
        // The figures are moved over time, so their places are compared within 0.01 and not for
        // equality.
        Assert.True(Vector3.Distance(menu.male!.Transform.Position, menu.frontLocation) < 0.01f);
        Assert.True(Vector3.Distance(menu.female!.Transform.Position, menu.backRightLocation) < 0.01f);
    }

    [Fact]
    public void A_player_known_to_the_social_network_finds_the_first_name_typed()
    {
        using var folder = new TempFolder();
        var (_, menu, _) = Start(() =>
        {
            // The file must be written before the client is pointed at it, and the init call must
            // come before the scene boots, so that the first name is known when the menu fills its
            // text field.
            folder.Write("social.json", "{\"me\":{\"id\":\"7\",\"first_name\":\"Robin\"}}");
            SocialNetworkManager.Instance.Client = new LocalSocialNetworkClient(Path.Combine(folder.Path, "social.json"));
            SocialNetworkManager.Instance.CallSocialInit();
        });
        Assert.Equal("Robin", menu.userNameText!.Value);
    }
}
