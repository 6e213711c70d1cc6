namespace Racer.Game.Track;

/// <summary>Marks a component of a folder above the track that a map or tile file may still add by its class name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TrackDataComponentAttribute : Attribute;
