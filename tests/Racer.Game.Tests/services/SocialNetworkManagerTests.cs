/*
 * Runs SocialNetworkManager against a local client that keeps its whole network in one JSON file
 * inside a temporary folder. Start writes that file, makes a client for it and hands the client to
 * the manager's singleton; a test then logs in with CallSocialInit before it uses anything else.
 * Results are read from three places: the manager's own fields and static events, the client's
 * request log, and the JSON file, which the client changes on posts and deletes. Failures are set
 * up on the client, and only the retry and re-read tests need the engine clock.
 */
using System.Text.Json.Nodes;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Rendering;
using Racer.Platform.Storage;
using Racer.Platform.Timing;
using State = Racer.Game.Core.SocialNetworkManager.SocialNetworkState;

namespace Racer.Game.Tests.Services;

public sealed class SocialNetworkManagerTests : IDisposable
{
    /// <summary>
    /// Each odd entry drives an assertion: the angle brackets in "Alex&lt;b&gt;" are dropped to
    /// give "Alexb", the second friend with id 200 loses to the first, the player's own score (id
    /// 100) is left out of the scores, and r2 has no comma in its data, so no request type can be
    /// read from it.
    /// </summary>
    private const string SocialFile = """
        {
          "me": { "id": "100", "first_name": "Alex<b>" },
          "friends": [ { "id": "200", "first_name": "Sam" }, { "id": "300", "first_name": "Kim" }, { "id": "200", "first_name": "Twice" } ],
          "scores": [ { "user": { "id": "100" }, "score": 9 }, { "user": { "id": "200" }, "score": 3 } ],
          "apprequests": [
            { "id": "r1", "from": { "name": "Sam Lee", "id": "200" }, "data": "Ask_Give_Life,1,-1,N/A", "created_time": "2026-12-01T10:00:00" },
            { "id": "r2", "from": { "name": "Kim", "id": "300" }, "data": "no comma here" }
          ]
        }
        """;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The file must be written before the client is used, and the client must be set on the
    /// manager before CallSocialInit. Nothing is logged in yet when this returns, so a test can
    /// still set up failures.
    /// </summary>
    private (Engine Engine, SocialNetworkManager Social, LocalSocialNetworkClient Client) Start()
    {
        var engine = Players.Start();
        Players.Load();
        folder.Write(LocalSocialNetworkClient.FILE_NAME, SocialFile);
        var client = new LocalSocialNetworkClient(Path.Combine(folder.Path, LocalSocialNetworkClient.FILE_NAME));
        var social = SocialNetworkManager.Instance;
        social.Client = client;
        return (engine, social, client);
    }

    /// <summary>
    /// Looks for the exact text in the saved configuration, so it shows what was stored and not
    /// what the manager holds in memory. A missing key reads as an empty string and counts as
    /// false.
    /// </summary>
    private static bool StoredSocialFlag => Prefs.GetString(PlayerStatsManager.PLAYER_CONFIGURATION_KEY, "").Contains("\"usesSocialNetwork\":true", StringComparison.Ordinal);

    [Fact]
    public void A_login_reads_the_profile_the_portrait_the_friends_who_play_and_the_scores_of_the_others_and_remembers_the_choice()
    {
        var (_, social, _) = Start();
        var states = new List<State>();
        // Subscribed before the login so that both state changes are caught. No frame is run
        // afterwards: the local client answers within the call, and the assertions can follow
        // directly.
        SocialNetworkManager.socialNetworkStateChanged += states.Add;

        social.CallSocialInit();

        Assert.Equal([State.Initialised, State.LoggedIn], states);
        Assert.Equal(("100", "Alexb"), (social.SocialUserId, social.firstName));
        Assert.NotNull(social.playerPortrait);
        Assert.Equal(["200", "300"], social.friendsList.Keys.Order());
        Assert.Equal("Sam", social.friendsList["200"].first_name);
        Assert.Equal(new Dictionary<string, int> { ["200"] = 3 }, social.scores);
        // Friend 200 has the score 3 in the file, so episode 3 leads to that friend's id.
        Assert.Equal("200", social.getFriendPictureForEpisode(3));
        Assert.True(StoredSocialFlag);
    }

    [Theory]
    [InlineData(true, State.Error)]
    [InlineData(false, State.Canceled)]
    public void A_refused_or_closed_login_leaves_the_social_choice_unsaved_and_a_second_tap_logs_in(bool refused, State expected)
    {
        var (_, social, client) = Start();
        if (refused) client.LoginError = "The local social network refused the login.";
        else client.LoginCancelled = true;

        social.CallSocialInit();

        Assert.Equal(expected, social.socialNetworkState);
        Assert.False(social.isLoggedIn());
        Assert.False(GameManager.Instance.playerConfiguration!.getUsesSocialNetwork());
        Assert.False(StoredSocialFlag);

        // Both settings are cleared because either may have been set above; the second call then
        // shows that a failed login does not block a later one.
        client.LoginError = null;
        client.LoginCancelled = false;
        social.CallSocialInit();
        Assert.Equal(State.LoggedIn, social.socialNetworkState);
        Assert.True(StoredSocialFlag);
    }

