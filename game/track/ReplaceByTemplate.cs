namespace Racer.Game.Track;

/// <summary>An empty marker kept on some track objects.</summary>
public sealed class ReplaceByTemplate : Behaviour
{
}
