namespace Racer.Game.Scenes;

/// <summary>Loads another scene on its first frame.</summary>
public sealed class SceneJump : Behaviour
{
    public int Target { get; set; }

    protected override void Start() => SceneManager.LoadScene(Target);
}
