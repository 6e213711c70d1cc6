using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The friends panel: its invite button (and the life-request buttons beside it) can be pressed exactly while the player is logged in to the social network.</summary>
public sealed class SocialNetworkFriendsHandler : Behaviour
{
    public Button? inviteButton;
    public Button[] requestButtons = [];
    public string inviteFriendsCustomImageUri = "https://velmoor-racers.example/invite.png";

    protected override void OnEnable() => SocialNetworkManager.socialNetworkStateChanged += OnStateChanged;

    protected override void OnDisable() => SocialNetworkManager.socialNetworkStateChanged -= OnStateChanged;

    protected override void Start() => OnStateChanged(SocialNetworkManager.Instance.socialNetworkState);

    private void OnStateChanged(SocialNetworkManager.SocialNetworkState state)
    {
        var loggedIn = state == SocialNetworkManager.SocialNetworkState.LoggedIn;
        if (inviteButton != null) inviteButton.Interactable = loggedIn;
        foreach (var button in requestButtons) button.Interactable = loggedIn;
    }

    public void OnClickClose() => GameObject.SetActive(false);
}
