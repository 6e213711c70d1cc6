using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Racer.Platform.Hosting;

namespace Racer.Platform.Rendering;

/// <summary>The type of a uniform declared by a shader file.</summary>
internal enum UniformType
{
    Float,
    Vec2,
    Vec3,
    Vec4,
    Int,
    Mat4,
    Sampler2D,
}

/// <summary>
/// One uniform a shader declares. Its default and the other names it answers to come from a
/// trailing comment: <c>uniform vec4 _Color; // = 1 1 1 1 | _BaseColor</c>.
/// </summary>
internal sealed record UniformDecl(
    string Name,
    int Id,
    UniformType Type,
    int ArraySize,
    Vector4 Default,
    bool DefaultBlack,
    int[] AliasIds)
{
    /// <summary>Inputs named u_... are the renderer's own per-camera values, not material inputs.</summary>
    public bool IsFrame => Name.StartsWith("u_", StringComparison.Ordinal);

    public bool IsRaylibBuiltin => Name is "mvp" or "matModel" or "matNormal" or "matView" or "matProjection" or "colDiffuse" or "texture0";
}

/// <summary>The inputs a shader's files declare, read from its GLSL source (no GPU needed).</summary>
internal sealed partial class ShaderInterface
{
    private ShaderInterface(List<UniformDecl> uniforms, string? error)
    {
        Uniforms = uniforms;
        Error = error;
    }

    public IReadOnlyList<UniformDecl> Uniforms { get; }

    /// <summary>What was wrong with the files, naming the file; null when they read.</summary>
    public string? Error { get; }

    public UniformDecl? Find(int id)
    {
        foreach (var u in Uniforms)
        {
            if (u.Id == id) return u;
            foreach (var a in u.AliasIds)
                if (a == id) return u;
        }
        return null;
    }

    public static string ShaderPath(string file) => Path.Combine(Application.ContentDirectory, "Shaders", file);

    /// <summary>
    /// A shader file's text with each <c>#include "file"</c> line replaced by that file from the same folder.
    /// Included files hold functions and the renderer's own u_ inputs: the including file declares the material inputs they read.
    /// </summary>
    public static string ReadSource(string file) => ShaderSource.Read(file, []).Text;

    public static ShaderInterface Read(params string[] files)
    {
        var list = new List<UniformDecl>();
        string? error = null;
        foreach (var file in files)
        {
            var path = ShaderPath(file);
            if (!File.Exists(path))
            {
                error ??= $"{path}: the shader file is missing.";
                continue;
            }
            try
            {
                Parse(File.ReadAllText(path), path, list);
            }
            catch (FormatException e)
            {
                error ??= e.Message;
            }
        }
        return new ShaderInterface(list, error);
    }

    internal static void Parse(string source, string fileName, List<UniformDecl> into)
    {
        var lineNumber = 0;
        foreach (var raw in source.Split('\n'))
        {
            lineNumber++;
            var m = UniformLine().Match(raw);
            if (!m.Success) continue;
            var name = m.Groups["name"].Value;
            if (into.Exists(u => u.Name == name)) continue;
            var type = m.Groups["type"].Value switch
            {
                "float" => UniformType.Float,
                "vec2" => UniformType.Vec2,
                "vec3" => UniformType.Vec3,
                "vec4" => UniformType.Vec4,
                "int" or "bool" => UniformType.Int,
                "mat4" => UniformType.Mat4,
                "sampler2D" => UniformType.Sampler2D,
                var other => throw new FormatException($"{fileName}:{lineNumber}: uniform '{name}' has the unsupported type '{other}'."),
            };
            var size = m.Groups["size"].Success ? int.Parse(m.Groups["size"].Value, CultureInfo.InvariantCulture) : 1;
            var def = type == UniformType.Sampler2D ? Vector4.One : Vector4.Zero;
            var black = false;
            var aliases = Array.Empty<int>();
            if (m.Groups["note"].Success)
            {
                var parts = m.Groups["note"].Value.Split('|');
                var values = parts[0].Trim();
                if (values.Length > 0)
                {
                    if (type == UniformType.Sampler2D) black = values == "black";
                    else def = ParseVector(values, fileName, lineNumber, name);
                }
                if (parts.Length > 1)
                {
                    aliases = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Shader.PropertyToID).ToArray();
                }
            }
            into.Add(new UniformDecl(name, Shader.PropertyToID(name), type, size, def, black, aliases));
        }
    }

    private static Vector4 ParseVector(string text, string file, int line, string name)
    {
        var items = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < items.Length && i < 4; i++)
        {
            if (!float.TryParse(items[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                throw new FormatException($"{file}:{line}: the default of '{name}' is not a number list.");
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    [GeneratedRegex(@"^\s*uniform\s+(?<type>\w+)\s+(?<name>\w+)\s*(\[(?<size>\d+)\])?\s*;\s*(//\s*=(?<note>.*))?")]
    private static partial Regex UniformLine();
}
