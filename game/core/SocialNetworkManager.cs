namespace Racer.Game.Core;

/// <summary>The social-network client.</summary>
// Minimal: it only counts the start-up requests, until the social network lands with the online services.
public sealed class SocialNetworkManager : Singleton<SocialNetworkManager>
{
    public int initialisationRequests;

    /// <summary>Initialises the kit, or starts the login when it is initialised and the player is logged out.</summary>
    public void CallSocialInit() => initialisationRequests++;
}
