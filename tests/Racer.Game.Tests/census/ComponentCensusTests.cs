using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Runner;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Runner;
using Racer.Game.Track;
using Racer.Platform.Device;
using Racer.Platform.Mathematics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Scenes;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using Xunit.Abstractions;

namespace Racer.Game.Tests.Census;

/// <summary>
/// Every scene of the game launched as <c>--scene N</c> launches it, a race on every race map in the mode the game
/// plays it in, started from the title as <c>--race</c> starts it (the developers' autopilot at the wheel, every card
/// played), and a short online race of two clients over the room server: the component classes that woke in them.
/// A component of the game that never wakes (or never stands hidden in a scene, waiting for a tap) fails the census
/// unless it stands on one of the two lists below.
/// </summary>
public sealed class ComponentCensusTests(ITestOutputHelper output)
{
    /// <summary>The components no scene places, each with the words that say what it does and why nothing places it.</summary>
    private static readonly Dictionary<string, string> PlacedByNothing = new(StringComparer.Ordinal)
    {
        // The game core's scene helpers.
        ["AndroidBackButtonHandler"] = "\"every frame on an Android device a press of the back key quits the application\" (a phone only)",
        ["HideOnPlatforms"] = "\"when it wakes on an Android device, deactivates its object when the flags contain NOT_EDITOR or ANDROID\" (a phone only)",
        ["LoadData"] = "\"parses the first comma-separated cell as a whole number into a new reward record that it then drops; nothing is stored\"",
        ["LoadScene"] = "\"loadScene() loads the scene named \"Main Menu\" in place of the open scenes\": no scene has that name and nothing calls it",
        ["OnlineFeaturesManager"] = "\"exists once and survives scene loads ...; the flag is held and read by nothing\"",
        // The track's obstacles and props.
        ["ObstacleDifficulty"] = "\"ObstacleDifficulty and ObstacleDifficultyManager are empty components without fields or behaviour\"",
        ["ObstacleDifficultyManager"] = "\"ObstacleDifficulty and ObstacleDifficultyManager are empty components without fields or behaviour\"",
        ["ReplaceByTemplate"] = "\"ReplaceByTemplate | none (an empty component)\"",
        // The menus' widgets.
        ["UIAnimateSlider"] = "\"The fill, radial, slider and pop widgets have no caller in the system's code\"",
        ["UIScaleEffect"] = "\"The fill, radial, slider and pop widgets have no caller in the system's code\"",
        ["FeedbackManager"] = "\"FlashImage ..., FlashText ..., FlashMaterial ...: No menu or HUD screen calls them.\"",
        ["PlayerIconManager"] = "\"An older picker, PlayerIconManager, builds a three-column grid of icon tiles at run time\": the icon collection screen is the one the main menu opens",
    };

    /// <summary>
    /// Components that other work is placing now, by what places them: when one of them wakes, the census says so and
    /// passes, so the lists shrink as that work lands.
    /// </summary>
    private static readonly Dictionary<string, string[]> WaitingForTheirScreens = new(StringComparer.Ordinal);

