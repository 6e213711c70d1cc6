/*
 * Drives one social-network session through a replaceable client. CallSocialInit leads through
 * OnInitComplete and, without a session, LoginCallback to OnLoggedIn, which starts the profile,
 * portrait, friends and score requests. Their callbacks fill the public fields and dictionaries,
 * and several then raise a static event for listeners. Friends, scores and app requests all ask
 * for portraits through getFriendPicture, which asks once per id. Delayed work shares one list,
 * run at frame start against real time. Answers are read as JSON through tolerant helpers, so
 * missing or mistyped texts become empty ones.
 */
using System.Globalization;
using System.Text.Json;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Core;

/// <summary>
/// The game's single door to the social network: initialization, the login with read permissions, the
/// player's id, first name and portrait, the friends who play with their portraits and scores, and app
/// requests sent and received. A failed profile or portrait request is tried again after a growing pause
/// (1, 2, 4, 8, 16 s), at most <see cref="MAX_PROFILE_RETRIES"/> times. The player configuration's social
/// flag is set only once a login has succeeded.
/// </summary>
public sealed class SocialNetworkManager : Singleton<SocialNetworkManager>
{
    public delegate void SocialNetworkStateChanged(SocialNetworkState newState);
    public delegate void SocialNetworkPlayerPortraitReceived();
    public delegate void SocialNetworkScoresReceived();
    public delegate void SocialNetworkFriendPortraitReceived(string userId);
    /// <summary>
    /// The count covers the received requests not yet processed, not all that are held.
    /// </summary>
    public delegate void AppRequestsReceived(int appRequestsCount);

    public enum SocialNetworkState
    {
        NotInitialised = 0,
        Initialised = 1,
        LoggedIn = 2,
        /// <summary>
        /// Set when a login ends without a session and with an error text.
        /// </summary>
        Error = 3,
        /// <summary>
        /// Set when a login ends without a session and without an error text.
        /// </summary>
        Canceled = 4,
        LoggedOut = 5,
    }

    /// <summary>
    /// ReadRequestData matches these names, case included, against the first field of a request's
    /// data, so renaming a value stops requests already sent from being recognised. Received
    /// requests that stay Unknown are deleted.
    /// </summary>
    public enum RequestDataType
    {
        Unknown = 0,
        Ask_Give_Life = 1,
        Accept_Give_Life = 2,
        Challenge = 3,
        ChallengeBeaten = 4,
    }

    /// <summary>A friend who plays.</summary>
    public sealed class FriendData
    {
        public string first_name = "";
        public bool isSelected;

        public string printFriendData() => "first_name " + first_name;
    }

    /// <summary>One received app request.</summary>
    public sealed class AppRequestData
    {
        public string appRequestID = "";
        public string fromFirstName = "";
        public string fromLastName = "";
        public string fromID = "";
        public RequestDataType dataType;
        public int dataNumber1;
        /// <summary>
        /// Stays -1 when the data has fewer than three fields; a third field that is no number
        /// gives 0 instead.
        /// </summary>
        public int dataNumber2 = -1;
        public string dataString1 = "";
        public DateTime created_time;
        /// <summary>
        /// Start of the lifetime that deleteExpiredAppRequests measures. Set it together with
        /// hasBeenProcessed: left at the earliest date, a processed request is dropped at the next
        /// check.
        /// </summary>
        public DateTime processed_time;
        public bool hasBeenProcessed;

        public string printAppRequestData() => string.Join(' ', appRequestID, fromFirstName, fromLastName, fromID, dataType, dataNumber1, dataNumber2, dataString1, created_time, processed_time, hasBeenProcessed);
    }

