namespace Racer.Game.Runner;

/// <summary>A danger a runner cast (a fire wall): the bots never jump over their own.</summary>
public interface ICastHazard
{
    /// <summary>The object name of the runner that cast it.</summary>
    string casterName { get; }
}