    [Fact]
    public void A_failing_profile_request_is_tried_again_after_growing_pauses_until_it_answers()
    {
        var (engine, social, client) = Start();
        // The first request and two retries fail, and the third retry, the fourth request in all,
        // gets the answer.
        client.FailRequests(SocialNetworkManager.PROFILE_PATH, 3);

        social.CallSocialInit();
        int ProfileRequests() => client.RequestLog.Count(static r => r == "GET " + SocialNetworkManager.PROFILE_PATH);
        Assert.Equal(1, ProfileRequests());
        Assert.Null(social.firstName);

        // Retries 1, 2 and 4 s after each failure: at 1, 3 and 7 s.
        engine.RunSeconds(0.75, 0.25);
        // The checks fall at 0.75, 1.5, 2.75, 3.5, 6.75 and 7.5 s in total, one just before and
        // one just after each retry, so a pause that is too short or too long fails the test.
        Assert.Equal(1, ProfileRequests());
        engine.RunSeconds(0.75, 0.25);
        Assert.Equal(2, ProfileRequests());
        engine.RunSeconds(1.25, 0.25);
        Assert.Equal(2, ProfileRequests());
        engine.RunSeconds(0.75, 0.25);
        Assert.Equal(3, ProfileRequests());
        engine.RunSeconds(3.25, 0.25);
        Assert.Equal(3, ProfileRequests());
        engine.RunSeconds(0.75, 0.25);
        Assert.Equal(4, ProfileRequests());
        Assert.Equal("Alexb", social.firstName);
        Assert.Equal(0, social.PendingRetries);
    }