    /// <summary>
    /// Only the starting capacity of the collections below, not a limit; the friends query itself
    /// asks for up to 100.
    /// </summary>
    public const int NUMBER_OF_FRIENDS = 20;
    public const int PORTRAIT_SIZE = 128;
    public const int MAX_PROFILE_RETRIES = 5;
    public const float FIRST_RETRY_DELAY = 1f;
    public const string PROFILE_PATH = "/me?fields=id,first_name";
    public const string FRIENDS_PATH = "/me?fields=id,first_name,friends.limit(100).fields(first_name,id)";
    /// <summary>
    /// Follows the layout ReadRequestData expects: it reads back as type Ask_Give_Life, numbers 1
    /// and -1, text "N/A".
    /// </summary>
    public const string ASK_LIFE_DATA = "Ask_Give_Life,1,-1,N/A";
    public const string OFFER_LIFE_DATA = "Accept_Give_Life,1,-1,N/A";
    public static readonly string[] READ_PERMISSIONS = ["public_profile", "email", "user_friends"];
    /// <summary>
    /// Not among READ_PERMISSIONS; postHighScore asks for it separately when the token lacks it.
    /// </summary>
    public const string PUBLISH_PERMISSION = "publish_actions";
    public const double DELETE_ALL_REFETCH_DELAY = 4;
    public const string FEED_LINK = "https://developers.velmoor-racers.example/";
    public const string FEED_PICTURE = "https://velmoor-racers.example/share/feed.png";
    public const string ACHIEVEMENT_EVENT = "fb_mobile_achievement_unlocked";
    public const string EVENT_DESCRIPTION = "fb_description";
    public const string PHOTOS_PATH = "me/photos";
    public const string PHOTO_MESSAGE = "Racing through Velmoor! Come and race me.";
    public const string ACTION_PATH = "/me/velmoor_racers:race";
    public const string ACTION_PROFILE = "velmoor-racers";

    public SocialNetworkState socialNetworkState = SocialNetworkState.NotInitialised;
    public Action<SocialGraphResult, string>? directRequestCallback;
    public string appRequestIDToDelete = "";
    /// <summary>
    /// Null until a profile with a non-empty first name has been read, and again after a logout.
    /// </summary>
    public string? firstName;
    public string SocialUserId = "";
    public Sprite? playerPortrait;
    public readonly Dictionary<string, FriendData> friendsList = new(NUMBER_OF_FRIENDS);
    public Dictionary<string, string> profile = [];
    public readonly Dictionary<string, int> scores = new(NUMBER_OF_FRIENDS);
    public readonly Dictionary<string, Sprite> friendImages = new(NUMBER_OF_FRIENDS);
    /// <summary>
    /// Ids whose portrait was asked for and has not arrived; getFriendPicture skips them, so one
    /// friend met in several lists causes one request.
    /// </summary>
    public readonly List<string> friendImagesRequested = new(NUMBER_OF_FRIENDS);
    public readonly Dictionary<string, AppRequestData> AppRequestDataList = [];
    public TimeSpan allowedAppRequestLifetime = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Null until Client is first read or assigned; isLoggedIn looks at this field directly.
    /// </summary>
    private ISocialNetworkClient? client;
    /// <summary>
    /// Due is in real seconds since startup, so a time scale of 0 does not delay an entry. Besides
    /// the profile and portrait retries, it holds the re-read that follows deleteAllAppRequests.
    /// </summary>
    private readonly List<(double Due, Action Retry)> retries = [];
    /// <summary>
    /// The frame-start handler that runs due entries; registered by the first call of Later and
    /// then reused.
    /// </summary>
    private IDisposable? retryPump;
    /// <summary>
    /// Retries already scheduled since the last login, not requests sent; OnLoggedIn sets it back
    /// to 0.
    /// </summary>
    private int profileAttempts;
    private int pictureAttempts;

    public static event SocialNetworkStateChanged? socialNetworkStateChanged { add => _socialNetworkStateChanged.Add(value); remove => _socialNetworkStateChanged.Remove(value); }

