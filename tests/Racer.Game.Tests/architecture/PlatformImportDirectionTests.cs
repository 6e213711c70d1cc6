using System.Text.RegularExpressions;

namespace Racer.Game.Tests.Architecture;

/// <summary>
/// The platform's folders stand in their own order of docs/architecture.md: a compiled type may use its own
/// folder, folders below it and folders of the same rank; a use of a folder above it is listed there by type.
/// </summary>
public sealed partial class PlatformImportDirectionTests
{
    /// <summary>Folders whose namespace is not their name with a capital.</summary>
    private static readonly Dictionary<string, string> Namespaces = new() { ["math"] = "Mathematics" };

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    private static FolderOrder Order
    {
        get
        {
            var doc = File.ReadAllText(Path.Combine(SourceTree.Root, "docs", "architecture.md"));
            return new FolderOrder(FolderOrder.SectionOf(doc, ImportDirectionTests.PlatformHeading), "Racer.Platform",
                Namespaces.ToDictionary(n => n.Value, n => n.Key));
        }
    }

    [Fact]
    public void No_compiled_type_uses_a_folder_above_its_own()
    {
        var order = Order;
        Assert.Contains("objects", order.Ranks.Keys);
        var faults = order.Faults(typeof(Racer.Platform.Objects.GameObject).Assembly);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_file_declares_the_namespace_of_its_folder()
    {
        var platform = Path.Combine(SourceTree.Root, "platform");
        var faults = new List<string>();
        foreach (var path in Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(platform, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var slash = relative.IndexOf('/');
            var folder = slash < 0 ? "" : relative[..slash];
            var expected = folder.Length == 0 ? "Racer.Platform" : "Racer.Platform." + Namespaces.GetValueOrDefault(folder, folder);
            var ns = NamespaceLine().Match(File.ReadAllText(path));
            if (!ns.Success) faults.Add($"platform/{relative} declares no file-scoped namespace");
            else if (!(ns.Groups[1].Value + ".").StartsWith(expected + ".", StringComparison.OrdinalIgnoreCase))
                faults.Add($"platform/{relative} declares {ns.Groups[1].Value}, not {expected}: the compiled check reads a type's folder from its namespace");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
