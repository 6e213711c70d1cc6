namespace Racer.Platform.Storage;

/// <summary>Stores a private or protected field of a record in its JSON text, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredFieldAttribute : Attribute;
