namespace Racer.Game.Core;

/// <summary>A group of UI elements with one opacity, 0 to 1.</summary>
// Minimal: what the fades need of a canvas group, until the UI toolkit lands.
public interface IFadeableGroup
{
    float Alpha { get; set; }
}
