namespace Racer.Game.Core;

/// <summary>An app request to send: fixed recipients, or a friend selector with a filter, excluded ids and a maximum.</summary>
public sealed record SocialAppRequest(
    string Message,
    IReadOnlyList<string>? To,
    string? Filter,
    IReadOnlyList<string> ExcludeIds,
    int? MaxRecipients,
    string Data,
    string Title);
