using System.Text;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// Lines and glyph positions of a text: runs are broken at line feeds and, when a width is given,
/// at the last space that fits (a word longer than the line breaks where it must). Positions are
/// measured from the block's top-left corner: x to the right within the line, baselines downwards.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Glyph> _glyphs = [];
    private readonly List<Line> _lines = [];
    private readonly List<Glyph> _items = [];

    public IReadOnlyList<Glyph> Glyphs => _glyphs;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>True when a word had to be split because it is wider than the line.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>A placed character or inline sprite; <see cref="Baseline"/> is measured down from the block's top.</summary>
    public readonly record struct Glyph(int Codepoint, bool Bold, float Size, float X, float Baseline, float Advance, Color? Color, int Sprite, bool Sub);

    public readonly record struct Line(int First, int Count, float Width, float Top, float Height);

    /// <summary>Glyphs' share of the line height above the baseline for sprites.</summary>
    public const float SpriteHeight = 0.9f;

    public void Build(IReadOnlyList<TextRun> runs, TextFont font, float size, float maxWidth, float lineSpacing = 1f)
    {
        _glyphs.Clear();
        _lines.Clear();
        BrokeWord = false;
        var items = _items;
        items.Clear();
        foreach (var run in runs)
        {
            var s = run.SizeFor(size);
            if (run.IsSprite)
            {
                var adv = s * SpriteHeight + s * 0.08f;
                items.Add(new Glyph(-1, run.Bold, s, 0, 0, adv, run.Color, run.Sprite, run.Sub));
                continue;
            }
            var face = font.Face(run.Bold);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                var adv = cp == '\n' ? 0f : face.Advance(cp == '\t' ? ' ' : cp, s) * (cp == '\t' ? 4 : 1);
                items.Add(new Glyph(cp, run.Bold, s, 0, 0, adv, run.Color, -1, run.Sub));
            }
        }

        var wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        var lineStart = 0;
        var top = 0f;
        var i = 0;
        var x = 0f;
        var lastSpace = -1;
        while (i <= items.Count)
        {
            var end = i == items.Count;
            if (!end && items[i].Codepoint == '\n')
            {
                EmitLine(items, lineStart, i, font, size, lineSpacing, ref top);
                i++;
                lineStart = i;
                x = 0;
                lastSpace = -1;
                continue;
            }
            if (end)
            {
                EmitLine(items, lineStart, i, font, size, lineSpacing, ref top);
                break;
            }
            var g = items[i];
            if (wrap && i > lineStart && g.Codepoint != ' ' && x + g.Advance > maxWidth + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    EmitLine(items, lineStart, lastSpace, font, size, lineSpacing, ref top);
                    i = lastSpace + 1;
                }
                else
                {
                    BrokeWord = true;
                    EmitLine(items, lineStart, i, font, size, lineSpacing, ref top);
                }
                lineStart = i;
                x = 0;
                lastSpace = -1;
                continue;
            }
            if (g.Codepoint == ' ') lastSpace = i;
            x += g.Advance;
            i++;
        }
        Height = top;
        var w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        Width = w;
    }

    private void EmitLine(List<Glyph> items, int from, int to, TextFont font, float size, float lineSpacing, ref float top)
    {
        var height = 0f;
        var ascent = 0f;
        for (var k = from; k < to; k++)
        {
            var g = items[k];
            var gs = g.Sub ? g.Size / RichText.SubScale : g.Size;
            height = MathF.Max(height, gs);
            ascent = MathF.Max(ascent, gs * font.Face(g.Bold).AscentRatio);
        }
        if (height == 0f)
        {
            height = size;
            ascent = size * font.Regular.AscentRatio;
        }
        var baseline = top + ascent;
        var first = _glyphs.Count;
        var x = 0f;
        var width = 0f;
        for (var k = from; k < to; k++)
        {
            var g = items[k];
            var drop = g.Sub ? g.Size / RichText.SubScale * 0.18f : 0f;
            _glyphs.Add(g with { X = x, Baseline = baseline + drop });
            x += g.Advance;
            if (g.Codepoint != ' ') width = x;
        }
        _lines.Add(new Line(first, _glyphs.Count - first, width, top, height * lineSpacing));
        top += height * lineSpacing;
    }

    /// <summary>The text of the laid-out glyphs, lines joined by line feeds (tests, debugging).</summary>
    public string LineText(int line)
    {
        var l = _lines[line];
        var sb = new StringBuilder();
        for (var k = l.First; k < l.First + l.Count; k++)
        {
            var g = _glyphs[k];
            if (g.Sprite >= 0) sb.Append($"[{g.Sprite}]");
            else sb.Append(char.ConvertFromUtf32(g.Codepoint));
        }
        return sb.ToString();
    }
}
