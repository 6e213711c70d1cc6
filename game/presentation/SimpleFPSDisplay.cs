using System.Globalization;
using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>The always-present frame-rate label; the record loader switches it on for the developer settings that ask for it.</summary>
// Minimal: a plain label of the smoothed rate, until the frame-rate tools land with the developer tools.
public sealed class SimpleFPSDisplay : SingletonBehaviour<SimpleFPSDisplay>
{
    private float smoothed;

    protected override void Update()
    {
        var dt = GameTime.UnscaledDeltaTime;
        if (dt > 0f) smoothed = smoothed <= 0f ? 1f / dt : smoothed + (1f / dt - smoothed) * 0.1f;
    }

    protected override void OnGui() =>
        Gui.Label(new Vector2(8f, 8f), string.Create(CultureInfo.InvariantCulture, $"FPS {smoothed:0}"), 20f, Color.Yellow);
}
