/*
 * Turns the text of a track data file into typed values through read-only views of single JSON
 * values. Parse makes the root node; Get, Require, Properties and Items step down to nodes that
 * carry on the file, the place and the measures. The As methods convert a node's own value and
 * throw a DataAssetException when it does not fit. The named readers such as Float and Int join
 * Get with an As method and give the fallback for an absent member. Formulas are worked out only
 * on reading, so WithVariables has to come before the read it should affect.
 */
using System.Globalization;
using System.Text.Json;
using Racer.Platform.Rendering;

namespace Racer.Game.Track.Building;

/// <summary>
/// A value of a track data file (a map, a tile template, a palette) with its place in the file, so every
/// fault names the file and the field. Numbers may be formulas over the measures in <see cref="Variables"/>.
/// </summary>
internal readonly struct DataNode
{
    // The path is put together only when asked for (a fault, a seed): most values are read and never named.
    private readonly string _parentPath;
    /// <summary>
    /// Set for a member of an object, with _index at -1; a list item has null here and its index
    /// instead. With neither, as at the root, the path is _parentPath alone.
    /// </summary>
    private readonly string? _member;
    private readonly int _index;

    public DataNode(string file, string path, JsonElement element, IReadOnlyDictionary<string, float> variables)
        : this(file, path, null, -1, element, variables)
    {
    }

    private DataNode(string file, string parentPath, string? member, int index, JsonElement element, IReadOnlyDictionary<string, float> variables)
    {
        File = file;
        _parentPath = parentPath;
        _member = member;
        _index = index;
        Element = element;
        Variables = variables;
    }

    public string File { get; }

    /// <summary>Where the value stands in the file ("tiles[3].elements[0].pos").</summary>
    public string Path =>
        _member != null ? (_parentPath.Length == 0 ? _member : $"{_parentPath}.{_member}")
        : _index >= 0 ? $"{_parentPath}[{_index}]"
        : _parentPath;

    public JsonElement Element { get; }

    public IReadOnlyDictionary<string, float> Variables { get; }

    public JsonValueKind Kind => Element.ValueKind;

    public bool IsObject => Kind == JsonValueKind.Object;

    /// <summary>
    /// Under this empty set a formula of plain numbers still works, but one that uses a name is a
    /// fault.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> NoVariables = new Dictionary<string, float>();

    /// <summary>The file's text parsed, or a fault naming the file.</summary>
    public static DataNode Parse(string file, string text)
    {
        try
        {
            // The clone is needed because the document is disposed on return, and its elements
            // cannot be read after that.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new DataNode(file, "", doc.RootElement.Clone(), NoVariables);
        }
        catch (JsonException e)
        {
            throw new DataAssetException(file, "", $"invalid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", e);
        }
    }

    /// <summary>
    /// Keeps the element and its place. Nodes taken from the copy get the new measures; nodes taken
    /// earlier keep the ones they had.
    /// </summary>
    public DataNode WithVariables(IReadOnlyDictionary<string, float> variables) => new(File, _parentPath, _member, _index, Element, variables);

    public DataAssetException Fault(string message) => new(File, Path, message);

    /// <summary>
    /// Names a member that may not exist, so Require can say where the missing value belongs: "pos"
    /// under "tiles[3]" gives "tiles[3].pos".
    /// </summary>
    private string Child(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    private DataNode Member(string name, JsonElement value) => new(File, Path, name, -1, value, Variables);

    public bool Has(string name) => IsObject && Element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// A member written as null counts as absent, and a node that is no object has no members, so
    /// neither case is a fault here. Callers that need the value use Require.
    /// </summary>
    public DataNode? Get(string name) =>
        IsObject && Element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? Member(name, v) : null;

    public DataNode Require(string name) => Get(name) ?? throw new DataAssetException(File, Child(name), "the value is missing");

    /// <summary>
    /// Unlike Get, this also hands out members whose value is null, in file order; a node that is
    /// no object gives an empty sequence.
    /// </summary>
    public IEnumerable<(string Name, DataNode Value)> Properties()
    {
        if (!IsObject) yield break;
        foreach (var p in Element.EnumerateObject()) yield return (p.Name, Member(p.Name, p.Value));
    }

    // Lists of values are plain arrays: the framework's lists and queries of this struct would be compiled at start.
    public static readonly DataNode[] None = new DataNode[0];

    public DataNode[] Items()
    {
        if (Kind != JsonValueKind.Array) throw Fault("a list [ ... ] is expected");
        var items = new DataNode[Element.GetArrayLength()];
        // Joined once here and shared by all the items, which then add only their own index when
        // asked for a path.
        var path = Path;
        var i = 0;
        foreach (var item in Element.EnumerateArray())
        {
            items[i] = new DataNode(File, path, null, i, item, Variables);
            i++;
        }
        return items;
    }

    /// <summary>
    /// An absent list reads as empty, but a member that is present and not a list is still a fault.
    /// </summary>
    public DataNode[] ItemsOf(string name) => Get(name) is { } list ? list.Items() : None;

    /// <summary>Each of <paramref name="nodes"/> with the measures <paramref name="variables"/>.</summary>
    public static DataNode[] WithVariables(DataNode[] nodes, IReadOnlyDictionary<string, float> variables)
    {
        var result = new DataNode[nodes.Length];
        for (var i = 0; i < nodes.Length; i++) result[i] = nodes[i].WithVariables(variables);
        return result;
    }

    /// <summary>The texts of a list of texts.</summary>
    public List<string> Texts()
    {
        var items = Items();
        var texts = new List<string>(items.Length);
        foreach (var item in items) texts.Add(item.AsString());
        return texts;
    }

    /// <summary>
    /// A text is taken as a formula: "L/2 - 3" with L = 40 gives 17.
    /// </summary>
    public float AsFloat()
    {
        switch (Kind)
        {
            case JsonValueKind.Number:
                return Element.GetSingle();
            case JsonValueKind.String:
                try
                {
                    return Expr.Evaluate(Element.GetString()!, Variables);
                }
                catch (FormatException e)
                {
                    // Expr knows only the formula, so its error is thrown again with the file and
                    // field added.
                    throw Fault(e.Message);
                }
            default:
                throw Fault("a number is expected");
        }
    }

    /// <summary>
    /// Goes through AsFloat so that formulas work here too: "L/2" gives 20 for L = 40, but is a
    /// fault for L = 41, where it comes to 20.5.
    /// </summary>
    public int AsInt()
    {
        var f = AsFloat();
        if (f != MathF.Round(f, MidpointRounding.ToEven)) throw Fault($"{f.ToString(CultureInfo.InvariantCulture)} is not a whole number");
        return (int)f;
    }

    public bool AsBool() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fault("true or false is expected"),
    };

    public string AsString() => Kind == JsonValueKind.String ? Element.GetString()! : throw Fault("a text is expected");

    public Vector3 AsVector3()
    {
        if (Kind != JsonValueKind.Array) throw Fault("a list [ ... ] is expected");
        if (Element.GetArrayLength() != 3) throw Fault("three numbers [x, y, z] are expected");
        return new Vector3(Coordinate(0), Coordinate(1), Coordinate(2));
    }

    private float Coordinate(int i)
    {
        var e = Element[i];
        // A plain number is read without making a node. Anything else gets one, so formulas see
        // the measures and a fault names the coordinate, as in "pos[1]".
        return e.ValueKind == JsonValueKind.Number ? e.GetSingle() : new DataNode(File, Path, null, i, e, Variables).AsFloat();
    }

    // The untyped enum calls: the typed ones are compiled at start for every enum a file names.
    public T AsEnum<T>() where T : struct, System.Enum
    {
        var type = typeof(T);
        // TryParse also accepts digits in a text, even for a value the enum lacks, so IsDefined
        // has to confirm the result. Names must match in case.
        if (Kind == JsonValueKind.String && System.Enum.TryParse(type, Element.GetString(), ignoreCase: false, out var named) && System.Enum.IsDefined(type, named)) return (T)named;
        if (Kind == JsonValueKind.Number && Element.TryGetInt32(out var n) && System.Enum.IsDefined(type, n)) return (T)System.Enum.ToObject(type, n);
        throw Fault($"'{Element}' is not a {type.Name} (one of {string.Join(", ", System.Enum.GetNames(type))})");
    }

    public Color AsColor() => Color.TryParseHex(AsString(), out var c) ? c : throw Fault($"'{Element}' is not a colour like #RRGGBB");

    public float Float(string name, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (Get(name) is not { } n) return fallback;
        var v = n.AsFloat();
        // NaN compares false with both limits, and infinity passes the default ones, so finiteness
        // is tested separately. The limits themselves are allowed; the fallback returned above is
        // not checked against them.
        if (!float.IsFinite(v) || v < min || v > max) throw n.Fault($"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Get(name) is not { } n) return fallback;
        var v = n.AsInt();
        if (v < min || v > max) throw n.Fault($"{v} is outside {min} to {max}");
        return v;
    }

    public bool Bool(string name, bool fallback) => Get(name) is { } n ? n.AsBool() : fallback;

    public string String(string name, string fallback) => Get(name) is { } n ? n.AsString() : fallback;

    public Vector3 Vector(string name, Vector3 fallback) => Get(name) is { } n ? n.AsVector3() : fallback;

    /// <summary>
    /// This method's name hides the framework type inside the struct, which is why that type is
    /// written System.Enum throughout.
    /// </summary>
    public T Enum<T>(string name, T fallback) where T : struct, System.Enum => Get(name) is { } n ? n.AsEnum<T>() : fallback;

    public override string ToString() => $"{File}: {Path}";
}
