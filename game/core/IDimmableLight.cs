namespace Racer.Game.Core;

/// <summary>A light with an intensity.</summary>
// Minimal: what the fades need of a light, until the rendering facility's lights land.
public interface IDimmableLight
{
    float Intensity { get; set; }
}
