using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>The menus' side of the screen effects: a colour fog left on by a race or a story level goes off here.</summary>
public sealed class MainMenuPostProcessingManager : Behaviour
{
    public ColorFogFeature? colorFog;

    protected override void Awake()
    {
        if (colorFog == null)
            foreach (var f in RenderSystem.Current.Features)
                if (f is ColorFogFeature fog) colorFog = fog;
        if (colorFog != null) colorFog.Settings.IsActive = false;
    }
}