    private static readonly EngineEvent<SocialNetworkStateChanged> _socialNetworkStateChanged = new();
    public static event SocialNetworkPlayerPortraitReceived? socialNetworkPlayerPortraitReceived { add => _socialNetworkPlayerPortraitReceived.Add(value); remove => _socialNetworkPlayerPortraitReceived.Remove(value); }

    private static readonly EngineEvent<SocialNetworkPlayerPortraitReceived> _socialNetworkPlayerPortraitReceived = new();
    public static event SocialNetworkScoresReceived? socialNetworkScoresReceived { add => _socialNetworkScoresReceived.Add(value); remove => _socialNetworkScoresReceived.Remove(value); }

    private static readonly EngineEvent<SocialNetworkScoresReceived> _socialNetworkScoresReceived = new();
    public static event SocialNetworkFriendPortraitReceived? socialNetworkFriendPortraitReceived { add => _socialNetworkFriendPortraitReceived.Add(value); remove => _socialNetworkFriendPortraitReceived.Remove(value); }

    private static readonly EngineEvent<SocialNetworkFriendPortraitReceived> _socialNetworkFriendPortraitReceived = new();
    public static event AppRequestsReceived? appRequestsReceived { add => _appRequestsReceived.Add(value); remove => _appRequestsReceived.Remove(value); }

    private static readonly EngineEvent<AppRequestsReceived> _appRequestsReceived = new();

    /// <summary>The social-network client; the local stand-in over the data folder unless one was given.</summary>
    public ISocialNetworkClient Client
    {
        // The first read creates the local client, so assign another one before CallSocialInit; a
        // client swapped in later brings its own initialization and login state.
        get => client ??= LocalSocialNetworkClient.InDataFolder();
        set => client = value;
    }

    /// <summary>
    /// Reads the field rather than Client, so asking does not create a client; without one the
    /// answer is false.
    /// </summary>
    public bool isLoggedIn() => client?.IsLoggedIn == true;

    /// <summary>
    /// Stores the state before raising the event, so a handler that reads socialNetworkState sees
    /// the new value. The event is raised even when the state is the same as before.
    /// </summary>
    public void setSocialNetworkState(SocialNetworkState state)
    {
        socialNetworkState = state;
        _socialNetworkStateChanged.Handlers?.Invoke(state);
    }

    // ---- Start and login ----

    public void CallSocialInit()
    {
        // Makes repeated calls harmless: an initialized client is only asked to log in when it has
        // no session, and with a session nothing happens.
        if (Client.IsInitialized)
        {
            if (!Client.IsLoggedIn) CallSocialLogin();
            return;
        }
        Client.Init(OnInitComplete, OnGameShown);
    }

    private void OnInitComplete()
    {
        // A login that finished earlier has already started the requests; going on would put the
        // state back to Initialised and send them again.
        if (socialNetworkState == SocialNetworkState.LoggedIn) return;
        setSocialNetworkState(SocialNetworkState.Initialised);
        if (!Client.IsLoggedIn) CallSocialLogin();
        else
        {
            // A session the client already holds needs no login dialogue, so listeners hear
            // Initialised and then LoggedIn directly after it.
            setSocialNetworkState(SocialNetworkState.LoggedIn);
            OnLoggedIn();
        }
    }

    /// <summary>
    /// Hiding the game stops scaled time and showing it sets the scale to 1; the retry list runs on
    /// real time and is not shifted.
    /// </summary>
    private static void OnGameShown(bool shown) => Engine.Current.Time.TimeScale = shown ? 1f : 0f;

    public void CallSocialLogin() => Client.LogIn(READ_PERMISSIONS, LoginCallback);

    private void LoginCallback(SocialGraphResult result)
    {
        // Success is judged by the client's session, not by the result, so an error text is looked
        // at only when there is no session.
        if (Client.IsLoggedIn)
        {
            // Saved before the state event, so handlers already find the configuration's flag set.
            RememberUse(true);
            setSocialNetworkState(SocialNetworkState.LoggedIn);
            OnLoggedIn();
            return;
        }
        if (result.Failed)
        {
            Log.Warn($"Social network: the login failed ({result.Error}).");
            setSocialNetworkState(SocialNetworkState.Error);
        }
        else setSocialNetworkState(SocialNetworkState.Canceled);
    }

