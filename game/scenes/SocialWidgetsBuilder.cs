/*
 * Builds the social part of a screen in code and wires it to the components that run it.
 * ConnectPanel is the entry point: it makes the connect row, builds the friends panel under the
 * same parent and gives the friends button a click that calls Open. FriendsPanel in turn builds
 * the two lives popups, and all three dialogs stay hidden until a button shows them. Open refills
 * the list from SocialNetworkManager at each call, so a change in the friends shows up at the next
 * opening.
 */
using Racer.Game.Core;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// Lays out the social widgets: the connect panel (the connect button, the login status light, the player's portrait,
/// the invitation line and the friends button), the friends panel with the friends who play and their portraits, and
/// the ask-for-lives and offer-lives popups it opens.
/// </summary>
public static class SocialWidgetsBuilder
{
    public static readonly Color SuccessColor = new(0.3f, 0.8f, 0.4f);
    public static readonly Color FailureColor = new(0.9f, 0.3f, 0.3f);
    public static readonly Color BoxColor = new(0.14f, 0.17f, 0.3f, 0.98f);
    public static readonly Color SocialBlue = new(0.23f, 0.35f, 0.7f);
    public static readonly Vector2 RowSize = new(860, 96);

    /// <summary>
    /// The friends panel and its popups become children of parent, not of the connect panel, so
    /// destroying the connect panel alone leaves them behind.
    /// </summary>
    public static SocialNetworkConnectionHandler ConnectPanel(Transform parent, Vector2 position)
    {
        var panel = UiFactory.Rect(parent, "Social Network Connect Panel", position, new Vector2(760, 150));
        var button = UiFactory.Button(panel.Transform, "Connect", "", new Vector2(-150, 30), new Vector2(320, 80), SocialBlue);
        var status = UiFactory.Image(panel.Transform, "Connection Status", new Vector2(60, 30), new Vector2(56, 56), Color.White);
        Portrait(panel.Transform, "Player Portrait", new Vector2(150, 30), 80, player: true);
        var fun = UiFactory.Text(panel.Transform, "Fun Text", "", new Vector2(0, -45), new Vector2(760, 50), 26);
        fun.Color = new Color(0.8f, 0.82f, 0.9f);
        SocialNetworkConnectionHandler handler;
        // The component is added and given its references inside one Construct scope, so the
        // fields are filled by the time the scope ends. New references belong inside the braces
        // too.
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

        var friends = FriendsPanel(parent);
        MenuLayout.Button(panel.Transform, "Friends", "SOCIAL_FRIENDS_BUTTON", new Vector2(295, 30), () => Open(friends), SocialBlue, new Vector2(170, 80));
        return handler;
    }

    /// <summary>Shows the friends panel over everything of its screen, listing the friends the social network knows now.</summary>
    public static void Open(SocialNetworkFriendsHandler panel)
    {
        // The path must match the object names: Box comes from Popup and Friends from
        // FriendsPanel. If one is renamed, Find comes back empty, the refill is skipped and the
        // panel still opens, with its old rows or none.
        if (panel.GameObject.Transform.Find("Box/Friends/Viewport/Content") is { } content) FillFriends(content);
        panel.Transform.SetAsLastSibling();
        panel.GameObject.SetActive(true);
    }

