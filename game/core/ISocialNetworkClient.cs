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
}
