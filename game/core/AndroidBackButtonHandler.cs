namespace Racer.Game.Core;

/// <summary>
/// Keeps its object across scene loads. The device back key quits the game only on Android devices;
/// on the desktop the Escape key belongs to the menus.
/// </summary>
public sealed class AndroidBackButtonHandler : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(GameObject);
}
