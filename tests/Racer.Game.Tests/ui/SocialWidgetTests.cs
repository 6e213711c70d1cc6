/*
 * Checks the social connect panel, the friend portraits and the friends panel against clients that
 * need no network. Start builds a connect panel over a local client for the login tests, while the
 * portrait and friends tests put together their own canvas and client. In each case the client is
 * given to SocialNetworkManager before the widgets are built, and the tests then tap buttons and
 * run frames by hand. HeldPictures keeps its picture callbacks back, so a test decides which
 * answer arrives first.
 */
using Racer.Game.Core;
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Device;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

public sealed class SocialWidgetTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Builds the shared popup only when none exists, since the offline case needs one to show its
    /// message. The single frame lets the new panel start before a test reads its texts.
    /// </summary>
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
        // The client answers as if the player had closed the login, which is the failure the panel
        // must show.
        client.LoginCancelled = true;

        panel.OnClickLoginToSocialNetwork();

        Assert.True(panel.connectionStatusImage!.GameObject.ActiveSelf);
        Assert.Same(panel.connectionFailureSprite, panel.connectionStatusImage.Sprite);
        Assert.True(panel.connectButton!.Interactable);
        // The choice to use the network is stored after a successful login alone, so a cancelled
        // one must leave it false.
        Assert.False(GameManager.Instance.playerConfiguration!.getUsesSocialNetwork());
        // 52 steps of 0.1 second go just past the five seconds for which the light is shown.
        engine.RunSeconds(5.2, 0.1);
        Assert.False(panel.connectionStatusImage.GameObject.ActiveSelf);

        // The second attempt uses the same panel, which proves that the failure left it usable.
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
        // Forced after the panel was built, so it is the tap that meets the missing connection.
        // The finally block lifts it for later tests.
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
        // The state shows that the tap stopped before the network was initialised.
        Assert.Equal(SocialNetworkManager.SocialNetworkState.NotInitialised, SocialNetworkManager.Instance.socialNetworkState);
    }

    /// <summary>A client whose picture answers wait until the test releases them.</summary>
    private sealed class HeldPictures : ISocialNetworkClient
    {
        /// <summary>
        /// Callbacks are kept by request path, such as "/200/picture"; a second request for the
        /// same path would replace the first.
        /// </summary>
        public readonly Dictionary<string, Action<SocialGraphResult>> Waiting = [];
        /// <summary>
        /// Reports itself ready and logged in, so a portrait can ask for its picture without a
        /// login step.
        /// </summary>
        public bool IsInitialized => true;
        public bool IsLoggedIn => true;
        public SocialAccessToken? AccessToken => new("me", []);
        public void Init(Action onInitComplete, Action<bool> onGameShown) => onInitComplete();
        public void LogIn(IReadOnlyList<string> permissions, Action<SocialGraphResult> callback) => callback(new(null));
        public void LogOut() { }
        /// <summary>
        /// Stores the callback and returns without calling it, which leaves the portrait waiting.
        /// The method, the form and the picture size play no part here.
        /// </summary>
        public void Request(string path, SocialHttpMethod method, IReadOnlyDictionary<string, string>? form, Action<SocialGraphResult> callback, (int Width, int Height)? picture = null) =>
            Waiting[path] = callback;
        public void AppRequest(SocialAppRequest request, Action<SocialGraphResult> callback) { }
    }

    [Fact]
    public void Two_portraits_waiting_for_different_friends_the_first_arrival_ends_the_other_wait_with_the_default_picture()
    {
        var engine = Players.Start();
        Players.Load();
        var client = new HeldPictures();
        SocialNetworkManager.Instance.Client = client;
        var canvas = UiFactory.Canvas("Test");
        var defaultPortrait = new Sprite(Texture.Solid(4, 4, Color.White), name: "default");
        // Makes a portrait with its own image and spinner but with the shared default sprite, so
        // Assert.Same can recognise the fallback by identity.
        SocialNetworkPortraitHandler Portrait(string name)
        {
            var image = UiFactory.Image(canvas.Transform, name, Vector2.Zero, new Vector2(64, 64), Color.White);
            var spinner = UiFactory.Rect(image.Transform, "Spinner", Vector2.Zero, new Vector2(16, 16));
            var p = image.GameObject.AddComponent<SocialNetworkPortraitHandler>();
            p.defaultPortrait = defaultPortrait;
            p.spinner = spinner.GameObject;
            return p;
        }
        var first = Portrait("First");
        var second = Portrait("Second");
        engine.RunFrames(1, Frame);
        // Both requests are open before an answer is given; otherwise the second portrait would
        // not yet be waiting when the first picture arrives.
        first.setPortrait("200");
        second.setPortrait("300");

        // Answers for friend 200 alone. The arrival touches both portraits: the first takes the
        // picture, and the second, waiting for 300, gives up its request and falls back to the
        // default.
        client.Waiting["/200/picture"](new SocialGraphResult(null, "", Texture.Solid(8, 8, Color.Red)));

        var firstImage = first.GetComponent<Image>()!;
        // The sprite must be the very object held in friendImages, which shows that the picture
        // was stored there and not merely displayed.
        Assert.Same(SocialNetworkManager.Instance.friendImages["200"], firstImage.Sprite);
        Assert.False(first.spinner!.ActiveSelf);
        Assert.Equal("", second.requestedPortraitID);
        Assert.Same(defaultPortrait, second.GetComponent<Image>()!.Sprite);
        Assert.True(second.spinner!.ActiveSelf);
    }

    [Fact]
    public void The_friends_panel_lists_the_friends_who_play_with_their_portraits_and_its_requests_wait_for_the_login()
    {
        var engine = Players.Start();
        Players.Load();
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, LocalSocialNetworkClient.FILE_NAME);
        // Friend 300 is written before 200, while the panel must list 200 first, so the order
        // shown is not that of the file. Here sorting by name (Ada, Kim) and by id give the same
        // result.
        File.WriteAllText(file, """{ "me": { "id": "100", "first_name": "Alex" }, "friends": [ { "id": "300", "first_name": "Kim" }, { "id": "200", "first_name": "Ada" } ] }""");
        var client = new LocalSocialNetworkClient(file);
        SocialNetworkManager.Instance.Client = client;
        var canvas = UiFactory.Canvas("Test");
        var connect = SocialWidgetsBuilder.ConnectPanel(canvas.Transform, Vector2.Zero);
        engine.RunFrames(1, Frame);
        var friends = EngineObject.FindObjectsOfType<SocialNetworkFriendsHandler>(includeInactive: true).Single();
        var content = friends.Transform.Find("Box/Friends/Viewport/Content")!;
        // Looks the button up by its place in the box, so renaming or moving it in the builder
        // breaks these tests.
        Button Named(string name) => friends.Transform.Find("Box/" + name)!.GetComponent<Button>()!;

        // Opened before the login on purpose: the list then holds a single line of text and the
        // three request buttons are off.
        SocialWidgetsBuilder.Open(friends);
        engine.RunFrames(1, Frame);
        Assert.True(friends.GameObject.ActiveSelf);
        Assert.Equal(MenuLayout.Text("SOCIAL_NOT_CONNECTED"), Assert.Single(content.Children).GetComponent<Text>()!.Value);
        Assert.Equal([false, false, false], new[] { "Invite", "Ask For Lives", "Offer Lives" }.Select(n => Named(n).Interactable));

        connect.OnClickLoginToSocialNetwork();
        // The panel is opened anew after the login and given a frame, so that the rows read next
        // are those of the connected state.
        SocialWidgetsBuilder.Open(friends);
        engine.RunFrames(1, Frame);
        Assert.Equal(["Friend 200", "Friend 300"], content.Children.Select(static c => c.GameObject.Name));
        var portrait = content.Find("Friend 200/Portrait")!.GetComponent<Image>()!;
        // The row shows the same sprite object that the manager keeps for this friend.
        Assert.Same(SocialNetworkManager.Instance.friendImages["200"], portrait.Sprite);
        Assert.Equal([true, true, true], new[] { "Invite", "Ask For Lives", "Offer Lives" }.Select(n => Named(n).Interactable));

        Named("Ask For Lives").OnClick.Invoke();
        var ask = EngineObject.FindObjectsOfType<AskForLivesManager>(includeInactive: true).Single();
        // Lets the newly opened popup run for one frame before its title is read.
        engine.RunFrames(1, Frame);
        Assert.True(ask.GameObject.ActiveSelf);
        Assert.Equal(MenuLayout.Text("POPUP_ASK_LIVES_TITLE"), ask.title!.Value);
        // Send has two effects to check: the popup closes at once, and the request is recorded by
        // the client, which is compared further down.
        ask.Transform.Find("Box/Send")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(ask.GameObject.ActiveSelf);
        Named("Offer Lives").OnClick.Invoke();
        EngineObject.FindObjectsOfType<OfferLivesManager>(includeInactive: true).Single().Transform.Find("Box/Send")!.GetComponent<Button>()!.OnClick.Invoke();
        // The client keeps the requests in the order sent, so this list also shows that each popup
        // sent its own kind of data, and just once.
        Assert.Equal([SocialNetworkManager.ASK_LIFE_DATA, SocialNetworkManager.OFFER_LIFE_DATA], client.SentAppRequests.Select(static r => r.Data));

        friends.OnClickClose();
        Assert.False(friends.GameObject.ActiveSelf);
    }
}
