using System.Text.RegularExpressions;

namespace Racer.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand in the order docs/architecture.md gives: a file may use its own folder,
/// folders below it and folders of the same rank, never a folder above it, except for the uses that
/// page still lists as pointing back. The source is read for imports and qualified names (which also
/// finds a constant or a <c>nameof</c>, gone from the compiled code); the compiled types for every
/// type a signature or a method body names, however the source spelled it.
/// </summary>
public sealed partial class ImportDirectionTests
{
    private const string Contract = "multiplayer/contract";

    [GeneratedRegex(@"^- `game/([\w/.]+\.cs)` → `([\w/]+)`", RegexOptions.Multiline)]
    private static partial Regex DebtLine();

    [GeneratedRegex(@"\bRacer\.Game\.(\w+)(?:\.(\w+))?")]
    private static partial Regex GameReference();

    /// <summary>A name qualified from inside the game's namespace, without "Racer.Game." (for example <c>Bots.BotSimulationManager</c>).</summary>
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.(\w+)")]
    private static partial Regex ShortReference();

    [GeneratedRegex(@"^namespace Racer\.Game\.(\w+)(?:\.(\w+))?;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^(?:[a-z]+ )*(?:class|struct|enum|interface|record|delegate [\w<>\[\],.? ]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    internal const string PlatformHeading = "## The order of the platform's folders";

    /// <summary>docs/architecture.md up to the platform's order: the game's order and its uses that point back.</summary>
    private static string Doc
    {
        get
        {
            var doc = File.ReadAllText(Path.Combine(SourceTree.Root, "docs", "architecture.md"));
            var platform = doc.IndexOf("\n" + PlatformHeading + "\n", StringComparison.Ordinal);
            return platform < 0 ? doc : doc[..platform];
        }
    }

    private static FolderOrder Order => new(Doc, "Racer.Game", new Dictionary<string, string> { ["Multiplayer.Contract"] = Contract });

    private static string FolderOf(string relative)
    {
        if (relative.StartsWith(Contract + "/", StringComparison.Ordinal)) return Contract;
        var slash = relative.IndexOf('/');
        return slash < 0 ? "" : relative[..slash];
    }

    private static string FolderOf(Match reference) =>
        reference.Groups[1].Value == "Multiplayer" && reference.Groups[2].Value == "Contract" ? Contract : reference.Groups[1].Value.ToLowerInvariant();

    /// <summary>
    /// The names a short qualification can start with: "Bots" followed by a type of Racer.Game.Bots, "Cards"
    /// followed by "Objects" (a namespace inside it) or a type of Racer.Game.Cards; each with the folder it names.
    /// </summary>
    private static Dictionary<(string First, string Second), string> ShortNames(IReadOnlyList<(string Relative, string Text)> files)
    {
        var names = new Dictionary<(string, string), string>();
        foreach (var (_, text) in files)
        {
            if (NamespaceLine().Match(text) is not { Success: true } ns) continue;
            var top = ns.Groups[1].Value;
            var inner = ns.Groups[2].Value;
            var folder = top == "Multiplayer" && inner == "Contract" ? Contract : top.ToLowerInvariant();
            if (inner.Length > 0) names[(top, inner)] = folder;
            if (inner.Length > 0 && folder != Contract) continue;
            foreach (Match type in TopLevelType().Matches(text))
                names[inner.Length > 0 ? (inner, type.Groups[1].Value) : (top, type.Groups[1].Value)] = folder;
        }
        return names;
    }

    /// <summary>Every use of a folder from a file outside it: (file under game/, folder used).</summary>
    internal static SortedSet<(string File, string Uses)> Uses(IEnumerable<(string Relative, string Text)> source)
    {
        var files = source.ToList();
        var shortNames = ShortNames(files);
        var uses = new SortedSet<(string, string)>();
        foreach (var (file, text) in files)
        {
            var from = FolderOf(file);
            foreach (var line in text.Split('\n'))
            {
                var code = line.TrimStart();
                if (code.StartsWith("namespace ", StringComparison.Ordinal) || code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in GameReference().Matches(line))
                {
                    if (m.Groups[1].Value == "Tests") continue;
                    var to = FolderOf(m);
                    if (to != from) uses.Add((file, to));
                }
                if (code.StartsWith("using ", StringComparison.Ordinal)) continue;
                foreach (Match m in ShortReference().Matches(line))
                {
                    if (shortNames.TryGetValue((m.Groups[1].Value, m.Groups[2].Value), out var to) && to != from) uses.Add((file, to));
                }
            }
        }
        return uses;
    }

    [Fact]
    public void No_use_points_to_a_folder_above_its_own()
    {
        var doc = Doc;
        var ranks = Order.Ranks;
        Assert.Contains("core", ranks.Keys);
        var debts = DebtLine().Matches(doc).Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToHashSet();
        var files = SourceTree.GameFiles().ToList();

        var faults = new List<string>();
        foreach (var folder in files.Select(f => FolderOf(f.Relative)).Where(f => f.Length > 0).Distinct())
            if (!ranks.ContainsKey(folder)) faults.Add($"game/{folder}/ has no place in the order of docs/architecture.md");

        var backwards = new HashSet<(string, string)>();
        foreach (var (file, to) in Uses(files))
        {
            var from = FolderOf(file);
            if (from.Length == 0 || !ranks.TryGetValue(from, out var own)) continue;
            if (!ranks.TryGetValue(to, out var used))
            {
                faults.Add($"game/{file} uses Racer.Game '{to}', which has no place in the order of docs/architecture.md");
                continue;
            }
            if (used <= own) continue;
            backwards.Add((file, to));
            if (!debts.Contains((file, to)))
                faults.Add($"game/{file} ({from}, rank {own}) uses {to} (rank {used}), a folder above it: go through an interface in the lower folder");
        }
        foreach (var (file, to) in debts.Where(d => !backwards.Contains(d)))
            faults.Add($"docs/architecture.md lists game/{file} → {to}, which no longer points back: take it off the list");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_compiled_type_uses_a_folder_above_its_own()
    {
        var order = Order;
        Assert.Contains("core", order.Ranks.Keys);
        var faults = order.Faults(typeof(Racer.Game.Core.TimeManager).Assembly);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_file_declares_the_namespace_of_its_folder()
    {
        var faults = FolderOrder.NamespaceFaults("game", file => FolderOf(file) is { Length: > 0 } folder ? "Racer.Game." + folder.Replace('/', '.') : "Racer.Game");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Uses_are_found_in_imports_and_in_qualified_names_but_not_in_comments()
    {
        var uses = Uses(
        [
            ("track/Jump.cs", "using Racer.Game.Runner;\nusing Racer.Game.Multiplayer.Contract;\nnamespace Racer.Game.Track;\n// Racer.Game.Ui is not a use\nvar x = Racer.Game.Bots.BotSimulationManager.Instance;"),
            ("multiplayer/contract/Keys.cs", "namespace Racer.Game.Multiplayer.Contract;\nusing Racer.Game.Multiplayer;"),
            ("core/Deck.cs", "namespace Racer.Game.Core;\n// Ui.Popup is not a use\nvar p = Ui.Popup.Instance;\nvar o = Cards.Objects.Mine.Template;\nvar c = Cards.Count;"),
            ("ui/Popup.cs", "namespace Racer.Game.Ui;\npublic sealed class Popup : Behaviour"),
            ("cards/objects/Mine.cs", "namespace Racer.Game.Cards.Objects;\ninternal sealed class Mine"),
        ]);
        Assert.Equal(
            [("core/Deck.cs", "cards"), ("core/Deck.cs", "ui"), ("multiplayer/contract/Keys.cs", "multiplayer"),
             ("track/Jump.cs", "bots"), ("track/Jump.cs", Contract), ("track/Jump.cs", "runner")],
            uses);
    }
}
