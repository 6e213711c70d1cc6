/*
 * Checks how text, typed JSON assets and object templates are found and loaded. ResourceTests
 * points its own library at a temp data folder, which the constructor fills anew for each test, so
 * the tests share no files or cached assets. ResourceFacadeTests goes through the static Resources
 * and Templates instead; their state belongs to the running engine, so each test there calls
 * Engine.StartFresh first.
 */
using Racer.Platform.Hosting;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Storage;

public sealed class SampleAsset
{
    public int MajorVersion;
    public int MinorVersion;
    public int BuildNumber;
    /// <summary>
    /// The version fixture leaves this field out, so the loaded asset must keep the "" set here.
    /// </summary>
    public string VersionPostfix = "";
}

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ResourceTests : IDisposable
{
    public sealed class CardTable
    {
        public List<CardRow> cards = [];
    }

    public sealed class CardRow
    {
        public string name = "";
        public int cost;
    }

    private readonly TempFolder _folder = new();
    private readonly ResourceLibrary _library;

    public ResourceTests()
    {
        _library = new ResourceLibrary(Path.Combine(_folder.Path, "data"));
        Write("Localization/GameText.csv", "key,English\r\nHELLO,Hello\r\n");
        Write("Velmoor Usernames for Bots.txt", "names\nAda\n");
        Write("BuildController/VersionNumber.json", """{"$type":"SampleAsset","MajorVersion":1,"MinorVersion":4,"BuildNumber":230}""");
        // Same type tag in another folder, so a search by type has to look beyond a single
        // directory.
        Write("Elsewhere/Other.json", """{"$type":"SampleAsset","MajorVersion":9}""");
        // Has a matching field but no $type, so FindAll must leave it out: 8 never appears in the
        // expected results.
        Write("Elsewhere/Untyped.json", """{"MajorVersion":8}""");
        // Only the second row is wrong, with a text where cost needs a number, so the error has to
        // point at index 1.
        Write("Cards/Bad.json", """{"cards":[{"name":"Freeze","cost":2},{"name":"Mine","cost":"two"}]}""");
        // The comma before the closing brace is the syntax error, and it stands on the second line
        // of the file.
        Write("Cards/Broken.json", "{\"cards\": [\n{\"name\": \"Freeze\",}\n");
    }

    public void Dispose() => _folder.Dispose();

    private void Write(string relative, string text)
    {
        // The relative path carries its extension here, while the load calls leave it out.
        var file = Path.Combine(_folder.Path, "data", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Line endings come back unchanged, and both a missing file and a path that climbs out of the
    /// folder give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Localization/GameText", "key,English\r\nHELLO,Hello\r\n")]
    [InlineData("Velmoor Usernames for Bots", "names\nAda\n")]
    [InlineData("Localization/Missing", null)]
    [InlineData("../outside", null)]
    public void Text_resources_by_path_without_extension(string path, string? expected) => Assert.Equal(expected, _library.LoadText(path));

    [Fact]
    public void A_data_asset_is_read_into_its_class_once()
    {
        var version = _library.Load<SampleAsset>("BuildController/VersionNumber");
        Assert.NotNull(version);
        Assert.Equal((1, 4, 230, ""), (version.MajorVersion, version.MinorVersion, version.BuildNumber, version.VersionPostfix));
        // The second load returns the same object, so callers share one instance, and a change
        // made by one is seen by the others.
        Assert.Same(version, _library.Load<SampleAsset>("BuildController/VersionNumber"));
        Assert.Null(_library.Load<SampleAsset>("BuildController/Missing"));
        // The file is tagged as SampleAsset, so asking for another class gives null, not a table
        // with default fields.
        Assert.Null(_library.Load<CardTable>("BuildController/VersionNumber"));

        // Drops the remembered object, so the next load builds a new one.
        _library.Forget("BuildController/VersionNumber");
        Assert.NotSame(version, _library.Load<SampleAsset>("BuildController/VersionNumber"));
    }

    [Fact]
    public void Assets_of_a_type_are_found_anywhere_by_their_type_tag()
    {
        var all = _library.FindAll<SampleAsset>();
        Assert.Equal([1, 9], all.Select(a => a.MajorVersion));
        Assert.Equal([9], _library.FindAll<SampleAsset>("Elsewhere").Select(a => a.MajorVersion));
        Assert.Empty(_library.FindAll<SampleAsset>("Nowhere"));
    }

    [Theory]
    [InlineData("Cards/Bad", "data/Cards/Bad.json: field 'cards[1].cost'")]
    [InlineData("Cards/Broken", "data/Cards/Broken.json: invalid JSON at line 2")]
    public void A_malformed_data_file_names_the_file_and_the_field(string path, string expectedStart)
    {
        var e = Assert.Throws<DataAssetException>(() => _library.Load<CardTable>(path));
        Assert.StartsWith(expectedStart, e.Message);
    }
}

[Collection(EngineCollection.Name)] // starts its engine fresh, and a fresh start's process-wide resets are not safe beside another test
public sealed class ResourceFacadeTests
{
    [Fact]
    public void The_shipped_data_folder_is_found_from_the_tests()
    {
        Engine.StartFresh();
        // Checked before loading, with the folder as the failure message, so a wrong content
        // folder is not mistaken for a loading fault.
        Assert.True(File.Exists(Path.Combine(Application.ContentDirectory, "Test", "Greeting.csv")), Application.ContentDirectory);
        Assert.Equal("key,English\nTEST_GREETING,Hello\n", Resources.LoadText("Test/Greeting"));
        Assert.Equal(15, Resources.Load<SampleAsset>("Test/Sample")?.BuildNumber);
    }

    [Fact]
    public void Templates_are_made_by_their_registered_builder_or_by_a_source()
    {
        Engine.StartFresh();
        var built = 0;
        Templates.Register("Level/Tiles/Forest/Straight", () =>
        {
            built++;
            return new GameObject("Straight");
        });
        var asked = new List<string>();
        // Records each path the source is asked for, and returns null for those it does not supply
        // so that the search can end in null.
        Templates.AddSource(path =>
        {
            asked.Add(path);
            return path.StartsWith("Props/", StringComparison.Ordinal) ? new Prefab("Prop", () => new GameObject("Prop")) : null;
        });

        var tile = Templates.Instantiate("Level/Tiles/Forest/Straight", new Vector3(0, 0, 10), Quaternion.Identity);
        Assert.NotNull(tile);
        Assert.Equal("Straight(Clone)", tile.Name);
        Assert.Equal(new Vector3(0, 0, 10), tile.Transform.Position);
        Assert.Equal(1, built);

        // Both calls must give the same template. The path appears only once in the asked list, so
        // the first answer is remembered.
        Assert.Same(Templates.Find("Props/StumbleLog"), Resources.LoadTemplate("Props/StumbleLog"));
        Assert.Null(Templates.Instantiate("Level/Tiles/Missing"));
        // The tile's path is missing from the list because its registered builder answered before
        // any source was asked.
        Assert.Equal(["Props/StumbleLog", "Level/Tiles/Missing"], asked);

        // A fresh start drops registrations, so the builder from above is no longer found.
        Engine.StartFresh();
        Assert.Null(Templates.Find("Level/Tiles/Forest/Straight"));
    }
}
