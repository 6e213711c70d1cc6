using System.Text;

namespace Racer.Game.Runner;

/// <summary>User names that come from peers: capped in length, without rich-text markup or control characters.</summary>
public static class RunnerNames
{
    public const int MAX_LENGTH = 24;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "Player";
        var b = new StringBuilder(Math.Min(name.Length, MAX_LENGTH));
        for (var i = 0; i < name.Length && b.Length < MAX_LENGTH; i++)
        {
            var c = name[i];
            if (c == '<')
            {
                // A tag goes whole; a lone bracket goes alone.
                var end = name.IndexOf('>', i + 1);
                if (end > i) i = end;
                continue;
            }
            if (c == '>' || char.IsControl(c)) continue;
            b.Append(c);
        }
        var clean = b.ToString().Trim();
        return clean.Length > 0 ? clean : "Player";
    }
}
