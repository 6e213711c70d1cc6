namespace Racer.Game.Multiplayer;

/// <summary>A place of the matchmaking screen that nobody holds yet: a waiting text and animation.</summary>
public sealed class MatchmakingJoiningUI : Behaviour
{
    public GameObject? _joiningText;
    public GameObject? _joiningAnimation;
    public GameObject? _background;

    public bool IsShowingJoining => _joiningAnimation != null && _joiningAnimation.ActiveSelf;

    public void Show()
    {
        _background?.SetActive(true);
        _joiningText?.SetActive(true);
        _joiningAnimation?.SetActive(true);
    }

    public void Hide()
    {
        _background?.SetActive(false);
        SetInactive();
    }

    public void SetInactive()
    {
        _joiningText?.SetActive(false);
        _joiningAnimation?.SetActive(false);
    }
}
