namespace Racer.Platform.Scenes;

/// <summary>An asynchronous scene load. Progress climbs over a few frames to 0.9, the scene is built at the end of a frame once activation is allowed, then progress is 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>The scene's objects join the open scene instead of replacing it.</summary>
    public bool Additive { get; internal init; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load waits at 0.9 without building the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once the scene is built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
