namespace Racer.Game.Tests.Architecture;

/// <summary>
/// The platform's folders stand in their own order of docs/architecture.md: a compiled type may use its own
/// folder, folders below it and folders of the same rank; a use of a folder above it is listed there by type.
/// </summary>
public sealed class PlatformImportDirectionTests
{
    /// <summary>Folders whose namespace is not their name with a capital.</summary>
    private static readonly Dictionary<string, string> Namespaces = new() { ["math"] = "Mathematics" };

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
        var faults = FolderOrder.NamespaceFaults("platform", file =>
            file.IndexOf('/', StringComparison.Ordinal) is var slash and > 0
                ? "Racer.Platform." + Namespaces.GetValueOrDefault(file[..slash], file[..slash])
                : "Racer.Platform");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