    private static void RememberUse(bool uses)
    {
        // Without a loaded player configuration there is nothing to mark, and the login or logout
        // goes on.
        if (GameManager.Instance.playerConfiguration is not { } configuration) return;
        configuration.setUsesSocialNetwork(uses);
        configuration.serializePlayerConfiguration(true);
    }

    private void OnLoggedIn()
    {
        // Must come before QueryScores: ScoresCallback uses this id to leave the player's own
        // score out.
        SocialUserId = Client.AccessToken?.UserId ?? "";
        // Gives each login its full number of retries, whatever an earlier one used up.
        profileAttempts = 0;
        pictureAttempts = 0;
        RequestProfile();
        RequestPlayerPicture();
        getListOfFriendsWhoPlayTheApp();
        QueryScores();
    }

    /// <summary>
    /// A method of its own so that MyProfileCallback can hand it to RetryLater as the action to
    /// repeat.
    /// </summary>
    private void RequestProfile() => Client.Request(PROFILE_PATH, SocialHttpMethod.GET, null, MyProfileCallback);

    private void RequestPlayerPicture() => Client.Request("/me/picture", SocialHttpMethod.GET, null, MyPictureCallback, (PORTRAIT_SIZE, PORTRAIT_SIZE));

    private void MyProfileCallback(SocialGraphResult result)
    {
        if (result.Failed)
        {
            RetryLater(ref profileAttempts, RequestProfile, "profile");
            return;
        }
        // Only a failed request is retried. An answer that is no JSON object gives an empty map,
        // and firstName then becomes null.
        profile = ReadTextMap(result.RawResult);
        firstName = profile.TryGetValue("first_name", out var name) && name.Length > 0 ? UserNameText.Sanitize(name) : null;
    }

    private void MyPictureCallback(SocialGraphResult result)
    {
        // An answer without an error but also without a texture counts as a failure and is retried
        // too.
        if (result.Failed || result.Texture == null)
        {
            RetryLater(ref pictureAttempts, RequestPlayerPicture, "portrait");
            return;
        }
        playerPortrait = SpriteOf(result.Texture);
        _socialNetworkPlayerPortraitReceived.Handlers?.Invoke();
    }

    /// <summary>
    /// Queues the action for the first frame start at or after its due time; it does not run inside
    /// this call.
    /// </summary>
    private void Later(double seconds, Action action)
    {
        retries.Add((GameTime.RealtimeSinceStartupAsDouble + seconds, action));
        // Registers the handler once only; a second registration would walk the same list twice
        // per frame.
        retryPump ??= Engine.Current.AddPhaseHandler(EnginePhase.FrameStart, 0, RunDueRetries);
    }

    /// <summary>Schedules <paramref name="retry"/> after 1, 2, 4… seconds of real time; after the last allowed attempt it gives up (logged).</summary>
    private void RetryLater(ref int attempts, Action retry, string what)
    {
        // The count is of retries already scheduled: the first failure sees 0, the sixth sees 5
        // and gives up, logging 6 tries.
        if (attempts >= MAX_PROFILE_RETRIES)
        {
            Log.Warn($"Social network: the player's {what} could not be read; giving up after {attempts + 1} tries.");
            return;
        }
        // The shift doubles the pause: counts 0 to 4 give 1, 2, 4, 8 and 16 seconds, 31 in all.
        var delay = FIRST_RETRY_DELAY * (1 << attempts);
        attempts++;
        Later(delay, retry);
    }

