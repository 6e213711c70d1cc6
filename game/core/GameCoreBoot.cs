namespace Racer.Game.Core;

/// <summary>The game core's part of a launch: the objects every scene relies on, made once before the first scene.</summary>
public static class GameCoreBoot
{
    /// <summary>
    /// Creates the game-mode manager (with the checked game-mode table), the asset loader by reference
    /// and the layer masks, all surviving scene loads.
    /// </summary>
    /// <exception cref="DataAssetException">The game-mode table is missing or broken; the message names the file and what is wrong.</exception>
    public static void CreatePersistentObjects()
    {
        var modes = GameModesData.Load();
        var root = new GameObject("Game Core");
        using (GameObject.Construct())
        {
            root.AddComponent<GameModeManager>().gameModesData = modes;
            root.AddComponent<ReferencedAssetsManager>();
            root.AddComponent<MaskHandler>();
        }
        EngineObject.DontDestroyOnLoad(root);
    }
}
