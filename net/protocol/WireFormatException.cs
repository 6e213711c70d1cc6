namespace Racer.Net.Protocol;

/// <summary>A message that does not parse: truncated, oversized, of an unknown kind or with a bad value.</summary>
public sealed class WireFormatException(string message) : Exception(message);
