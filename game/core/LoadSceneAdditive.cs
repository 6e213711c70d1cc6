using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>When it starts: switches the main camera's object off and builds the scene named "Level" on top of the open scene.</summary>
public sealed class LoadSceneAdditive : Behaviour
{
    public const string LEVEL_SCENE_NAME = "Level";

    public SceneLoadOperation? Operation { get; private set; }

    protected override void Start()
    {
        Camera.Main?.GameObject.SetActive(false);
        if (Engine.Current.Scenes.IndexOf(LEVEL_SCENE_NAME) is { } index) Operation = SceneManager.LoadSceneAsync(index, additive: true);
        else Log.Warn($"No scene is named '{LEVEL_SCENE_NAME}'.");
    }
}
