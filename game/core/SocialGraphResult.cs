using Racer.Platform.Rendering;

namespace Racer.Game.Core;

/// <summary>The answer to a social-network request: an error text, or the raw JSON and, for pictures, a texture.</summary>
public sealed record SocialGraphResult(string? Error, string RawResult = "", Texture? Texture = null)
{
    public static SocialGraphResult Failure(string error) => new(error);

    public bool Failed => !string.IsNullOrEmpty(Error);
}
