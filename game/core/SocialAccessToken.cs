namespace Racer.Game.Core;

/// <summary>The logged-in player's access: the social user id and the permissions granted. The token text itself never leaves the client.</summary>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions);
