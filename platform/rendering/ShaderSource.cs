using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Racer.Platform.Rendering;

/// <summary>
/// A shader file's text as the GPU compiles it: includes pasted in and defines added, with the file and
/// line every compiled line came from, so a compiler's message can name the line a developer edits.
/// </summary>
internal sealed partial class ShaderSource
{
    private readonly List<(string File, int Line)> _origins;

    private ShaderSource(string text, List<(string File, int Line)> origins)
    {
        Text = text;
        _origins = origins;
    }

    public string Text { get; }

    /// <summary>
    /// Reads <paramref name="file"/> from data/Shaders, each <c>#include "file"</c> line replaced by that file,
    /// and <paramref name="defines"/> after the first (version) line. A missing file throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static ShaderSource Read(string file, IReadOnlyList<string> defines)
    {
        var path = ShaderInterface.ShaderPath(file);
        if (!File.Exists(path)) throw new InvalidDataException($"{path}: the shader file is missing.");
        var text = new StringBuilder();
        var origins = new List<(string, int)>();
        var lines = File.ReadAllText(path).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var include = IncludeLine().Match(line);
            if (include.Success)
            {
                var included = ShaderInterface.ShaderPath(include.Groups["file"].Value);
                if (!File.Exists(included)) throw new InvalidDataException($"{path}:{i + 1}: the included file {included} is missing.");
                var inner = File.ReadAllText(included).Split('\n');
                for (var j = 0; j < inner.Length; j++) Add(text, origins, inner[j].TrimEnd('\r'), included, j + 1);
            }
            else Add(text, origins, line, path, i + 1);
            if (i == 0)
                foreach (var d in defines) Add(text, origins, $"#define {d}", path, 1);
        }
        return new ShaderSource(text.ToString(), origins);
    }

    /// <summary>A source given as text (the built-in fallback), its lines counted from 1 under <paramref name="name"/>.</summary>
    public static ShaderSource FromText(string text, string name)
    {
        var origins = new List<(string, int)>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) origins.Add((name, i + 1));
        return new ShaderSource(text, origins);
    }

    /// <summary>The file and line of compiled line <paramref name="line"/> (from 1), or null outside the source.</summary>
    public (string File, int Line)? Origin(int line) => line >= 1 && line <= _origins.Count ? _origins[line - 1] : null;

    /// <summary>
    /// A compiler's message with its "0:LINE(COL)" or "0(LINE)" references rewritten as "file:line";
    /// null when the message names no line of this source.
    /// </summary>
    public string? MapMessage(string message)
    {
        var mapped = false;
        var text = CompilerLine().Replace(message, m =>
        {
            var line = int.Parse(m.Groups["line"].Value, CultureInfo.InvariantCulture);
            if (Origin(line) is not { } o) return m.Value;
            mapped = true;
            return $"{o.File}:{o.Line}";
        });
        return mapped ? text : null;
    }

    private static void Add(StringBuilder text, List<(string, int)> origins, string line, string file, int number)
    {
        text.Append(line).Append('\n');
        origins.Add((file, number));
    }

    [GeneratedRegex(@"^[ \t]*#include[ \t]+""(?<file>[^""]+)""[ \t]*$")]
    private static partial Regex IncludeLine();

    // Mesa writes "0:12(3):", NVIDIA "0(12) :".
    [GeneratedRegex(@"\b\d+(:(?<line>\d+)\(\d+\)|\((?<line>\d+)\))")]
    private static partial Regex CompilerLine();
}
