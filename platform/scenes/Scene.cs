namespace Racer.Platform.Scenes;

/// <summary>A loaded scene: its build index and name. Objects kept across loads belong to <see cref="SceneDirector.Persistent"/>.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The build index; -1 for the scene that exists before any load and for the persistent scene.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => $"{Name} ({BuildIndex})";
}
