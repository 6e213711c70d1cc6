namespace Racer.Game.Core;

/// <summary>
/// The version data asset, found once at "BuildController/VersionNumber" (or, with a warning, anywhere
/// among the data assets) and cached for the run.
/// </summary>
public sealed class VersionNumber
{
    public const string ResourcePath = "BuildController/VersionNumber";

    private static readonly EngineLocal<VersionNumber> _versionNumber = new();

    // Filled from the data asset.
#pragma warning disable CS0649
    [StoredField]
    private VersionNumberData _versionNumberData;
#pragma warning restore CS0649

    /// <summary>The cached asset, looked for on first use; null when the game has none.</summary>
    public static VersionNumber? ProjectVersion => _versionNumber.Value ?? ResolveInstance();

    public int MajorVersion => _versionNumberData.MajorVersion;

    public int MinorVersion => _versionNumberData.MinorVersion;

    public int BuildNumber => _versionNumberData.BuildNumber;

    public string VersionPostfix => _versionNumberData.VersionPostfix ?? "";

    public string BuildDate => _versionNumberData.BuildDate ?? "";

    public static VersionNumber? ResolveInstance()
    {
        var found = Resources.Load<VersionNumber>(ResourcePath);
        if (found != null)
        {
            _versionNumber.Value = found;
            return found;
        }
        var anywhere = Resources.FindAll<VersionNumber>();
        if (anywhere.Count == 0)
        {
            Log.Warn("There is no Version number in this project, please create one in a data/BuildController");
            return null;
        }
        _versionNumber.Value = anywhere[0];
        Log.Warn("Version number found but isn't in the right folder, please move it to data/BuildController");
        return _versionNumber.Value;
    }

    public string GetVersionString() => _versionNumberData.GetVersionString();

    /// <summary>The build sets the data; the game never does.</summary>
    public void SetData(VersionNumberData data)
    {
    }
}
