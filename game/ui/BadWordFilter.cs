namespace Racer.Game.Ui;

/// <summary>
/// The user-name word filter: whether a text contains a listed word (case-insensitive, anywhere in the
/// text), and a replace-all that masks each listed word with asterisks. The list is
/// data/Services/BlockedWords.txt, one word a line; lines starting with '#' are comments.
/// </summary>
public sealed class BadWordFilter
{
    public const string ResourcePath = "Services/BlockedWords";

    private readonly string[] words;

    public BadWordFilter(IEnumerable<string> words) =>
        this.words = [.. words.Select(static w => w.Trim()).Where(static w => w.Length > 0 && !w.StartsWith('#')).Distinct(StringComparer.OrdinalIgnoreCase)];

    /// <summary>The shipped list; a missing list filters nothing (logged).</summary>
    public static BadWordFilter Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text == null) Log.Warn($"data/{ResourcePath}.txt is missing; user names are not filtered for words.");
        return new BadWordFilter((text ?? "").Split('\n'));
    }

    public int Count => words.Length;

    public bool ContainsBadWord(string? text) =>
        !string.IsNullOrEmpty(text) && words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));

    public string ReplaceAll(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        foreach (var w in words)
        {
            var at = text.IndexOf(w, StringComparison.OrdinalIgnoreCase);
            while (at >= 0)
            {
                text = string.Concat(text.AsSpan(0, at), new string('*', w.Length), text.AsSpan(at + w.Length));
                at = text.IndexOf(w, at + w.Length, StringComparison.OrdinalIgnoreCase);
            }
        }
        return text;
    }
}
