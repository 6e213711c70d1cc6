using Racer.Game.Core;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>The friends panel: its invite button can be pressed exactly while the player is logged in to the social network.</summary>
public sealed class SocialNetworkFriendsHandler : Behaviour
{
    public Button? inviteButton;
    public string inviteFriendsCustomImageUri = "https://velmoor-racers.example/invite.png";

    protected override void OnEnable() => SocialNetworkManager.socialNetworkStateChanged += OnStateChanged;

    protected override void OnDisable() => SocialNetworkManager.socialNetworkStateChanged -= OnStateChanged;

    protected override void Start() => OnStateChanged(SocialNetworkManager.Instance.socialNetworkState);

    private void OnStateChanged(SocialNetworkManager.SocialNetworkState state)
    {
        if (inviteButton != null) inviteButton.Interactable = state == SocialNetworkManager.SocialNetworkState.LoggedIn;
    }

    public void OnClickClose() => GameObject.SetActive(false);
}
