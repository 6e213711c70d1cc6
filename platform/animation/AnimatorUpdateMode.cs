namespace Racer.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale.</summary>
    Normal,
    /// <summary>Real frame time: keeps running at time scale 0 (menus while the game is paused).</summary>
    UnscaledTime,
}
