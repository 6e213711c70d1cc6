using Racer.Game.Bots;
using Racer.Game.Cards;
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Economy;
using Racer.Game.Multiplayer;
using Racer.Game.Presentation;
using Racer.Platform.Audio;

namespace Racer.Game.Scenes;

/// <summary>
/// The catalogues the records are built from and checked against, made once before the first scene:
/// cards, heroes and bots, emotes, voice-overs, leagues, progression and player levels, with the
/// menu sounds, the bot accounts and the small services the record loader calls. Every data file is read and checked
/// first, so a broken one stops the launch with a message naming the file and what is wrong.
/// </summary>
public static class GameCatalogues
{
    /// <summary>
    /// Starts a worker reading the game modes' and the catalogues' data files, in the order the loads come to them,
    /// into the resource library, which hands the loads the same objects; meanwhile the main thread can open the
    /// window. A file that cannot be read is left for its load to report. Call on the main thread.
    /// </summary>
    public static Task ReadFilesAhead()
    {
        var library = Resources.Library;
        return Task.Run(() =>
        {
            Ahead(() => library.Load<GameModesData>(GameModesData.ResourcePath));
            Ahead(() => library.Load<CardsData>(CardsData.ResourcePath));
            Ahead(() => library.Load<HeroesData>(HeroesData.ResourcePath));
            Ahead(() => library.Load<EmotesData>(EmotesData.ResourcePath));
            Ahead(() => library.Load<VoiceOversData>(VoiceOversData.ResourcePath));
            Ahead(() => library.Load<LeaguesData>(LeaguesData.ResourcePath));
            Ahead(() => library.Load<ProgressionData>(ProgressionData.ResourcePath));
            Ahead(() => library.LoadText(ProgressionManager.DefaultPlayerLevelsFile));
            Ahead(() => library.Load<BotSimulationDatas>(BotSimulationDatas.ResourcePath));
        });
    }

    private static void Ahead(Func<object?> read)
    {
        try
        {
            _ = read();
        }
        catch (Exception e)
        {
            Log.Debug($"A catalogue file read ahead failed; its load reports it: {e.Message}");
        }
    }

    /// <exception cref="DataAssetException">A data file is missing or broken.</exception>
    public static GameObject CreatePersistentObjects()
    {
        // Meanwhile workers read the player's records (the record loader takes them at the title) and warm the
        // readers the catalogues and the title's first frame use.
        PlayerRecordPrefetch.Start(Prefs.Store);
        _ = StartupWarmUp.Begin();
        var cards = CardsData.Load();
        var heroes = HeroesData.Load(cards);
        var emotes = EmotesData.Load();
        var voices = VoiceOversData.Load();
        var leagues = LeaguesData.Load();
        var progression = ProgressionData.Load();
        var levels = ProgressionManager.ReadPlayerLevels();
        var simulationDecks = BotSimulationDatas.Load(cards);

        Assets.RegisterLoader(static key => AudioClip.Load(key));

        var root = new GameObject("Catalogues");
        using (GameObject.Construct())
        {
            root.AddComponent<CardManager>().cardsData = cards;
            root.AddComponent<HeroManager>().heroesData = heroes;
            root.AddComponent<EmoteManager>().emotesData = emotes;
            root.AddComponent<VoiceOverManager>().voiceOversData = voices;
            root.AddComponent<LeagueManager>().leaguesData = leagues;
            root.AddComponent<CompetitionManager>();
            var progressionManager = root.AddComponent<ProgressionManager>();
            progressionManager.progressionData = progression;
            progressionManager.m_playerLevelsData = levels;
            root.AddComponent<ExtractCSVRewards>();
            root.AddComponent<RewardsServerManager>();
            root.AddComponent<RewardsClientManager>();
            root.AddComponent<BotSimulationManager>().m_BotSimulationsDatas = simulationDecks;
            root.AddComponent<MultiplayerSupport>();
            root.AddComponent<SimpleFPSDisplay>().Enabled = false;
            root.AddComponent<AudioSource>();
            root.AddComponent<UISoundManager>();
        }
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }
}
