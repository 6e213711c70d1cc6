using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Racer.Game.Tests.Architecture;

/// <summary>
/// One folder order of docs/architecture.md: the rank table of a section and its listed uses that point back,
/// checked against the types of a compiled assembly. A type's folder is its namespace's second part below the
/// assembly's root namespace (<c>Racer.Game.Multiplayer.Contract</c> is <c>multiplayer/contract</c>); the root
/// namespace itself is <c>root</c> and stands above every folder.
/// </summary>
internal sealed partial class FolderOrder
{
    public const string Root = "root";

    [GeneratedRegex(@"^\|\s*(\d+)\s*\|\s*((?:`[\w/]+`(?:,\s*)?)+)\s*\|", RegexOptions.Multiline)]
    private static partial Regex RankRow();

    [GeneratedRegex(@"^- `(Racer\.[\w.]+)` → `([\w/]+)`", RegexOptions.Multiline)]
    private static partial Regex TypeDebtLine();

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    private readonly string _rootNamespace;
    private readonly IReadOnlyDictionary<string, string> _folderNames;

    public FolderOrder(string section, string rootNamespace, IReadOnlyDictionary<string, string>? folderNames = null)
    {
        Section = section;
        _rootNamespace = rootNamespace;
        _folderNames = folderNames ?? new Dictionary<string, string>();
        foreach (Match row in RankRow().Matches(section))
            foreach (Match folder in Regex.Matches(row.Groups[2].Value, @"`([\w/]+)`"))
                Ranks[folder.Groups[1].Value] = int.Parse(row.Groups[1].Value, CultureInfo.InvariantCulture);
        Debts = TypeDebtLine().Matches(section).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToHashSet();
    }

    public string Section { get; }

    public Dictionary<string, int> Ranks { get; } = new(StringComparer.Ordinal);

    /// <summary>The listed (type, folder above it) uses that point back.</summary>
    public HashSet<(string Type, string Folder)> Debts { get; }

    /// <summary>The text of docs/architecture.md from a heading to the next heading of its level.</summary>
    public static string SectionOf(string doc, string heading)
    {
        var start = doc.IndexOf("\n" + heading + "\n", StringComparison.Ordinal);
        if (start < 0) throw new InvalidOperationException($"docs/architecture.md has no heading '{heading}'");
        var level = heading[..(heading.IndexOf(' ', StringComparison.Ordinal) + 1)];
        var end = doc.IndexOf("\n" + level, start + heading.Length + 1, StringComparison.Ordinal);
        return end < 0 ? doc[start..] : doc[start..end];
    }

    /// <summary>The folder of a type of the assembly, or null for a type outside the root namespace.</summary>
    public string? FolderOf(Type type)
    {
        var ns = type.Namespace;
        if (ns == _rootNamespace) return Root;
        if (ns == null || !ns.StartsWith(_rootNamespace + ".", StringComparison.Ordinal)) return null;
        var parts = ns[(_rootNamespace.Length + 1)..].Split('.');
        if (parts.Length > 1 && _folderNames.TryGetValue(parts[0] + "." + parts[1], out var inner)) return inner;
        return _folderNames.TryGetValue(parts[0], out var named) ? named : parts[0].ToLowerInvariant();
    }

    private int RankOf(string folder) => folder == Root ? int.MaxValue : Ranks[folder];

    /// <summary>Every fault of the assembly against this order: folders without a rank, uses that point back and are not listed, listed uses that no longer do.</summary>
    public List<string> Faults(Assembly assembly)
    {
        var faults = new List<string>();
        var types = assembly.GetTypes().Select(CompiledUses.Outermost).Distinct().ToList();
        foreach (var folder in types.Select(FolderOf).OfType<string>().Distinct().Order(StringComparer.Ordinal))
            if (folder != Root && !Ranks.ContainsKey(folder)) faults.Add($"{folder}/ has no place in the order of docs/architecture.md");
        if (faults.Count > 0) return faults;

        var backwards = new SortedDictionary<(string Type, string Folder), SortedSet<string>>();
        foreach (var (user, used) in CompiledUses.Of(assembly, t => FolderOf(t) != null))
        {
            var from = FolderOf(user)!;
            var to = FolderOf(used)!;
            if (from == Root || from == to || RankOf(to) <= RankOf(from)) continue;
            var key = (user.FullName!, to);
            if (!backwards.TryGetValue(key, out var names)) backwards[key] = names = new(StringComparer.Ordinal);
            names.Add(used.Name);
        }
        foreach (var ((type, folder), names) in backwards)
            if (!Debts.Contains((type, folder)))
                faults.Add($"{type} ({FolderOf(assembly.GetType(type)!)}, rank {Ranks[FolderOf(assembly.GetType(type)!)!]}) uses {folder} ({string.Join(", ", names)}), a folder above it: go through an interface in the lower folder");
        foreach (var (type, folder) in Debts.Where(d => !backwards.ContainsKey(d)))
            faults.Add($"docs/architecture.md lists {type} → {folder}, which no longer points back: take it off the list");
        return faults;
    }

    /// <summary>
    /// Every file of a project folder whose namespace is not the one its folder gives (<paramref name="expectedOf"/>
    /// of its path; a file in the project folder itself may declare none): the compiled check reads a type's folder
    /// from its namespace.
    /// </summary>
    public static List<string> NamespaceFaults(string project, Func<string, string> expectedOf)
    {
        var faults = new List<string>();
        foreach (var (file, text) in SourceTree.Files(project))
        {
            var expected = expectedOf(file);
            var ns = NamespaceLine().Match(text);
            if (!ns.Success)
            {
                if (file.Contains('/', StringComparison.Ordinal)) faults.Add($"{project}/{file} declares no file-scoped namespace");
            }
            else if (!(ns.Groups[1].Value + ".").StartsWith(expected + ".", StringComparison.OrdinalIgnoreCase))
                faults.Add($"{project}/{file} declares {ns.Groups[1].Value}, not {expected}: the compiled check reads a type's folder from its namespace");
        }
        return faults;
    }
}
