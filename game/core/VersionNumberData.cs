using System.Globalization;

namespace Racer.Game.Core;

/// <summary>The game's version as the build sets it.</summary>
public struct VersionNumberData
{
    public const string VERSION_STRING_TEMPLATE = "{0}.{1}.{2}";
    public const string VERSION_STRING_TEMPLATE_WITH_POSTFIX = "{0}.{1}.{2}{3}";

    public int MajorVersion;
    public int MinorVersion;
    public int BuildNumber;
    /// <summary>A suffix such as a channel name.</summary>
    public string VersionPostfix;
    public string BuildDate;

    /// <summary>major.minor.build, as plain whole numbers.</summary>
    public readonly string GetVersionString() =>
        string.Format(CultureInfo.InvariantCulture, VERSION_STRING_TEMPLATE, MajorVersion, MinorVersion, BuildNumber);

    /// <summary>major.minor.build with the postfix appended right after the build number.</summary>
    public readonly string GetVersionWithPostFixString() =>
        string.Format(CultureInfo.InvariantCulture, VERSION_STRING_TEMPLATE_WITH_POSTFIX, MajorVersion, MinorVersion, BuildNumber, VersionPostfix ?? "");
}