    /// <summary>
    /// Measured from the centre of the 1000 by 820 box, the list covers y 280 down to -200 and the
    /// button row -225 to -315, so a taller list means moving the buttons.
    /// </summary>
    public static SocialNetworkFriendsHandler FriendsPanel(Transform parent)
    {
        var (dim, box) = Popup(parent, "Friends Panel", new Vector2(1000, 820), "SOCIAL_FRIENDS_TITLE");
        var b = box.Transform;
        var list = UiFactory.ScrollView(b, "Friends", new Vector2(0, 40), new Vector2(900, 480), new Vector2(880, 480), new Color(0.09f, 0.11f, 0.2f));
        list.Horizontal = false;
        var column = list.Content!.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.Padding = new RectOffset(left: 10, top: 10, bottom: 10);
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The content takes its height from its rows, which gives the list something to scroll:
        // five rows of 96 with four gaps of 8 and 20 of padding need 532, more than the 480 in
        // view.
        list.Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        SocialNetworkFriendsHandler handler;
        using (GameObject.Construct()) handler = dim.GameObject.AddComponent<SocialNetworkFriendsHandler>();
        var ask = LivesPopup<AskForLivesManager>(parent, "Ask For Lives Popup");
        var offer = LivesPopup<OfferLivesManager>(parent, "Offer Lives Popup");
        handler.inviteButton = MenuLayout.Button(b, "Invite", "SOCIAL_INVITE_BUTTON", new Vector2(-300, -270), Invite, SocialBlue, new Vector2(270, 90));
        handler.requestButtons =
        [
            MenuLayout.Button(b, "Ask For Lives", "SOCIAL_ASK_LIVES_BUTTON", new Vector2(0, -270), () => Show(ask), size: new Vector2(270, 90)),
            MenuLayout.Button(b, "Offer Lives", "SOCIAL_OFFER_LIVES_BUTTON", new Vector2(300, -270), () => Show(offer), size: new Vector2(270, 90)),
        ];
        Close(b, new Vector2(440, 350), handler.OnClickClose);
        dim.GameObject.SetActive(false);
        return handler;
    }

    /// <summary>One row per friend who plays: the friend's portrait (the default one with a spinner until it arrives) and first name.</summary>
    public static void FillFriends(Transform content)
    {
        // The snapshot from ToList keeps the loop independent of the child list, which destroying
        // rows may change.
        foreach (var row in content.Children.ToList()) EngineObject.Destroy(row.GameObject);
        var social = SocialNetworkManager.Instance;
        if (social.friendsList.Count == 0)
        {
            // An empty list has two causes, told apart by the login state: logged in means no
            // friends who play, otherwise there is no connection to list them from.
            var note = UiFactory.Text(content, "No Friends", MenuLayout.Text(social.isLoggedIn() ? "SOCIAL_NO_FRIENDS" : "SOCIAL_NOT_CONNECTED"), Vector2.Zero, RowSize, 32);
            note.Color = new Color(0.75f, 0.78f, 0.88f);
            return;
        }
        // Sorted by first name in the current culture. OrderBy is stable, so friends with equal
        // names keep the order in which friendsList yields them.
        foreach (var (id, friend) in social.friendsList.OrderBy(static f => f.Value.first_name, StringComparer.CurrentCulture))
        {
            var row = UiFactory.Image(content, "Friend " + id, Vector2.Zero, RowSize, new Color(0.2f, 0.24f, 0.4f), UiSprites.Panel);
            row.RaycastTarget = false;
            // From the row's centre the portrait spans x -410 to -330 and the name -290 to 410,
            // inside the row's ±430. The id is set once Portrait has returned, when the handler
            // already holds its default picture and spinner.
            Portrait(row.Transform, "Portrait", new Vector2(-370, 0), 80, player: false).setPortrait(id);
            var name = UiFactory.Text(row.Transform, "Name", friend.first_name, new Vector2(60, 0), new Vector2(700, 80), 36, TextAnchor.MiddleLeft);
            name.Color = Color.White;
        }
    }

    /// <summary>A portrait image of the player or of a friend, with its waiting spinner.</summary>
    public static SocialNetworkPortraitHandler Portrait(Transform parent, string name, Vector2 position, float size, bool player, int episodeNumber = 0)
    {
        var none = new Sprite(Texture.Solid(8, 8, new Color(0.45f, 0.48f, 0.6f)), name: "no portrait");
        var image = UiFactory.Image(parent, name, position, new Vector2(size, size), Color.White, none);
        image.RaycastTarget = false;
        var spinner = UiFactory.Image(image.Transform, "Spinner", Vector2.Zero, new Vector2(size * 0.45f, size * 0.45f), new Color(1f, 1f, 1f, 0.8f), UiSprites.Panel);
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<UISpinner>();
        spinner.GameObject.SetActive(false);
        SocialNetworkPortraitHandler portrait;
        using (GameObject.Construct())
        {
            portrait = image.GameObject.AddComponent<SocialNetworkPortraitHandler>();
            portrait.defaultPortrait = none;
            portrait.spinner = spinner.GameObject;
            portrait.isPlayerPortrait = player;
            portrait.episodeNumber = episodeNumber;
        }
        return portrait;
    }

