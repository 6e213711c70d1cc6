namespace Racer.Game.Tutorial;
public sealed class MenuTutorialManager : Behaviour
{
    private static MenuTutorialManager? instance;
    static MenuTutorialManager() { StaticState.Register(() => instance = null); }
    public static MenuTutorialManager? Instance => instance == null || instance.IsDestroyed ? null : instance;
    protected override void Awake() => instance = this;
}
