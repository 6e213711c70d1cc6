/*
 * Checks how the version is formatted and how its asset is found. The file tests write the asset
 * to the expected path, to another path or not at all, start the engine fresh and point Resources
 * at the folder. They then read the version through VersionNumber.ProjectVersion or GameManager
 * and compare the captured log lines.
 */
using Racer.Game.Core;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class VersionNumberTests
{
    private const string Asset =
        "{\"$type\":\"VersionNumber\",\"_versionNumberData\":{\"MajorVersion\":2,\"MinorVersion\":0,\"BuildNumber\":15,\"VersionPostfix\":\"-rc\",\"BuildDate\":\"today\"}}";

    /// <summary>
    /// An empty postfix makes both forms equal, with no trailing separator.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 15, "-rc", "2.0.15", "2.0.15-rc")]
    [InlineData(1, 4, 230, "", "1.4.230", "1.4.230")]
    public void The_version_shows_major_minor_build_and_the_postfix_only_when_asked(int major, int minor, int build, string postfix,
        string shown, string withPostfix)
    {
        var data = new VersionNumberData { MajorVersion = major, MinorVersion = minor, BuildNumber = build, VersionPostfix = postfix };
        Assert.Equal((shown, withPostfix), (data.GetVersionString(), data.GetVersionWithPostFixString()));
    }

    [Fact]
    public void The_asset_at_its_path_is_found_once_and_cached()
    {
        using var folder = new TempFolder();
        folder.Write("BuildController/VersionNumber.json", Asset);
        Engine.StartFresh();
        Resources.UseRoot(folder.Path);
        using var log = new LogCapture();

        var first = VersionNumber.ProjectVersion;
        Assert.NotNull(first);
        Assert.Equal(("2.0.15", "-rc", "today"), (first.GetVersionString(), first.VersionPostfix, first.BuildDate));
        // With the file gone and the library's memory dropped, getting the same object again
        // proves that VersionNumber keeps it itself.
        File.Delete(Path.Combine(folder.Path, "BuildController/VersionNumber.json"));
        Resources.Library.ForgetAll();
        Assert.Same(first, VersionNumber.ProjectVersion);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_asset_elsewhere_is_used_with_a_warning()
    {
        using var folder = new TempFolder();
        folder.Write("Misplaced/Version.json", Asset);
        Engine.StartFresh();
        Resources.UseRoot(folder.Path);
        using var log = new LogCapture();

        GameManager.Instance.loadVersionNumber();

        Assert.Equal("2.0.15", GameManager.Instance.getVersionNumber());
        // The exact list shows that a misplaced asset gives one warning and nothing else, while
        // its version is still used.
        Assert.Equal(["Version number found but isn't in the right folder, please move it to data/BuildController"], log.Lines);
    }

    [Fact]
    public void No_asset_gives_zero_version_with_a_warning()
    {
        using var folder = new TempFolder();
        Engine.StartFresh();
        Resources.UseRoot(folder.Path);
        using var log = new LogCapture();

        GameManager.Instance.loadVersionNumber();

        Assert.Equal("0.0.0", GameManager.Instance.getVersionNumber());
        // The zero version is only what GameManager reports; ProjectVersion itself stays null, so
        // its readers must allow for that.
        Assert.Null(VersionNumber.ProjectVersion);
        Assert.Contains("There is no Version number in this project, please create one in a data/BuildController", log.Lines);
    }
}
