using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The title scene: the record loader (with the component that starts it), the shared popup, and the
/// start-up with its progress bar and percentage over a turning emblem.
/// </summary>
public static class TitleScene
{
    public const string MixerPath = Racer.Game.Presentation.UISoundManager.MixerPath;

    public static readonly Color BarBack = new(0.08f, 0.1f, 0.18f, 0.9f);
    public static readonly Color BarFill = new(0.98f, 0.62f, 0.16f);

    public static void Build(Scene scene, TitleSettings settings)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.13f, 0.25f);
        cam.Transform.Position = new Vector3(0f, 2.2f, -6.5f);
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 0f));

        var ground = new GameObject("Ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Shape = PrimitiveShape.Plane;
        g.Material = new Material(new Color(0.2f, 0.42f, 0.3f));

        var emblem = new GameObject("Emblem");
        emblem.Transform.Position = new Vector3(0f, 1.3f, 0f);
        emblem.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        emblem.AddComponent<MeshRenderer>().Material = new Material(BarFill);
        emblem.AddComponent<Spinner>();

        if (PlayerDataManager.Instance == null)
        {
            var loader = new GameObject("Player Data");
            loader.AddComponent<PlayerDataManager>();
            loader.AddComponent<PlayerRewardsDataManager>();
        }
        if (MultiPurposePopup.Instance == null) SharedPopupBuilder.Build();
        Racer.Game.Services.AnalyticsManager.Create();

        var canvas = UiFactory.Canvas("Title Canvas", 10);
        MenuCanvasFit.On(canvas);
        var name = UiFactory.Text(canvas.Transform, "Game Name", Application.ProductName, new Vector2(0f, 330f), new Vector2(1600f, 160f), 110f);
        name.Color = Color.White;
        name.FontStyle = FontStyle.Bold;
        var back = UiFactory.Image(canvas.Transform, "Progress Bar Back", new Vector2(0f, -330f), new Vector2(1000f, 44f), BarBack, UiSprites.Panel);
        var bar = UiFactory.Image(back.Transform, "Progress Bar", Vector2.Zero, new Vector2(984f, 30f), BarFill);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var percent = UiFactory.Text(canvas.Transform, "Progress Percentage", "0 %", new Vector2(0f, -400f), new Vector2(400f, 70f), 44f);
        percent.Color = Color.White;

        var handler = new GameObject("Title Screen").AddComponent<TitleScreenHandler>();
        handler.progressBar = bar;
        handler.progressBarPercentage = percent;
        handler.mainMixer = LoadMixerOrNull();
        handler.levelData = LevelData.LoadOrEmpty();
        handler.launchHeadless = settings.LaunchHeadless;
        handler.numberOfSimulationsToExecute = settings.NumberOfSimulationsToExecute;
    }

    /// <summary>The game's mixer, or none (logged) when its file cannot be read.</summary>
    public static AudioMixer? LoadMixerOrNull()
    {
        try
        {
            return AudioMixer.Load(MixerPath);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The mixer '{MixerPath}' could not be loaded ({e.Message}); the volumes stay as they are.");
            return null;
        }
    }
}
