/*
 * Ties each scene's build index to a name and to the builder that fills it. Register is handed the
 * scene director and enters the scenes one by one, then passes the same director to three helpers
 * that add their own groups. Builders are only passed as delegates here, so registering a scene
 * does not build it.
 */
using Racer.Game.Core;
using Racer.Platform.Scenes;

namespace Racer.Game.Scenes;

/// <summary>The game's scenes by build index, each with the builder that lays out its objects.</summary>
public static class GameSceneCatalog
{
    /// <summary>The scene a launch starts in: the start-up checks, which move on to the title screen.</summary>
    public const int FirstScene = 0;

    public const int TitleScreen = (int)GameScenes.TitleScreen;

    public static void Register(SceneDirector scenes, TitleSettings? title = null)
    {
        // Without settings from the caller a default set is made once. The title builder below
        // captures that one object, so each build of the title screen sees the same settings.
        var settings = title ?? new TitleSettings();
        scenes.Register(FirstScene, "Startup", StartupScene.Build);
        scenes.Register(TitleScreen, "TitleScreen", scene => TitleScene.Build(scene, settings));
        scenes.Register((int)GameScenes.Matchmaking, "Matchmaking", MatchmakingScene.Build);
        scenes.Register((int)GameScenes.CareerProfile, "CareerProfile", CareerProfileScene.Build);
        scenes.Register((int)GameScenes.MainMenu, "MainMenu", MainMenuScene.Build);
        scenes.Register((int)GameScenes.Options, "Options", OptionsScene.Build);
        scenes.Register((int)GameScenes.Training, "Training", TrainingScene.Build);
        scenes.Register((int)GameScenes.MapSelection, "MapSelection", MapSelectionScene.Build);
        scenes.Register((int)GameScenes.PlayModes, "PlayModes", PlayModesScene.Build);
        // From here most indices come from the scene classes themselves, so a builder and its
        // number are changed in one place.
        scenes.Register(CardCollectionScene.SceneIndex, "CardCollection", CardCollectionScene.Build);
        scenes.Register(HeroCollectionScene.Index, "HeroCollection", HeroCollectionScene.Build);
        scenes.Register(EmoteCollectionScene.Index, "EmoteCollection", EmoteCollectionScene.Build);
        scenes.Register(IconCollectionScene.Index, "IconCollection", IconCollectionScene.Build);
        scenes.Register(LootBoxScene.SceneIndex, "LootBox", LootBoxScene.Build);
        scenes.Register(BountyRoadScene.Index, "BountyRoad", BountyRoadScene.Build);
        scenes.Register(StoreScene.SceneIndex, "Store", StoreScene.Build);
        scenes.Register(CharacterScene.Index, "CharacterScreen", CharacterScene.Build);
        // These add further scenes to the same director, so an index chosen above must not be one
        // they use.
        DeveloperTestScenes.Register(scenes);
        StoryEncounterScenes.Register(scenes);
        RaceScenes.Register(scenes);
    }
}
