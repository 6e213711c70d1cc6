namespace Racer.Game.Track;

/// <summary>Marks a dead-end volume at a corner (tagged "deadEnd"); the runner reads which way it turns.</summary>
#pragma warning disable IDE1006 // the game's own name for it
public sealed class deadEnd : Behaviour
#pragma warning restore IDE1006
{
    public DeadEndType deadEndType = DeadEndType.None;
}
