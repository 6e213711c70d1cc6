using Racer.Game;
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Platform;

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

try
{
    if (options.DataDirectory != null) Application.DataDirectory = options.DataDirectory;
    Directory.CreateDirectory(Application.DataDirectory);
    Log.OpenFile(Path.Combine(Application.DataDirectory, "logs", "game.log"));
    Log.Info($"{Application.ProductName} starting; data folder {Application.DataDirectory}.");

    var engine = Engine.StartFresh(hasWindow: !options.NoWindow);
    GameCoreBoot.CreatePersistentObjects();
    GameCatalogues.CreatePersistentObjects();
    var title = options.BotVsBot is { } races ? new TitleSettings(LaunchHeadless: true, NumberOfSimulationsToExecute: races) : new TitleSettings();
    GameSceneCatalog.Register(engine.Scenes, title);
    var first = options.StartScene ?? GameSceneCatalog.FirstScene;
    if (!engine.Scenes.IsRegistered(first))
    {
        Console.Error.WriteLine($"error: scene {first} does not exist");
        return 2;
    }
    engine.Scenes.Boot(first);

    var host = new HostOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath };
    var code = options.NoWindow ? new HeadlessHost(host).Run(engine) : new WindowHost(host).Run(engine);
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