    [Fact]
    public void Every_component_of_the_game_comes_alive_in_a_scene_or_a_race_unless_it_is_listed()
    {
        var alive = new HashSet<Type>();
        foreach (var index in SceneIndexes()) Launch(alive, index);
        foreach (var map in LevelData.Load().MultiplayerList) Race(alive, map);
        OnlineRace(alive);
        for (var episode = 1; episode <= 3; episode++) Story(alive, episode, null);
        foreach (var theme in new[] { "China", "Desert", "Neopolis" }) Story(alive, null, theme);

        var all = GameComponents();
        // A base class of components that woke is in use through them.
        var used = new HashSet<Type>(alive);
        foreach (var t in alive)
            for (var b = t.BaseType; b != null; b = b.BaseType) used.Add(b);
        var waiting = WaitingForTheirScreens.SelectMany(w => w.Value.Select(name => (Name: name, By: w.Key))).ToDictionary(w => w.Name, w => w.By);
        var unlisted = new List<string>();
        foreach (var t in all.Where(t => !used.Contains(t)).OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            if (PlacedByNothing.ContainsKey(t.Name)) continue;
            if (waiting.ContainsKey(t.Name)) continue;
            unlisted.Add($"{t.FullName} never comes alive");
        }
        foreach (var t in all.Where(t => used.Contains(t) && waiting.ContainsKey(t.Name)).OrderBy(t => t.Name, StringComparer.Ordinal))
            output.WriteLine($"{t.Name} now comes alive: it can leave the list of {waiting[t.Name]}");
        var names = all.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, words) in PlacedByNothing)
        {
            if (!names.Contains(name)) unlisted.Add($"{name} is listed as placed by nothing, but the game has no such component");
            else if (all.Any(t => t.Name == name && used.Contains(t))) unlisted.Add($"{name} is listed as placed by nothing ({words}), but it comes alive");
        }
        output.WriteLine("Alive: " + string.Join(", ", all.Where(used.Contains).Select(t => t.Name).Order(StringComparer.Ordinal)));
        output.WriteLine($"{all.Count(used.Contains)} of {all.Count} components came alive; {PlacedByNothing.Count} are placed by nothing and {waiting.Count(w => !names.Contains(w.Key) || all.Any(t => t.Name == w.Key && !used.Contains(t)))} wait for their screens.");
        Assert.True(unlisted.Count == 0, string.Join("\n", unlisted));
    }

    private static List<Type> GameComponents() =>
        [.. typeof(GameManager).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)];

    private static List<int> SceneIndexes()
    {
        var engine = Boot();
        return [.. Enumerable.Range(0, RaceScenes.FirstMapScene).Where(engine.Scenes.IsRegistered)];
    }

    /// <summary>A launch as the game makes it: a fresh engine and store, the persistent objects, every scene registered.</summary>
    private static Engine Boot(HashSet<Type>? alive = null)
    {
        var engine = Engine.StartFresh();
        if (alive != null) engine.ComponentAwoken += c => alive.Add(c.GetType());
        Prefs.Use(new MemoryKeyValueStore());
        SharedRandom.Seed(7);
        LocalRandom.Seed(7);
        Screen.SetHeadlessSize(1280, 720);
        Reachability.SetReachable(true);
        TimeManager.timeServerHost = "";
        Racer.Platform.Net.Network.Client.Settings.Clock = () => engine.Time.RealtimeSinceStartup;
        GameCoreBoot.CreatePersistentObjects();
        GameCatalogues.CreatePersistentObjects();
        GameSceneCatalog.Register(engine.Scenes);
        StoryScenes.Register(engine.Scenes);
        return engine;
    }

    /// <summary>
    /// The scene of <paramref name="index"/> started as <c>--scene</c> starts it, then three seconds of its life; what the
    /// scene holds hidden until a tap shows it (its popups and panels) counts as placed there.
    /// </summary>
    private static void Launch(HashSet<Type> alive, int index)
    {
        var engine = Boot(alive);
        // The map selection lists the tracks of the mode the play-modes screen chose.
        if (index == (int)GameScenes.MapSelection)
        {
            LevelManager.Instance.setLevelData(LevelData.Load());
            GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        }
        engine.Scenes.Boot(index);
        for (var frame = 0; frame < 90 && !engine.QuitRequested; frame++)
        {
            engine.Step(1.0 / 30.0);
            // The remote configuration is read from its file on a worker, with a time-out in game time, which runs far
            // ahead of the clock here: frames of no length wait for the read, so a busy machine's slow one never loses.
            var waitUntil = Environment.TickCount64 + 60_000;
            while (RemoteConfigManager.Instance is { IsFetching: true } && Environment.TickCount64 < waitUntil)
            {
                Thread.Sleep(5);
                engine.Step(0);
            }
        }
        foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true)) alive.Add(c.GetType());
    }

    /// <summary>
    /// A race on <paramref name="map"/> in the mode the game plays it in, started from the title as <c>--race</c> starts
    /// it, with the developers' autopilot on the player's runner, the cards of the game played in turn by it and, the other way
    /// round, by its rival, until the game is back at the menu (a tutorial race, which waits for its player, for 100 s of game time).
    /// </summary>
    private static void Race(HashSet<Type> alive, MultiplayerInfo map)
    {
        var engine = Boot(alive);
        var mode = map.TutorialMode switch
        {
            TutorialMode.Phase_1 => PlayMode.PlayTutorialFirstRace,
            TutorialMode.Phase_2 => PlayMode.PlayTutorialSecondRace,
            _ => map.isCoop ? PlayMode.PlayCoopWithOneBot : PlayMode.PlayAgainstOneBot,
        };
        Racer.Game.Multiplayer.DeveloperRace.Request(mode, map.circuitInfo.mapName, exitWhenBackAtMenu: true);
        engine.Scenes.Boot(GameSceneCatalog.FirstScene);
        PlayerControl? person = null;
        var cards = Enum.GetValues<CardName>().Where(c => c != CardName.None).ToArray();
        var played = 0;
        var rivalPlayed = 0;
        var racing = 0;
        for (var frame = 0; frame < 30 * 200 && racing < 30 * 100 && !engine.QuitRequested; frame++)
        {
            engine.Step(1.0 / 30.0);
            if (SceneManager.ActiveScene.BuildIndex < RaceScenes.FirstMapScene) continue;
            if (map.isTutorialMode()) racing++;
            if (person == null)
            {
                person = EngineObject.FindObjectsOfType<PlayerControl>().FirstOrDefault(p => p.isLocalHuman);
                person?.GameObject.AddComponent<HyperFocus>();
                // What the race holds hidden until a tap shows it (its exit menu, its popups) counts as placed there.
                if (person != null)
                    foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true)) alive.Add(c.GetType());
                continue;
            }
            if (PlayerRaceManager.Instance.getRaceStatus() != RaceStatus.IN_PROGRESS || person.IsDestroyed) continue;
            if (frame % 45 == 0)
                Racer.Game.Cards.CardHandler.Instance?.activateCard(person, cards[played++ % cards.Length], "Census", 3);
            if (frame % 45 == 22 && EngineObject.FindObjectsOfType<PlayerControl>().FirstOrDefault(p => p.playerAI != null) is { } rival)
                Racer.Game.Cards.CardHandler.Instance?.activateCard(rival, cards[cards.Length - 1 - rivalPlayed++ % cards.Length], "Rival", 3);
        }
    }

    /// <summary>A story episode or an endless run launched as <c>--story</c> or <c>--endless</c> launches it headless: the autopilot plays it to its end.</summary>
    private static void Story(HashSet<Type> alive, int? episode, string? theme)
    {
        var engine = Boot(alive);
        var ready = episode is { } e
            ? Racer.Game.Story.StoryLaunch.RequestStory(e, autopilot: true, out var error)
            : Racer.Game.Story.StoryLaunch.RequestEndless(theme!, autopilot: true, out error);
        Assert.True(ready, error);
        engine.Scenes.Boot(StoryScenes.StoryScene);
        for (var frame = 0; frame < 30 * 240 && !engine.QuitRequested && !Racer.Game.Story.StoryLaunch.HasResult; frame++)
        {
            engine.Step(1.0 / 30.0);
            // The autopilot uses no power-up; a player does, and its timer shows while it lasts.
            if (frame == 30 * 20) Racer.Game.Story.PowerUpManager.Instance?.activatePowerUp(Racer.Game.Core.PowerUpType.Magnet);
        }
    }

    /// <summary>Two clients in one room over the room server on the manual clock: what only an online race brings, such as the placed creatures' room objects.</summary>
    private static void OnlineRace(HashSet<Type> alive)
    {
        using var race = new TwoClientRace("Forest");
        foreach (var c in race.Both) c.Engine.ComponentAwoken += x => alive.Add(x.GetType());
        race.Run(0.2);
        foreach (var c in race.Both) c.Go();
        race.Run(1.0);
    }
}
