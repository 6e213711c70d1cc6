using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>Lays out the social-network connect panel: the connect button, the login status light and the invitation line.</summary>
public static class SocialWidgetsBuilder
{
    public static readonly Color SuccessColor = new(0.3f, 0.8f, 0.4f);
    public static readonly Color FailureColor = new(0.9f, 0.3f, 0.3f);

    public static SocialNetworkConnectionHandler ConnectPanel(Transform parent, Vector2 position)
    {
        var panel = UiFactory.Rect(parent, "Social Network Connect Panel", position, new Vector2(760, 150));
        var button = UiFactory.Button(panel.Transform, "Connect", "", new Vector2(-150, 30), new Vector2(320, 80), new Color(0.23f, 0.35f, 0.7f));
        var status = UiFactory.Image(panel.Transform, "Connection Status", new Vector2(60, 30), new Vector2(56, 56), Color.White);
        var fun = UiFactory.Text(panel.Transform, "Fun Text", "", new Vector2(0, -45), new Vector2(760, 50), 26);
        fun.Color = new Color(0.8f, 0.82f, 0.9f);
        SocialNetworkConnectionHandler handler;
        using (GameObject.Construct())
        {
            handler = panel.GameObject.AddComponent<SocialNetworkConnectionHandler>();
            handler.connectButton = button;
            handler.connectButtonText = button.GetComponentInChildren<Text>();
            handler.connectionStatusImage = status;
            handler.connectionSuccessSprite = new Sprite(Texture.Solid(8, 8, SuccessColor), name: "connected");
            handler.connectionFailureSprite = new Sprite(Texture.Solid(8, 8, FailureColor), name: "not connected");
            handler.funText = fun;
        }
        button.OnClick.AddListener(handler.OnClickLoginToSocialNetwork);
        return handler;
    }
}
