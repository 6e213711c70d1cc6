namespace Racer.Platform.Objects;

/// <summary>What happens when a second copy of a single-instance component wakes.</summary>
public enum SecondCopy
{
    /// <summary>The first copy stays the instance; the later copy destroys its whole object.</summary>
    FirstWins,

    /// <summary>The instance moves to the copy that woke last; the earlier copy stays, no longer the instance.</summary>
    LastWins,

    /// <summary>The first copy stays the instance; the later copy destroys only its own component.</summary>
    LaterRemovesItself,

    /// <summary>The first copy stays the instance; the later copy stays where it is, unused.</summary>
    LaterIdles,
}
