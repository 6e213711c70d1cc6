namespace Racer.Game.Core;

/// <summary>The on-screen frame-rate display as the debug configuration switches it; the frame-rate display implements it.</summary>
public interface IFrameRateDisplay
{
    /// <summary>The live frame-rate display, or null.</summary>
    static IFrameRateDisplay? Instance => SingleInstanceOf<IFrameRateDisplay>.Current;

    bool Enabled { get; set; }
}
