using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>Draws the hero camera once when the scene starts: its picture stays in the texture the screen shows.</summary>
public sealed class RenderHeroToUI : Behaviour
{
    public Camera? heroCamera;

    protected override void Start() => heroCamera?.Render();
}
