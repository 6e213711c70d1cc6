namespace Racer.Platform.Storage;

/// <summary>A JSON text could not be read into a record: invalid JSON, or a value of the wrong shape at <see cref="FieldPath"/>.</summary>
public sealed class JsonRecordException(string fieldPath, string message, Exception? inner = null)
    : Exception(fieldPath.Length == 0 ? message : $"field '{fieldPath}': {message}", inner)
{
    /// <summary>Where the fault is, as in "lootBoxesOwned[2].lootBoxState"; empty for the text as a whole.</summary>
    public string FieldPath { get; } = fieldPath;
}
