using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Services;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

[Collection(GameCollection.Name)]
public sealed class SocialWidgetTests
{
    private const float Frame = 1f / 30f;

    private static (Engine Engine, SocialNetworkConnectionHandler Panel, LocalSocialNetworkClient Client) Start()
    {
        var engine = Players.Start();
        Players.Load();
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        var client = new LocalSocialNetworkClient(null);
        SocialNetworkManager.Instance.Client = client;
        var canvas = UiFactory.Canvas("Test");
        var panel = SocialWidgetsBuilder.ConnectPanel(canvas.Transform, Vector2.Zero);
        engine.RunFrames(1, Frame);
        return (engine, panel, client);
    }

    [Fact]
    public void A_cancelled_login_shows_the_failure_light_for_five_seconds_and_enables_the_button_again_without_saving_the_choice()
    {
        var (engine, panel, client) = Start();
        Assert.Equal(MenuLayout.Text("MENU_CONNECT"), panel.connectButtonText!.Value);
        Assert.Equal(MenuLayout.Text("SOCIAL_NETWORK_MORE_FUN_WITH_FRIENDS").Replace("{0}", MenuLayout.Text("GAME_TITLE"), StringComparison.Ordinal), panel.funText!.Value);
        client.LoginCancelled = true;

        panel.OnClickLoginToSocialNetwork();

        Assert.True(panel.connectionStatusImage!.GameObject.ActiveSelf);
        Assert.Same(panel.connectionFailureSprite, panel.connectionStatusImage.Sprite);
        Assert.True(panel.connectButton!.Interactable);
        Assert.False(GameManager.Instance.playerConfiguration!.getUsesSocialNetwork());
        engine.RunSeconds(5.2, 0.1);
        Assert.False(panel.connectionStatusImage.GameObject.ActiveSelf);

        client.LoginCancelled = false;
        panel.OnClickLoginToSocialNetwork();
        Assert.Same(panel.connectionSuccessSprite, panel.connectionStatusImage.Sprite);
        Assert.Equal(MenuLayout.Text("MENU_CONNECTED"), panel.connectButtonText.Value);
        Assert.True(GameManager.Instance.playerConfiguration.getUsesSocialNetwork());
    }

    [Fact]
    public void Without_internet_the_tap_shows_the_popup_and_leaves_the_button_disabled()
    {
        var (_, panel, _) = Start();
        Reachability.SetReachable(false);
        try
        {
            panel.OnClickLoginToSocialNetwork();
        }
        finally
        {
            Reachability.SetReachable(null);
        }
        Assert.True(MultiPurposePopup.Instance!.IsShown);
        Assert.False(panel.connectButton!.Interactable);
        Assert.Equal(SocialNetworkManager.SocialNetworkState.NotInitialised, SocialNetworkManager.Instance.socialNetworkState);
    }
}
