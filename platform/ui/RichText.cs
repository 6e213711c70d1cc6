/*
 * Turns a tagged string into a list of runs with one style each. Parse walks the text once,
 * gathering characters in a buffer; its local function Apply reads a tag and changes the style
 * state, and Flush turns the buffer into a run under the style in force. That state is local to a
 * call, so calls do not affect one another. Strip runs the same parser and joins the texts, which
 * keeps the two in agreement on what counts as a tag.
 */
using System.Globalization;
using System.Text;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// The rich-text tags of our texts: &lt;b&gt;, &lt;color=#RRGGBB&gt; or #RRGGBBAA (or a colour name),
/// &lt;size=N&gt; (pixels) or N% (of the text's size), &lt;sub&gt;, &lt;sprite=N&gt; (an inline picture
/// of the text's sprite sheet: 0 the coin, 1 the gem), each closed by its end tag, and &lt;br&gt;.
/// &lt;i&gt; and &lt;u&gt; are accepted and ignored. Anything else in angle brackets stays as text.
/// </summary>
public static class RichText
{
    public const float SubScale = 0.6f;

    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["cyan"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["orange"] = new Color(1f, 0.5f, 0f),
    };

    public static List<TextRun> Parse(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        if (!rich)
        {
            if (text.Length > 0) runs.Add(new TextRun(text));
            return runs;
        }
        var sb = new StringBuilder();
        var bold = 0;
        var sub = 0;
        var colors = new Stack<Color>();
        // Each entry is the full size in force, not a step to combine, so closing a tag just pops
        // back to the outer one.
        var sizes = new Stack<(float? Abs, float Scale)>();

        // Must run before a style change, or text already gathered would take the new style; an
        // empty buffer adds no run.
        void Flush()
        {
            if (sb.Length == 0) return;
            var size = sizes.Count > 0 ? sizes.Peek() : (null, 1f);
            runs.Add(new TextRun(sb.ToString(), bold > 0, colors.Count > 0 ? colors.Peek() : null, size.Abs, size.Scale, sub > 0));
            sb.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '<')
            {
                sb.Append(c);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            // A '<' with no '>' ahead, or with another '<' before that, is kept as text, so a lone
            // less-than sign does not swallow a tag after it.
            if (close < 0 || nextOpen >= 0 && nextOpen < close)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1).Trim();
            if (!Apply(tag))
            {
                // A refused tag yields just its '<' here; the loop then reads the rest as ordinary
                // characters.
                sb.Append(c);
                i++;
                continue;
            }
            i = close + 1;
        }
        Flush();
        return runs;

        bool Apply(string tag)
        {
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                // Counters let bold and sub nest, and the floor of 0 keeps a stray end tag from
                // cancelling a later start tag.
                case "b": Flush(); bold++; return true;
                case "/b": Flush(); bold = Math.Max(0, bold - 1); return true;
                case "sub": Flush(); sub++; return true;
                case "/sub": Flush(); sub = Math.Max(0, sub - 1); return true;
                case "/color": Flush(); if (colors.Count > 0) colors.Pop(); return true;
                case "/size": Flush(); if (sizes.Count > 0) sizes.Pop(); return true;
                case "i" or "/i" or "u" or "/u": return true;
                case "br": sb.Append('\n'); return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[6..]);
                Color col;
                // Refusal comes before Flush and Push, so a bad value leaves the style alone and
                // the tag shows as text.
                if (!(v.StartsWith('#') && Color.TryParseHex(v, out col)) && !Names.TryGetValue(v, out col)) return false;
                Flush();
                colors.Push(col);
                return true;
            }
            if (lower.StartsWith("size=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[5..]);
                var percent = v.EndsWith('%');
                if (percent) v = v[..^1];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
                Flush();
                var outer = sizes.Count > 0 ? sizes.Peek() : (null, 1f);
                // A percentage multiplies the outer scale, so 50% inside 200% gives 1; a plain
                // number sets the pixels and resets the scale to 1.
                sizes.Push(percent ? (outer.Abs, outer.Scale * n / 100f) : (n, 1f));
                return true;
            }
            if (lower.StartsWith("sprite", StringComparison.Ordinal))
            {
                var v = lower[6..].Trim();
                if (v.StartsWith("index=", StringComparison.Ordinal)) v = v[6..];
                else if (v.StartsWith('=')) v = v[1..];
                else if (v.StartsWith("name=", StringComparison.Ordinal))
                {
                    v = Unquote(v[5..]) switch { "coin" => "0", "gem" => "1", _ => "" };
                }
                else return false;
                // NumberStyles.None takes digits only, so a signed number such as -1 makes the tag
                // stay as text.
                if (!int.TryParse(Unquote(v), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
                Flush();
                var size = sizes.Count > 0 ? sizes.Peek() : (null, 1f);
                runs.Add(new TextRun("", bold > 0, colors.Count > 0 ? colors.Peek() : null, size.Abs, size.Scale, sub > 0, index));
                return true;
            }
            return false;
        }
    }

    /// <summary>The text without any tag we understand (for names from other players, logs).</summary>
    public static string Strip(string text)
    {
        // Sprite runs drop out, while a br tag leaves its line break in the result.
        var sb = new StringBuilder();
        foreach (var r in Parse(text))
            if (!r.IsSprite) sb.Append(r.Text);
        return sb.ToString();
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // The length test keeps a lone quote from counting as both ends of a pair.
        return v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
    }
}