    private void RunDueRetries()
    {
        // Read once, so the copy and the removal below pick exactly the same entries.
        var now = GameTime.RealtimeSinceStartupAsDouble;
        var due = retries.Where(r => r.Due <= now).ToList();
        if (due.Count == 0) return;
        // The due entries leave the list before they run, because a retry that fails at once calls
        // Later and adds a new entry; that one must neither disturb the loop nor be removed with
        // the old ones.
        retries.RemoveAll(r => r.Due <= now);
        foreach (var (_, retry) in due) retry();
    }

    /// <summary>Retries waiting for their time.</summary>
    public int PendingRetries => retries.Count;

    private static Sprite SpriteOf(Texture texture) => new(texture, pivot: new Vector2(0.5f, 0.5f));

    public void CallSocialLogout()
    {
        Client.LogOut();
        firstName = null;
        playerPortrait = null;
        SocialUserId = "";
        // Drops waiting profile and portrait retries, which would otherwise run without a session,
        // and also a waiting re-read of the app requests.
        retries.Clear();
        RememberUse(false);
        setSocialNetworkState(SocialNetworkState.LoggedOut);
    }

    /// <summary>
    /// The answer is ignored, so asking for this permission changes no state and does not run
    /// OnLoggedIn again.
    /// </summary>
    public void CallSocialLoginForPublish() => Client.LogIn([PUBLISH_PERMISSION], static _ => { });

    // ---- Friends and portraits ----

