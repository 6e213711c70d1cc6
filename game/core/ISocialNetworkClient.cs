namespace Racer.Game.Core;

/// <summary>The social-network client facility: initialization, login, the access token, graph requests and app requests. Answers arrive on the main thread.</summary>
public interface ISocialNetworkClient
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    SocialAccessToken? AccessToken { get; }

    void Init(Action onInitComplete, Action<bool> onGameShown);

    /// <summary>Logs in; the answer's error is null on success and on a login the player closed.</summary>
    void LogIn(IReadOnlyList<string> permissions, Action<SocialGraphResult> callback);

    void LogOut();

    /// <summary>A graph request; <paramref name="picture"/> asks for the picture of the path's user at that size.</summary>
    void Request(string path, SocialHttpMethod method, IReadOnlyDictionary<string, string>? form, Action<SocialGraphResult> callback, (int Width, int Height)? picture = null);

    void AppRequest(SocialAppRequest request, Action<SocialGraphResult> callback);

    /// <summary>Shares <paramref name="post"/> on the player's feed.</summary>
    void FeedShare(SocialFeedPost post, Action<SocialGraphResult> callback) => callback(SocialGraphResult.Failure("Sharing is not available."));

    /// <summary>Logs an app event with its parameters.</summary>
    void LogAppEvent(string eventName, IReadOnlyDictionary<string, string> parameters) { }

    /// <summary>A POST of a multipart form: the text fields and one file.</summary>
    void Upload(string path, IReadOnlyDictionary<string, string> form, string fileField, byte[] file, Action<SocialGraphResult> callback) =>
        callback(SocialGraphResult.Failure("Uploads are not available."));
}
