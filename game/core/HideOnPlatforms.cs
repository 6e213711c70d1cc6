namespace Racer.Game.Core;

/// <summary>Deactivates its object when it wakes on an Android device and its flags ask for it.</summary>
public sealed class HideOnPlatforms : Behaviour
{
    [Flags]
    public enum Platform
    {
        NONE = 1,
        NOT_EDITOR = 2,
        ANDROID = 4,
        IOS = 8,
        EDITOR = 16,
    }

    public Platform m_hideOnPlatforms = Platform.NONE;

    protected override void Awake()
    {
        if (ShouldBeDeactivated()) GameObject.SetActive(false);
    }

    public bool ShouldBeDeactivated() =>
        OperatingSystem.IsAndroid() && (m_hideOnPlatforms & (Platform.NOT_EDITOR | Platform.ANDROID)) != 0;
}