    [Fact]
    public void A_profile_request_that_always_fails_is_given_up_after_the_last_retry()
    {
        var (engine, social, client) = Start();
        // A count this high cannot run out during the test, so only the manager's own limit can
        // end the retries.
        client.FailRequests(SocialNetworkManager.PROFILE_PATH, int.MaxValue);
        using var log = new LogCapture();

        social.CallSocialInit();
        engine.RunSeconds(120, 0.25);

        // One more than the retry limit, because the first request is not a retry.
        Assert.Equal(SocialNetworkManager.MAX_PROFILE_RETRIES + 1, client.RequestLog.Count(static r => r == "GET " + SocialNetworkManager.PROFILE_PATH));
        Assert.Equal(0, social.PendingRetries);
        Assert.Null(social.firstName);
        // Giving up on the profile does not undo the login: the player stays logged in without a
        // name.
        Assert.Equal(State.LoggedIn, social.socialNetworkState);
        Assert.Contains(log.Lines, l => l.Contains("giving up", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" , ")]
    public void A_direct_request_without_a_recipient_is_not_sent_and_its_callback_hears_an_error(string to)
    {
        var (_, social, client) = Start();
        social.CallSocialInit();
        SocialGraphResult? heard = null;

        // The second case, " , ", holds a separator but only blanks around it, so it names nobody
        // either. The callback has to run before the call returns, since its result is read right
        // after.
        var sent = social.CallAppRequestAsDirectRequest("Title", "Message", to, SocialNetworkManager.ASK_LIFE_DATA, (r, _) => heard = r, "r1");

        Assert.False(sent);
        Assert.True(heard!.Failed);
        Assert.Empty(client.SentAppRequests);
    }

    [Fact]
    public void Received_requests_of_a_known_type_are_kept_and_one_without_a_type_is_deleted_on_the_network()
    {
        var (_, social, client) = Start();
        social.CallSocialInit();
        var counts = new List<int>();
        SocialNetworkManager.appRequestsReceived += counts.Add;

        social.getAllAppRequests();

        var request = Assert.Single(social.AppRequestDataList.Values);
        // The sender's "Sam Lee" is split into first and last name, and the data
        // "Ask_Give_Life,1,-1,N/A" into the type, two numbers and a string, in that order.
        Assert.Equal(("r1", "Sam", "Lee", "200"), (request.appRequestID, request.fromFirstName, request.fromLastName, request.fromID));
        Assert.Equal((SocialNetworkManager.RequestDataType.Ask_Give_Life, 1, -1, "N/A"), (request.dataType, request.dataNumber1, request.dataNumber2, request.dataString1));
        // The event counts the requests that were kept, so r2 is not in the number.
        Assert.Equal([1], counts);
        Assert.Contains("DELETE r2", client.RequestLog);
    }

    [Fact]
    public void A_friend_whose_portrait_failed_is_not_asked_again_in_the_run()
    {
        var (_, social, client) = Start();
        // The single failure is used up when the login loads the portraits. A second request for
        // friend 300 would succeed, so one log entry and no image prove that the manager did not
        // ask again.
        client.FailRequests("/300/picture", 1);
        social.CallSocialInit();

        social.getFriendPicture("300");

        Assert.Equal(1, client.RequestLog.Count(static r => r == "GET /300/picture"));
        Assert.False(social.friendImages.ContainsKey("300"));
        Assert.True(social.friendImages.ContainsKey("200"));
    }

    [Fact]
    public void The_life_popups_ask_the_friend_selector_with_their_request_data_and_logout_forgets_the_player()
    {
        var (_, social, client) = Start();
        social.CallSocialInit();

        Racer.Game.Ui.LifeRequestTexts.Send("SOCIAL_ASK_LIVES_TITLE", "MESSAGE_ENTRY_TITLE_EXTRA_LIFE", SocialNetworkManager.ASK_LIFE_DATA);
        var request = Assert.Single(client.SentAppRequests);
        Assert.Equal(("app_users", SocialNetworkManager.ASK_LIFE_DATA, (int?)null), (request.Filter, request.Data, request.MaxRecipients));

        social.CallSocialLogout();
        // After a logout the user id is an empty string, while the name and portrait are null;
        // code that tests for a logged-out player must not expect null for all three.
        Assert.Equal((State.LoggedOut, null, "", null), (social.socialNetworkState, social.firstName, social.SocialUserId, social.playerPortrait));
        Assert.False(StoredSocialFlag);
    }

    /// <summary>
    /// Reads the file again on each use. Keep the result in a variable for several checks of one
    /// moment, and use the property again to see later changes.
    /// </summary>
    private JsonNode Stored => JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, LocalSocialNetworkClient.FILE_NAME)))!;

    [Fact]
    public void The_sharing_calls_post_the_feed_the_app_event_the_picture_and_the_action_and_a_refused_post_is_logged_as_an_error()
    {
        var (_, social, client) = Start();
        social.CallSocialInit();

        social.CallSocialFeed();
        social.CallAppEventLogEvent();
        social.PostPicture(Texture.Solid(4, 4, Color.Red));
        // Must be ignored: the single upload expected below is the picture from the call before.
        social.PostPicture(null);
        social.publishAction();

        Assert.StartsWith("Success Response:\n", social.lastFeedResponse, StringComparison.Ordinal);
        var stored = Stored;
        Assert.Equal(("Test Title", "Test caption", "Test Description"), ((string?)stored["feed"]![0]!["title"], (string?)stored["feed"]![0]!["caption"], (string?)stored["feed"]![0]!["description"]));
        Assert.Equal(SocialNetworkManager.ACHIEVEMENT_EVENT, (string?)stored["events"]![0]!["name"]);
        var upload = Assert.Single(stored["uploads"]!.AsArray())!;
        Assert.Equal((SocialNetworkManager.PHOTOS_PATH, "image", SocialNetworkManager.PHOTO_MESSAGE), ((string?)upload["path"], (string?)upload["file"], (string?)upload["form"]!["message"]));
        Assert.True((int)upload["bytes"]! > 8);
        Assert.Contains("POST " + SocialNetworkManager.ACTION_PATH, client.RequestLog);

        client.FailRequests("feed", 1);
        social.CallSocialFeed();
        Assert.StartsWith("Error Response:\n", social.lastFeedResponse, StringComparison.Ordinal);
        // Still only the first post, because the refused one reached lastFeedResponse but was not
        // written to the file.
        Assert.Single(Stored["feed"]!.AsArray());
    }

    [Fact]
    public void Deleting_all_requests_deletes_each_on_the_network_and_reads_the_requests_again_four_seconds_later()
    {
        var (engine, social, client) = Start();
        social.CallSocialInit();
        // This first read already deletes r2, which leaves r1 as the only request for the call
        // under test.
        social.getAllAppRequests();
        int Reads() => client.RequestLog.Count(static r => r == "GET /me/apprequests");
        var counts = new List<int>();
        SocialNetworkManager.appRequestsReceived += counts.Add;

        social.deleteAllAppRequests();

        Assert.Contains("DELETE r1", client.RequestLog);
        Assert.Empty(social.AppRequestDataList);
        // Stops 0.25 s short of the four seconds, so only the earlier read is in the log; the next
        // half second passes the mark and brings the second one.
        engine.RunSeconds(3.75, 0.25);
        Assert.Equal(1, Reads());
        engine.RunSeconds(0.5, 0.25);
        Assert.Equal(2, Reads());
        // One count of 0 for the delete and the new read together.
        Assert.Equal([0], counts);
        Assert.Empty(Stored["apprequests"]!.AsArray());
    }
}
