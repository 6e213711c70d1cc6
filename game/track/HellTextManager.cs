using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>
/// A banner with a funny text over three lines. The banners of a run share one list of text keys and show
/// them in turn, the fifth banner showing the first text again.
/// </summary>
public sealed class HellTextManager : Behaviour
{
    public TextMesh? textLine1;
    public TextMesh? textLine2;
    public TextMesh? textLine3;
    public int maximumCharactersPerLine = 18;

    // The run's shared list and turn, per engine.
    private static readonly EngineLocal<List<string>> _textList = new(static () => new List<string>(4));
    private static readonly EngineLocal<int> _textIndex = new();

    public static List<string> textList => _textList.Value!;

    public static int textIndex { get => _textIndex.Value; set => _textIndex.Value = value; }

    protected override void Awake()
    {
        assembleTexts();
        splitTextIntoThreeLines(getFunnyText());
    }

    public void assembleTexts()
    {
        var texts = textList;
        if (texts.Count > 0) return;
        texts.Add("HELL_BANNER_BINGO");
        texts.Add("HELL_BANNER_BRUNCH");
        texts.Add("HELL_BANNER_ARMS_DEALER");
        texts.Add("HELL_BANNER_BILLIONS_SERVED");
    }

    public string getFunnyText()
    {
        var texts = textList;
        if (texts.Count == 0) return "";
        var index = textIndex < texts.Count ? textIndex : 0;
        textIndex = index + 1;
        var key = texts[index];
        return LocalizationManager.Instance.getText(key);
    }

    /// <summary>
    /// Splits the text at spaces and fills three lines with whole words while each line stays within
    /// <see cref="maximumCharactersPerLine"/>; words left over are dropped and a word longer than a line stops the filling.
    /// A text of fewer than two words leaves every line empty.
    /// </summary>
    public void splitTextIntoThreeLines(string text)
    {
        var lines = SplitIntoThreeLines(text, maximumCharactersPerLine);
        if (textLine1 != null) textLine1.Text = lines[0];
        if (textLine2 != null) textLine2.Text = lines[1];
        if (textLine3 != null) textLine3.Text = lines[2];
    }

    public static string[] SplitIntoThreeLines(string text, int maximumCharactersPerLine)
    {
        var lines = new[] { "", "", "" };
        var words = text.Split(' ');
        if (words.Length < 2) return lines;
        for (var i = 0; i < words.Length - 1; i++) words[i] += " ";
        var next = 0;
        for (var line = 0; line < 3; line++)
        {
            var length = 0;
            var text1 = "";
            while (next < words.Length && length + words[next].Length <= maximumCharactersPerLine)
            {
                text1 += words[next];
                length += words[next].Length;
                next++;
            }
            lines[line] = text1;
            if (length == 0) break;
        }
        return lines;
    }
}
