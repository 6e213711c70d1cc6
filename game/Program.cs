/*
 * Starts the game from its command line, with or without a window, and turns the outcome into the
 * exit code. It parses the switches, checks the data folder, opens the log, builds the engine and
 * the persistent objects, registers the scenes, hands the developer requests over and then runs a
 * host until it ends. Exit code 2 means a bad switch, 1 an unusable default folder or an
 * exception, and 3 a headless developer run that ended without its result; otherwise the host's
 * own code is returned.
 */
using Racer.Game;
using Racer.Game.Core;
using Racer.Game.Multiplayer;
using Racer.Game.Scenes;
using Racer.Game.Story;
using Racer.Platform;
using Racer.Platform.Net;

var options = LaunchOptions.Parse(args, out var error);
if (options == null) return BadSwitch(error!);
if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText);
    return 0;
}

if (!options.NoWindow) _ = StartupWarmUp.LoadWindowLibraries();
// Must precede the folder check and the log, which both read the path from Application.
if (options.DataDirectory != null) Application.DataDirectory = options.DataDirectory;
// A folder given by switch is reported as a bad switch (code 2), the default one as a plain error
// (code 1). The check also creates the logs folder that the log file goes into.
if (DataFolderCheck.Problem(Application.DataDirectory) is { } folderProblem)
{
    if (options.DataDirectory != null) return BadSwitch($"--data-dir {Application.DataDirectory}: {folderProblem}");
    Console.Error.WriteLine($"error: the data folder {Application.DataDirectory}: {folderProblem}");
    return 1;
}

try
{
    // A headless run is short and makes little garbage: left uncollected up to a bound, it is not stopped by a
    // collection in the middle of its race, when much is alive. Past the bound the collector works as usual.
    if (options.NoWindow) HeadlessMemory.SpareCollections();
    if (options.NoWindow) JitProfile.Start(Application.DataDirectory, "headless");
    _ = StartupWarmUp.Begin();
    Log.OpenFile(Path.Combine(Application.DataDirectory, "logs", "game.log"));
    var engine = Engine.StartFresh(hasWindow: !options.NoWindow);
    PlayerRecordPrefetch.Start(Racer.Platform.Storage.Prefs.Store);
    // True only for a headless race in a mode that is not offline; other headless runs are not
    // tied to real time.
    var realTime = options.NoWindow && options.RaceMode is { } m && !GameManager.isOfflinePlayMode(m);
    var host = new HostOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath, RealTime = realTime, FitScreen = true };
    var window = options.NoWindow ? null : new WindowHost(host);
    // A worker reads the catalogues' files while the window opens and the main thread builds the persistent objects.
    _ = GameCatalogues.ReadFilesAhead();
    if (window != null) _ = window.Open(engine);
    Racer.Game.Core.ServiceFolder.Path = Application.DataDirectory;
    GameCoreBoot.CreatePersistentObjects();
    GameCatalogues.CreatePersistentObjects();
    var title = options.BotVsBot is { } races ? new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: races) : new TitleSettings();
    GameSceneCatalog.Register(engine.Scenes, title);
    // Developer race and room server switches.
    if (options.ServerHost != null)
    {
        Network.Client.Settings.Host = options.ServerHost;
        Network.Client.Settings.Port = options.ServerPort!.Value;
    }
    PlayerDebugConfiguration.LaunchDebugInfoType = options.DebugInfo;
    if (options.MapEditor) Racer.Game.Track.MapEditorBuild.Request();
    if (options.RaceMode is { } raceMode) DeveloperRace.Request(raceMode, options.RaceMap, exitWhenBackAtMenu: options.NoWindow);
    // Developer story switches.
    StoryScenes.Register(engine.Scenes);
    int? storyScene = null;
    if (options.StoryEpisode != null || options.EndlessTheme != null)
    {
        var ready = options.StoryEpisode is { } episode
            ? StoryLaunch.RequestStory(episode, autopilot: options.NoWindow, out var storyError)
            : StoryLaunch.RequestEndless(options.EndlessTheme!, autopilot: options.NoWindow, out storyError);
        if (!ready) return BadSwitch(storyError!);
        storyScene = StoryScenes.StoryScene;
    }
    // An explicit --scene wins over the story scene, which wins over the normal first scene.
    var first = options.StartScene ?? storyScene ?? GameSceneCatalog.FirstScene;
    // Can be checked only after both Register calls above have filled the scene list. Returning
    // from here still runs the finally block, which closes the log.
    if (!engine.Scenes.IsRegistered(first)) return BadSwitch($"--scene {first}: no such scene");
    if (options.RaceMap != null && DeveloperRace.UnknownMap(options.RaceMap) is { } mapProblem) return BadSwitch($"--map {options.RaceMap}: {mapProblem}");
    Log.Info($"{Application.ProductName} starting; data folder {Application.DataDirectory}.");
    engine.Scenes.Boot(first);

    // Run gives null only when there is no window, so the headless host is created just in that
    // case.
    var code = window?.Run(engine) ?? new HeadlessHost(host).Run(engine);
    // A clean exit is not enough for a headless race: scripts see code 3 when no results came out.
    // A failure code from the host is kept.
    if (code == 0 && DeveloperRace.IsRequested && !DeveloperRace.HasResults && options.NoWindow)
    {
        Log.Error("The developer race ended without results.");
        code = 3;
    }
    if (code == 0 && StoryLaunch.IsRequested && !StoryLaunch.HasResult && options.NoWindow)
    {
        Log.Error("The story run ended without a result.");
        code = 3;
    }
    Log.Info($"{Application.ProductName} stopped ({code}).");
    return code;
}
catch (DataAssetException e)
{
    Log.Error(e.Message);
    return 1;
}
catch (Exception e)
{
    Log.Exception(e, "fatal");
    return 1;
}
finally
{
    Log.CloseFile();
}

// A bad switch or switch value: one error line, then the usage line, and code 2.
static int BadSwitch(string problem)
{
    Console.Error.WriteLine($"error: {problem}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
