namespace Racer.Game.Core;

/// <summary>A post shared on the player's feed: a link with its title, caption, description and picture address.</summary>
public sealed record SocialFeedPost(string Link, string Title, string Caption, string Description, string Picture);
