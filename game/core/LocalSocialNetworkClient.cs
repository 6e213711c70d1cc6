/*
 * Serves the social-network calls from one JSON object, read once by the constructor and changed
 * in memory, then rewritten whole by Write. Request runs the injected-failure test, then the login
 * test, and only then lets Answer choose a reply by method and path. Every callback runs before
 * the call that received it returns. The token, the logs and the failure counts live in memory
 * only and start empty with a new client.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>
/// The local stand-in of the social network, over "social.json" in the data folder: the player ("me":
/// id and first name), the friends who play, the scores and the received app requests. Sent requests,
/// posted scores and deletions are written back. Without the file the player is a local account with
/// no friends. Failures can be injected: a refused or closed login, and failing requests by path.
/// </summary>
public sealed class LocalSocialNetworkClient : ISocialNetworkClient
{
    public const string FILE_NAME = "social.json";
    public const string LOCAL_USER_ID = "local-player";

    private readonly string? path;
    private readonly JsonObject data;
    /// <summary>
    /// Failures left by exact path; Fails counts an entry down to 0 and leaves it there.
    /// </summary>
    private readonly Dictionary<string, int> failures = [];

    public LocalSocialNetworkClient(string? path)
    {
        this.path = path;
        data = Read(path);
    }

    public static LocalSocialNetworkClient InDataFolder() => new(ServiceFolder.FileOf(FILE_NAME));

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Derived from the token, so the two cannot disagree.
    /// </summary>
    public bool IsLoggedIn => AccessToken != null;

    public SocialAccessToken? AccessToken { get; private set; }

    /// <summary>When set, a login answers with this error.</summary>
    public string? LoginError { get; set; }

    /// <summary>When set, a login answers as if the player closed the social network's screen.</summary>
    public bool LoginCancelled { get; set; }

    public List<SocialAppRequest> SentAppRequests { get; } = [];

    /// <summary>
    /// Request and Upload calls as "GET /app/scores", refused ones included; app requests and feed
    /// posts are not logged here.
    /// </summary>
    public List<string> RequestLog { get; } = [];

    /// <summary>The next <paramref name="times"/> requests of exactly <paramref name="requestPath"/> fail ("apprequest" for app requests).</summary>
    public void FailRequests(string requestPath, int times) => failures[requestPath] = times;

    private static JsonObject Read(string? path)
    {
        if (path == null || !File.Exists(path)) return [];
        try
        {
            // A root that is not an object, JSON null included, throws here so that the catch
            // below treats it like malformed text.
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path}: the local social network cannot be read ({e.Message}); a local account without friends is used.");
            return [];
        }
    }

    private void Write()
    {
        // Without a path the changes last only as long as this client.
        if (path == null) return;
        try
        {
            File.WriteAllText(path, data.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The error stops here: the change stays in memory and the caller still reports
            // success.
            Log.Warn($"{path}: the local social network cannot be written ({e.Message}).");
        }
    }

    /// <summary>
    /// The fallback is a new object on each read and is not attached to the data, so it never
    /// reaches the file.
    /// </summary>
    private JsonObject Me => data["me"] as JsonObject ?? new JsonObject { ["id"] = LOCAL_USER_ID, ["first_name"] = "" };

    private string MyId => Me["id"]?.GetValue<string>() ?? LOCAL_USER_ID;

    /// <summary>
    /// A missing list, or a value that is not an array, is replaced by an empty array attached to
    /// the data. Callers can therefore add to the result and have the next Write store it.
    /// </summary>
    private JsonArray List(string name) => data[name] as JsonArray ?? (JsonArray)(data[name] = new JsonArray());

    public void Init(Action onInitComplete, Action<bool> onGameShown)
    {
        // Set before the callback, which may already read it; onGameShown is never called.
        IsInitialized = true;
        onInitComplete();
    }

    public void LogIn(IReadOnlyList<string> permissions, Action<SocialGraphResult> callback)
    {
        // The error is tested first, so it wins when both login switches are set; neither switch
        // resets itself.
        if (LoginError is { } error)
        {
            callback(SocialGraphResult.Failure(error));
            return;
        }
        if (LoginCancelled)
        {
            // The error is null and the token is left as it was, so only the JSON text or
            // IsLoggedIn tells this from a successful login.
            callback(new SocialGraphResult(null, "{\"cancelled\":true}"));
            return;
        }
        // A further login adds to the permissions already held: "a" followed by "b" gives both.
        // After LogOut the set starts empty again.
        var granted = new HashSet<string>(AccessToken?.Permissions ?? []);
        granted.UnionWith(permissions);
        AccessToken = new SocialAccessToken(MyId, [.. granted]);
        callback(new SocialGraphResult(null, "{}"));
    }

    public void LogOut() => AccessToken = null;

    private bool Fails(string requestPath)
    {
        // With 2 failures set, two calls return true (leaving 1, then 0) and the third returns
        // false.
        if (!failures.TryGetValue(requestPath, out var left) || left <= 0) return false;
        failures[requestPath] = left - 1;
        return true;
    }

    public void Request(string requestPath, SocialHttpMethod method, IReadOnlyDictionary<string, string>? form, Action<SocialGraphResult> callback, (int Width, int Height)? picture = null)
    {
        RequestLog.Add($"{method} {requestPath}");
        // Tested before the login, so a request made while logged out also uses up one injected
        // failure.
        if (Fails(requestPath))
        {
            callback(SocialGraphResult.Failure("The local social network refused the request."));
            return;
        }
        if (!IsLoggedIn)
        {
            callback(SocialGraphResult.Failure("Not logged in."));
            return;
        }
        callback(Answer(requestPath, method, form, picture));
    }

    private SocialGraphResult Answer(string requestPath, SocialHttpMethod method, IReadOnlyDictionary<string, string>? form, (int Width, int Height)? picture)
    {
        if (picture is { } size)
        {
            // The first path segment names the user: "/me/picture" gives "me", replaced by the
            // player's id so that both spellings get the same colour. The method is not looked at
            // for pictures.
            var id = requestPath.Trim('/').Split('/')[0];
            return new SocialGraphResult(null, "", Texture.Solid(size.Width, size.Height, PortraitColor(id == "me" ? MyId : id)));
        }
        switch (method, requestPath)
        {
            case (SocialHttpMethod.GET, "/me?fields=id,first_name"):
                // A JSON node can have only one parent, so stored nodes are cloned before they go
                // into an answer.
                return Json(new JsonObject { ["id"] = MyId, ["first_name"] = Me["first_name"]?.DeepClone() });
            case (SocialHttpMethod.GET, _) when requestPath.StartsWith("/me?fields=id,first_name,friends", StringComparison.Ordinal):
                return Json(new JsonObject
                {
                    ["id"] = MyId,
                    ["first_name"] = Me["first_name"]?.DeepClone(),
                    ["friends"] = new JsonObject { ["data"] = new JsonArray([.. List("friends").Take(100).Select(static f => f?.DeepClone())]) },
                });
            case (SocialHttpMethod.GET, "/app/scores"):
                return Json(new JsonObject { ["data"] = List("scores").DeepClone() });
            case (SocialHttpMethod.GET, "/me/apprequests"):
                return Json(new JsonObject { ["data"] = List("apprequests").DeepClone() });
            case (SocialHttpMethod.POST, "/me/scores"):
                // A missing form, a missing score or text that is no integer counts as 0.
                var score = int.TryParse(form?.GetValueOrDefault("score"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
                // Removing the old entry first keeps one score per player; a lower new score
                // replaces a higher one.
                RemoveWhere(List("scores"), e => e?["user"]?["id"]?.GetValue<string>() == MyId);
                List("scores").Add(new JsonObject { ["user"] = new JsonObject { ["id"] = MyId }, ["score"] = score });
                Write();
                return Json(new JsonObject { ["success"] = true });
            case (SocialHttpMethod.DELETE, "/app/scores"):
                List("scores").Clear();
                Write();
                return Json(new JsonObject { ["success"] = true });
            case (SocialHttpMethod.DELETE, "/me/scores"):
                RemoveWhere(List("scores"), e => e?["user"]?["id"]?.GetValue<string>() == MyId);
                Write();
                return Json(new JsonObject { ["success"] = true });
            // Must stay below the two score deletions, since it takes any other path as an app
            // request id: "/123" removes request "123". An unknown id removes nothing and still
            // succeeds.
            case (SocialHttpMethod.DELETE, _):
                var requestId = requestPath.Trim('/');
                RemoveWhere(List("apprequests"), e => e?["id"]?.GetValue<string>() == requestId);
                Write();
                return Json(new JsonObject { ["success"] = true });
            default:
                // An unmatched request gets an empty object, not an error.
                return Json([]);
        }
    }

    private static void RemoveWhere(JsonArray array, Func<JsonNode?, bool> match)
    {
        // Runs backwards because RemoveAt shifts the later elements down, which a forward loop
        // would skip over.
        for (var i = array.Count - 1; i >= 0; i--)
            if (match(array[i])) array.RemoveAt(i);
    }

    private static SocialGraphResult Json(JsonObject o) => new(null, o.ToJsonString());

    /// <summary>A stand-in portrait: a colour of the user id.</summary>
    public static Color PortraitColor(string id)
    {
        var h = (uint)StableHash.Of(id);
        // Each of the three low bytes gives one channel: 0 becomes 0.35 and 255 becomes 0.85, so
        // no channel reaches black or full brightness.
        return new Color(0.35f + (h & 0xFF) / 510f, 0.35f + ((h >> 8) & 0xFF) / 510f, 0.35f + ((h >> 16) & 0xFF) / 510f);
    }

    public void AppRequest(SocialAppRequest request, Action<SocialGraphResult> callback)
    {
        // Recorded before the failure test, so refused requests are listed too.
        SentAppRequests.Add(request);
        if (Fails("apprequest"))
        {
            callback(SocialGraphResult.Failure("The local social network refused the request."));
            return;
        }
        // An explicit recipient list is used as it is; the exclusions and the maximum apply only
        // to the friends list. Except also drops repeated ids: friends a, a, b, c without b and
        // with a maximum of 2 give a, c.
        var recipients = request.To ?? [.. List("friends").Select(static f => f?["id"]?.GetValue<string>() ?? "").Where(static id => id.Length > 0)
            .Except(request.ExcludeIds).Take(request.MaxRecipients ?? int.MaxValue)];
        var sent = List("sent");
        // Goes to "sent", not to the "apprequests" list that "/me/apprequests" answers from.
        sent.Add(new JsonObject { ["title"] = request.Title, ["data"] = request.Data, ["to"] = new JsonArray([.. recipients.Select(static r => (JsonNode?)JsonValue.Create(r))]) });
        Write();
        // The id is the new length of "sent", "1" for the first; entries are only added there, so
        // the number keeps rising. The recipient nodes are built again because the stored ones
        // already have a parent.
        callback(Json(new JsonObject { ["request"] = sent.Count.ToString(CultureInfo.InvariantCulture), ["to"] = new JsonArray([.. recipients.Select(static r => (JsonNode?)JsonValue.Create(r))]) }));
    }

    public void FeedShare(SocialFeedPost post, Action<SocialGraphResult> callback)
    {
        // The login is tested first here, so a post made while logged out does not use up an
        // injected failure.
        if (!IsLoggedIn || Fails("feed"))
        {
            callback(SocialGraphResult.Failure(IsLoggedIn ? "The local social network refused the post." : "Not logged in."));
            return;
        }
        var feed = List("feed");
        feed.Add(new JsonObject { ["link"] = post.Link, ["title"] = post.Title, ["caption"] = post.Caption, ["description"] = post.Description, ["picture"] = post.Picture });
        Write();
        callback(Json(new JsonObject { ["id"] = $"{MyId}_{feed.Count.ToString(CultureInfo.InvariantCulture)}" }));
    }

    public void LogAppEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        var fields = new JsonObject();
        foreach (var (key, value) in parameters) fields[key] = value;
        // Events are stored without a login and without consulting the injected failures.
        List("events").Add(new JsonObject { ["name"] = eventName, ["parameters"] = fields });
        Write();
    }

    public void Upload(string requestPath, IReadOnlyDictionary<string, string> form, string fileField, byte[] file, Action<SocialGraphResult> callback)
    {
        RequestLog.Add($"POST {requestPath}");
        if (!IsLoggedIn || Fails(requestPath))
        {
            callback(SocialGraphResult.Failure(IsLoggedIn ? "The local social network refused the upload." : "Not logged in."));
            return;
        }
        var fields = new JsonObject();
        foreach (var (key, value) in form) fields[key] = value;
        var uploads = List("uploads");
        // Only the file's length is kept, not its content: a 3-byte file is stored as "bytes": 3.
        uploads.Add(new JsonObject { ["path"] = requestPath, ["form"] = fields, ["file"] = fileField, ["bytes"] = file.Length });
        Write();
        callback(Json(new JsonObject { ["id"] = uploads.Count.ToString(CultureInfo.InvariantCulture) }));
    }
}