    public void getListOfFriendsWhoPlayTheApp() => Client.Request(FRIENDS_PATH, SocialHttpMethod.GET, null, result =>
    {
        // A failed or unreadable answer keeps the friends already known.
        if (result.Failed || Parse(result.RawResult) is not { } root) return;
        // From here the answer replaces the list, so a readable one without a friends part leaves
        // it empty.
        friendsList.Clear();
        if (!root.TryGetProperty("friends", out var friends) || !friends.TryGetProperty("data", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var entry in list.EnumerateArray())
        {
            var id = Text(entry, "id");
            // Entries without an id are skipped, and the first entry of an id wins.
            if (id.Length == 0 || friendsList.ContainsKey(id)) continue;
            getFriendPicture(id);
            friendsList[id] = new FriendData { first_name = UserNameText.Sanitize(Text(entry, "first_name")) };
        }
    });

    public void getFriendPicture(string userId)
    {
        // Callers may pass any id: an empty one, one whose portrait is held and one already asked
        // for are skipped here.
        if (string.IsNullOrEmpty(userId) || friendImages.ContainsKey(userId) || friendImagesRequested.Contains(userId)) return;
        // Noted before the request goes out, because a client may answer inside the call; the
        // callback raises the event only if it can remove the id from this list.
        friendImagesRequested.Add(userId);
        Client.Request("/" + userId + "/picture", SocialHttpMethod.GET, null, result =>
        {
            if (result.Failed || result.Texture == null) return;
            // Stored before the event, so a handler finds the portrait under the id it is given.
            friendImages[userId] = SpriteOf(result.Texture);
            if (friendImagesRequested.Remove(userId)) _socialNetworkFriendPortraitReceived.Handlers?.Invoke(userId);
        }, (PORTRAIT_SIZE, PORTRAIT_SIZE));
    }

    // ---- Scores ----

    public void QueryScores()
    {
        // The token is checked as well as the session, since the client exposes the two
        // separately.
        if (!isLoggedIn() || Client.AccessToken == null) return;
        Client.Request("/app/scores", SocialHttpMethod.GET, null, ScoresCallback);
    }

    private void ScoresCallback(SocialGraphResult result)
    {
        // Cleared before the answer is checked: unlike the friends list, the scores do not survive
        // a failed answer, and in that case no event is raised.
        scores.Clear();
        if (result.Failed || Parse(result.RawResult) is not { } root) return;
        if (root.TryGetProperty("data", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                var id = entry.TryGetProperty("user", out var user) ? Text(user, "id") : "";
                // Leaves out the player's own score; of several entries with one id the first
                // counts.
                if (id.Length == 0 || id == SocialUserId || scores.ContainsKey(id)) continue;
                scores[id] = getScoreFromEntry(entry);
                // A scorer need not be in friendsList, so the portrait is asked for here too; ids
                // already covered are skipped inside.
                getFriendPicture(id);
            }
        }
        // Also raised when a readable answer holds no list, so listeners learn that scores is now
        // empty.
        _socialNetworkScoresReceived.Handlers?.Invoke();
    }

    /// <summary>
    /// Accepts the score as a JSON number or as text: 12 and "12" both give 12, while a missing
    /// score, 12.5 or a value beyond the int range gives 0.
    /// </summary>
    public static int getScoreFromEntry(JsonElement entry)
    {
        if (!entry.TryGetProperty("score", out var score)) return 0;
        if (score.ValueKind == JsonValueKind.Number && score.TryGetInt32(out var n)) return n;
        return score.ValueKind == JsonValueKind.String && int.TryParse(score.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : 0;
    }

    /// <summary>
    /// Returns a friend's id, not a picture; use it as the key into friendImages. The score must
    /// equal the episode exactly, the first match in the dictionary is taken, and null means no
    /// friend is there.
    /// </summary>
    public string? getFriendPictureForEpisode(int episode)
    {
        foreach (var (id, score) in scores)
            if (score == episode) return id;
        return null;
    }

    public void postHighScore(int highScore)
    {
        // The token is needed besides the session, because its permissions decide whether to ask
        // for the publishing one.
        if (!isLoggedIn() || Client.AccessToken is not { } token) return;
        if (!token.Permissions.Contains(PUBLISH_PERMISSION)) CallSocialLoginForPublish();
        Client.Request("/me/scores", SocialHttpMethod.POST, new Dictionary<string, string> { ["score"] = highScore.ToString(CultureInfo.InvariantCulture) }, static _ => { });
    }

    /// <summary>
    /// Acts on the network only; the scores held here stay until the next QueryScores answer.
    /// </summary>
    public void DeleteAllScores()
    {
        if (isLoggedIn()) Client.Request("/app/scores", SocialHttpMethod.DELETE, null, static _ => { });
    }

    public void DeleteMyScores()
    {
        if (isLoggedIn()) Client.Request("/me/scores", SocialHttpMethod.DELETE, null, static _ => { });
    }

    // ---- Sharing ----

    /// <summary>The log text of the last feed answer.</summary>
    public string lastFeedResponse = "";

    /// <summary>
    /// lastFeedResponse keeps the previous text until this post's answer replaces it.
    /// </summary>
    public void CallSocialFeed() =>
        Client.FeedShare(new SocialFeedPost(FEED_LINK, "Test Title", "Test caption", "Test Description", FEED_PICTURE), result =>
        {
            lastFeedResponse = result.Failed ? "Error Response:\n" + result.Error : "Success Response:\n" + result.RawResult;
            Log.Info("Social network feed: " + lastFeedResponse);
        });

    public void CallAppEventLogEvent() =>
        Client.LogAppEvent(ACHIEVEMENT_EVENT, new Dictionary<string, string> { [EVENT_DESCRIPTION] = "Clicked 'Log AppEvent' button" });

    /// <summary>Posts this frame, once drawn, as a PNG picture with its message to the player's photos.</summary>
    public void TakeScreenshot() => ScreenCapture.CaptureScreenshotAsTexture(PostPicture);

    public void PostPicture(Texture? frame)
    {
        // Without a captured frame there is no picture to encode, so nothing is uploaded.
        if (frame == null) return;
        Client.Upload(PHOTOS_PATH, new Dictionary<string, string> { ["message"] = PHOTO_MESSAGE }, "image", frame.EncodeToPng(), static _ => { });
    }

    public void publishAction()
    {
        if (isLoggedIn()) Client.Request(ACTION_PATH, SocialHttpMethod.POST, new Dictionary<string, string> { ["profile"] = ACTION_PROFILE }, static _ => { });
    }

    public void CallSocialPublishInstall() { }

    public void PublishComplete() { }

    // ---- App requests ----

    public void CallAppRequestAsFriendSelector(string title, string message, string data, string excludeIds, string friendSelectorMax)
    {
        try
        {
            // A text that is no whole number means no maximum rather than an error.
            int? max = int.TryParse(friendSelectorMax, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : null;
            // Blanks and empty parts are dropped: "a, b,,c" excludes a, b and c.
            var excluded = string.IsNullOrEmpty(excludeIds) ? [] : excludeIds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // No recipients are passed; the filter leaves the choice to the friend selector.
            Client.AppRequest(new SocialAppRequest(message, null, "app_users", excluded, max, data, title), static _ => { });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"Social network: the app request could not be sent ({e.Message}).");
        }
    }

    /// <summary>
    /// Sends a request to the comma-separated ids of <paramref name="DirectRequestTo"/>. Without a
    /// recipient nothing is sent and the callback hears an error; it returns whether the request left.
    /// </summary>
    public bool CallAppRequestAsDirectRequest(string DirectRequestTitle, string DirectRequestMessage, string DirectRequestTo, string data, Action<SocialGraphResult, string>? mchCallback, string mchAppRequestIDToDelete)
    {
        // A null text counts as no recipient, and empty parts are dropped: "12, ,34" gives two
        // recipients.
        var to = (DirectRequestTo ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (to.Length == 0)
        {
            Log.Warn("Social network: a direct app request without a recipient was not sent.");
            // The caller's callback runs here, before the method returns; the stored callback and
            // id are left untouched.
            mchCallback?.Invoke(SocialGraphResult.Failure("\"To Comma Ids\" must be specified"), mchAppRequestIDToDelete);
            return false;
        }
        // Both fields are set before sending, because the answer handler reads them and may run
        // inside AppRequest.
        directRequestCallback = mchCallback;
        appRequestIDToDelete = mchAppRequestIDToDelete;
        Client.AppRequest(new SocialAppRequest(DirectRequestMessage, to, null, [], null, data, DirectRequestTitle),
            result => directRequestCallback?.Invoke(result, appRequestIDToDelete));
        // True says the request was handed to the client; whether it succeeded comes through the
        // callback.
        return true;
    }

    public void getAllAppRequests()
    {
        if (isLoggedIn()) Client.Request("/me/apprequests", SocialHttpMethod.GET, null, AppRequestsCallback);
    }

    private void AppRequestsCallback(SocialGraphResult result)
    {
        // A failed or unreadable answer changes nothing and raises no event.
        if (result.Failed || Parse(result.RawResult) is not { } root) return;
        if (root.TryGetProperty("data", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                var id = Text(entry, "id");
                // A request already held is not read again, which preserves its hasBeenProcessed
                // mark and processed_time.
                if (id.Length == 0 || AppRequestDataList.ContainsKey(id)) continue;
                var request = ReadAppRequest(id, entry);
                // Data that names no known type cannot be acted on, so the request is deleted on
                // the network and not kept here.
                if (request.dataType == RequestDataType.Unknown) deleteAppRequest(id);
                else AppRequestDataList[id] = request;
            }
        }
        // Counting before the expired ones are removed gives the same number, since only processed
        // requests expire.
        _appRequestsReceived.Handlers?.Invoke(AppRequestDataList.Values.Count(static r => !r.hasBeenProcessed));
        fetchAppRequestPictures();
        deleteExpiredAppRequests();
    }

    public static AppRequestData ReadAppRequest(string id, JsonElement entry)
    {
        var request = new AppRequestData { appRequestID = id };
        if (entry.TryGetProperty("from", out var from))
        {
            // At least two words are needed: "A B C" gives A and B, a single word leaves both
            // names empty.
            var words = Text(from, "name").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length >= 2)
            {
                request.fromFirstName = UserNameText.Sanitize(words[0]);
                request.fromLastName = UserNameText.Sanitize(words[1]);
            }
            request.fromID = Text(from, "id");
        }
        ReadRequestData(Text(entry, "data"), request);
        // An unreadable time leaves created_time at the earliest date.
        if (DateTime.TryParse(Text(entry, "created_time"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var created)) request.created_time = created;
        return request;
    }

    /// <summary>Reads "type,number1,number2,text" into the request; a text without a comma leaves it Unknown.</summary>
    public static void ReadRequestData(string data, AppRequestData request)
    {
        // The comma guarantees at least two parts, so words[1] below exists.
        if (!data.Contains(',')) return;
        var words = data.Split(',');
        // TryParse would also take a number as an enum value, so "3" would pass for Challenge; the
        // last test refuses it, and only the names count. "Challenge,7,-1,abc" gives Challenge, 7,
        // -1 and "abc".
        if (Enum.TryParse<RequestDataType>(words[0], false, out var type) && Enum.IsDefined(type) && !int.TryParse(words[0], out _)) request.dataType = type;
        request.dataNumber1 = Number(words[1]);
        if (words.Length > 2) request.dataNumber2 = Number(words[2]);
        // The split ends this field at the next comma, so a sent text must not contain one.
        if (words.Length > 3) request.dataString1 = words[3];
    }

    /// <summary>
    /// A text that is no whole number, or one beyond the int range, reads as 0.
    /// </summary>
    private static int Number(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Deletes every received request on the social network and here, then reads the requests again 4 s later.</summary>
    public void deleteAllAppRequests()
    {
        // Walks a copy of the keys because the body removes entries from the dictionary.
        foreach (var id in AppRequestDataList.Keys.ToList())
        {
            deleteAppRequest(id);
            AppRequestDataList.Remove(id);
        }
        // Shares the timed list with the retries, so a logout within the pause cancels the
        // re-read.
        Later(DELETE_ALL_REFETCH_DELAY, getAllAppRequests);
    }

    /// <summary>
    /// The request id alone is the path. The local entry is not touched, so a caller that holds one
    /// removes it itself.
    /// </summary>
    public void deleteAppRequest(string fullRequestID) => Client.Request(fullRequestID, SocialHttpMethod.DELETE, null, static _ => { });

    public void fetchAppRequestPictures()
    {
        // Requests without a sender id need no check here; getFriendPicture skips an empty id.
        foreach (var request in AppRequestDataList.Values.ToList()) getFriendPicture(request.fromID);
    }

    public void deleteExpiredAppRequests()
    {
        var now = TimeManager.GetCurrentTime();
        // Unprocessed requests do not expire, however old. One processed at 12:00 goes at the
        // first check from 12:05 on, with the default lifetime. Only the local entry is removed;
        // the network is not told.
        foreach (var (id, request) in AppRequestDataList.ToList())
            if (request.hasBeenProcessed && now - request.processed_time >= allowedAppRequestLifetime) AppRequestDataList.Remove(id);
    }

    // ---- Reading answers ----

    private static JsonElement? Parse(string raw)
    {
        try
        {
            // An empty answer is read as an empty object, so callers treat it as readable but
            // without data, not as a failure.
            using var doc = JsonDocument.Parse(string.IsNullOrEmpty(raw) ? "{}" : raw);
            // The clone outlives the document, which is disposed on return; an element not cloned
            // could no longer be read. A top level that is not an object, such as an array, gives
            // null.
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing property and one that is not a string both give an empty text, so an id sent as a
    /// number reads as empty and its entry is skipped.
    /// </summary>
    private static string Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static Dictionary<string, string> ReadTextMap(string raw)
    {
        var map = new Dictionary<string, string>();
        if (Parse(raw) is not { } root) return map;
        // Values that are not strings keep their raw JSON text, so true becomes "true"; if a name
        // occurs twice, the later value stays.
        foreach (var p in root.EnumerateObject())
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        return map;
    }
}
