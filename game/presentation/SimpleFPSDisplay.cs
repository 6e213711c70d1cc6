using System.Globalization;
using Racer.Game.Core;
using Racer.Platform.Rendering;

namespace Racer.Game.Presentation;

/// <summary>
/// The always-present frame-rate label along the bottom edge of the screen, from the smoothed unscaled frame
/// time; on for the developer settings FPS and FRAME_RATE_TEST, when the records load and whenever the setting changes.
/// </summary>
public sealed class SimpleFPSDisplay : SingletonBehaviour<SimpleFPSDisplay>, IFrameRateDisplay
{
    public const int FPS_TEXTS = 300;

    /// <summary>"FPS: 0" to "FPS: 298", then "FPS: 299+".</summary>
    public static readonly string[] FpsStringMap = BuildMap();

    public float deltaTime;

    private static string[] BuildMap()
    {
        var map = new string[FPS_TEXTS];
        for (var i = 0; i < FPS_TEXTS - 1; i++) map[i] = "FPS: " + i.ToString(CultureInfo.InvariantCulture);
        map[FPS_TEXTS - 1] = "FPS: 299+";
        return map;
    }

    protected override void AwakeSingle() => PlayerDebugConfiguration.debugInfoTypeChanged += OnDebugInfoTypeChanged;

    protected override void OnDestroy()
    {
        PlayerDebugConfiguration.debugInfoTypeChanged -= OnDebugInfoTypeChanged;
        base.OnDestroy();
    }

    private void OnDebugInfoTypeChanged(DebugInfoType type) => Enabled = PlayerDebugConfiguration.EnablesFrameRateDisplay(type);

    protected override void Update() => Step(GameTime.UnscaledDeltaTime);

    /// <summary>One frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Step(float unscaledDeltaTime) => deltaTime += (unscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>The label's text now: the rate rounded and held to 1..299.</summary>
    public string Text => FpsStringMap[deltaTime <= 0f ? FPS_TEXTS - 1 : (int)Math.Clamp(Math.Round(1.0 / deltaTime, MidpointRounding.AwayFromZero), 1, FPS_TEXTS - 1)];

    protected override void OnGui()
    {
        var h = Gui.ScreenHeight;
        var size = h / 10;
        Gui.Label(new Vector2(0f, h - size), Text, size, Color.White);
    }
}