    /// <summary>
    /// T decides the wiring: the two managers name their label fields differently, so the switch
    /// maps the same three texts onto each. Any other type would compile but get neither labels nor
    /// a send action, just a popup that closes.
    /// </summary>
    private static T LivesPopup<T>(Transform parent, string name) where T : Behaviour, new()
    {
        var (dim, box) = Popup(parent, name, new Vector2(820, 520), null);
        var b = box.Transform;
        var title = UiFactory.Text(b, "Title", "", new Vector2(0, 180), new Vector2(760, 80), 48);
        title.Color = MenuLayout.TitleColor;
        var content = UiFactory.Text(b, "Content", "", new Vector2(0, 40), new Vector2(740, 160), 36);
        content.Color = Color.White;
        T popup;
        using (GameObject.Construct()) popup = dim.GameObject.AddComponent<T>();
        var send = UiFactory.Button(b, "Send", "", new Vector2(0, -160), new Vector2(380, 100), MenuLayout.ButtonColor);
        var label = send.GetComponentInChildren<Text>();
        switch (popup)
        {
            case AskForLivesManager a:
                (a.title, a.contentText, a.askFriendsButtonText) = (title, content, label);
                send.OnClick.AddListener(a.showSocialNetworkAskLives);
                break;
            case OfferLivesManager o:
                (o.title, o.contentText, o.buttonText) = (title, content, label);
                send.OnClick.AddListener(o.showSocialNetworkOfferLives);
                break;
        }
        // Added after the manager's own listener, so that the request comes first and the hiding
        // second.
        send.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        Close(b, new Vector2(360, 210), () => dim.GameObject.SetActive(false));
        dim.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Open has moved the friends panel to the end of its siblings, so without the same move here
    /// the popup would appear behind it.
    /// </summary>
    private static void Show(Behaviour popup)
    {
        popup.Transform.SetAsLastSibling();
        popup.GameObject.SetActive(true);
    }

    /// <summary>
    /// Returns the dimmer still active; callers add their content and then hide it. A null titleKey
    /// makes no title, for popups that bring their own. The title sits 60 below the box's top edge,
    /// at y 350 for a height of 820.
    /// </summary>
    private static (Image Dim, Image Box) Popup(Transform parent, string name, Vector2 size, string? titleKey)
    {
        var dim = UiFactory.Image(parent, name, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.65f));
        dim.RectTransform.Stretch();
        var box = UiFactory.Image(dim.Transform, "Box", Vector2.Zero, size, BoxColor, UiSprites.Panel);
        box.Type = ImageType.Sliced;
        if (titleKey != null)
        {
            var title = UiFactory.Text(box.Transform, "Title", MenuLayout.Text(titleKey), new Vector2(0, size.Y / 2 - 60), new Vector2(size.X - 160, 80), 48);
            title.Color = MenuLayout.TitleColor;
        }
        return (dim, box);
    }

    private static void Close(Transform box, Vector2 position, Action onClick) =>
        BackKeyTarget.On(MenuLayout.Button(box, "Close", "STORE_CLOSE", position, onClick, MenuLayout.BackColor, new Vector2(150, 70)).GameObject);

    /// <summary>
    /// The texts are looked up at the click, so they follow the language in force at that moment.
    /// </summary>
    private static void Invite()
    {
        var l = LocalizationManager.Instance;
        SocialNetworkManager.Instance.CallAppRequestAsFriendSelector(l.getText("SOCIAL_INVITE_TITLE"), l.getText("SOCIAL_INVITE_MESSAGE"), "", "", "");
    }
}
