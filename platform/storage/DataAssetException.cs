namespace Racer.Platform.Storage;

/// <summary>A shipped data file is malformed; the message names the file and the field.</summary>
public sealed class DataAssetException(string file, string fieldPath, string message, Exception? inner = null)
    : Exception(fieldPath.Length == 0 ? $"{file}: {message}" : $"{file}: field '{fieldPath}': {message}", inner)
{
    public string File { get; } = file;

    public string FieldPath { get; } = fieldPath;
}
