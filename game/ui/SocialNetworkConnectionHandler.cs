/*
 * Drives the connect button, its label and the status image from the social network's login state.
 * Awake reads the current state once; after that OnStateChanged reacts to
 * socialNetworkStateChanged while the panel is enabled. A tap disables the button before
 * CallSocialInit starts the login, and the outcome comes back through that event, not as a return
 * value. A delayed call hides the status image, and the next tap cancels it.
 */
using Racer.Game.Core;
using Racer.Platform.Ui;
using State = Racer.Game.Core.SocialNetworkManager.SocialNetworkState;

namespace Racer.Game.Ui;

/// <summary>
/// The connect panel: a connect button, a status image shown for 5 s after a login result and the
/// invitation line. Without internet the tap shows the shared popup and leaves the button disabled.
/// The social flag of the configuration is stored by the social network once the login succeeded.
/// </summary>
public sealed class SocialNetworkConnectionHandler : Behaviour
{
    public const float DELAY_BEFORE_HIDING_STATUS = 5f;

    public Button? connectButton;
    public Text? connectButtonText;
    public Image? connectionStatusImage;
    public Sprite? connectionSuccessSprite;
    public Sprite? connectionFailureSprite;
    public Text? funText;

    private static string Text(string key) => LocalizationManager.Instance.getText(key);

    protected override void Awake()
    {
        ActivityIndicator.Stop();
        // Replaces the literal "{0}" instead of formatting the text, so any other braces in a
        // translation pass through unchanged.
        if (funText != null) funText.Value = Text("SOCIAL_NETWORK_MORE_FUN_WITH_FRIENDS").Replace("{0}", Text("GAME_TITLE"), StringComparison.Ordinal);
        hideConnectionStatusImage();
        var loggedIn = SocialNetworkManager.Instance.isLoggedIn();
        if (connectButtonText != null) connectButtonText.Value = Text(loggedIn ? "MENU_CONNECTED" : "MENU_CONNECT");
        if (connectButton != null) connectButton.Interactable = !loggedIn;
    }

    /// <summary>
    /// The event is static and can outlive this panel, so OnDisable must remove the same handler
    /// that is added here.
    /// </summary>
    protected override void OnEnable() => SocialNetworkManager.socialNetworkStateChanged += OnStateChanged;

    protected override void OnDisable() => SocialNetworkManager.socialNetworkStateChanged -= OnStateChanged;

    public void OnClickLoginToSocialNetwork()
    {
        if (connectButton != null) connectButton.Interactable = false;
        hideConnectionStatusImage();
        // Drops the hide call left from an earlier result. Otherwise a failure shown 3 s ago would
        // hide the next result's image after only 2 s.
        CancelInvoke();
        if (Reachability.Current == NetworkReachability.NotReachable)
        {
            MultiPurposePopup.Instance?.displayPopup("MENU_NO_INTERNET", ConnexionErrorCode.NONE);
            return;
        }
        SocialNetworkManager.Instance.CallSocialInit();
    }

    private void OnStateChanged(State state)
    {
        switch (state)
        {
            case State.LoggedIn:
                ShowStatus(connectionSuccessSprite);
                if (connectButtonText != null) connectButtonText.Value = Text("MENU_CONNECTED");
                break;
            // These two results give the button back for another try. A successful login leaves it
            // disabled, and other states change nothing.
            case State.Error or State.Canceled:
                ShowStatus(connectionFailureSprite);
                if (connectButton != null) connectButton.Interactable = true;
                break;
        }
    }

    private void ShowStatus(Sprite? sprite)
    {
        if (connectionStatusImage == null) return;
        connectionStatusImage.Sprite = sprite;
        connectionStatusImage.GameObject.SetActive(true);
        Invoke(nameof(hideConnectionStatusImage), DELAY_BEFORE_HIDING_STATUS);
    }

    public void hideConnectionStatusImage() => connectionStatusImage?.GameObject.SetActive(false);
}
