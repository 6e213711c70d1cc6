using System.Text;

namespace Racer.Game.Core;

/// <summary>
/// User names as the records keep them: at most <see cref="MAX_LENGTH"/> characters, without the
/// angle brackets of rich-text tags or control characters, trimmed. Names that arrive from peers or
/// from stored texts pass through <see cref="Sanitize"/> before they are kept.
/// </summary>
public static class UserNameText
{
    public const int MAX_LENGTH = 20;

    /// <summary>The name the profile falls back on when the localized default cannot be read.</summary>
    public const string FALLBACK_NAME = "Player";

    public static string Sanitize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MAX_LENGTH));
        foreach (var c in name.Trim())
        {
            if (c is '<' or '>' || char.IsControl(c) || char.IsSurrogate(c)) continue;
            if (sb.Length == MAX_LENGTH) break;
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>The texts the localization answers with when it cannot give a text; never a name.</summary>
    public static bool IsLookupFailure(string? text) => text is LocalizationManager.NOT_FOUND or LocalizationManager.NOT_INITIALISED;
}
