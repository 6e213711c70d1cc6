namespace Racer.Platform.Storage;

/// <summary>
/// Keeps a public field of a record out of its JSON text; reading a text leaves it at its
/// construction value. <see cref="NonSerializedAttribute"/> has the same effect.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute;
