/*
 * Builds the title screen in code: a camera looking at a turning emblem with a dancing figure
 * beside it, and over them a canvas with the name, progress bar, loading tip and version. Build is
 * the entry point and calls private helpers for the ribbon, figure and tip. The handler it creates
 * receives the bar, percentage text, mixer, level data and launch settings, so the pieces it is
 * given are made first. The ribbon's clip is computed pixel by pixel, and a coroutine starts it a
 * frame later.
 */
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Game.Ui;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;
using Racer.Platform.Video;

namespace Racer.Game.Scenes;

/// <summary>
/// The title scene: the record loader (with the component that starts it), the shared popup, and the
/// start-up with its progress bar and percentage over a turning emblem.
/// </summary>
public static class TitleScene
{
    /// <summary>
    /// Takes its value from the sound manager's constant, so both name the same mixer file.
    /// </summary>
    public const string MixerPath = Racer.Game.Presentation.UISoundManager.MixerPath;

    public static readonly Color BarBack = new(0.08f, 0.1f, 0.18f, 0.9f);
    public static readonly Color BarFill = new(0.98f, 0.62f, 0.16f);

    public static void Build(Scene scene, TitleSettings settings)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.13f, 0.25f);
        cam.Transform.Position = new Vector3(0f, 2.2f, -6.5f);
        // Aims after the position is set, since the direction depends on it: from height 2.2 down
        // to 1.2 over a distance of 6.5.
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

        Mascot(new Vector3(2.3f, 0f, 0.4f));

        // Created only when no instance exists, so building the title again while one is alive
        // does not add a second. The rewards manager shares the object and this check, so it is
        // added only together with the data manager.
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
        // Added before the name, which has the same centre (0, 330), so that later siblings draw
        // over it.
        Ribbon(canvas.Transform);
        var name = UiFactory.Text(canvas.Transform, "Game Name", Application.ProductName, new Vector2(0f, 330f), new Vector2(1600f, 160f), 110f);
        name.Color = Color.White;
        name.FontStyle = FontStyle.Bold;
        var back = UiFactory.Image(canvas.Transform, "Progress Bar Back", new Vector2(0f, -330f), new Vector2(1000f, 44f), BarBack, UiSprites.Panel);
        // Centred in its 1000 by 44 backing, the 984 by 30 bar leaves a margin of 8 at each end
        // and 7 above and below.
        var bar = UiFactory.Image(back.Transform, "Progress Bar", Vector2.Zero, new Vector2(984f, 30f), BarFill);
        // A filled image shows a fraction of itself from one side, so progress can change without
        // resizing the bar.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var percent = UiFactory.Text(canvas.Transform, "Progress Percentage", "0 %", new Vector2(0f, -400f), new Vector2(400f, 70f), 44f);
        percent.Color = Color.White;

        Tip(canvas.Transform);

        var handler = new GameObject("Title Screen").AddComponent<TitleScreenHandler>();
        // AddComponent takes no values, so the handler gets its references and settings only after
        // it exists; code that runs while it is being added cannot rely on them.
        handler.progressBar = bar;
        handler.progressBarPercentage = percent;
        // May be null when the mixer file cannot be read; the title is still built.
        handler.mainMixer = LoadMixerOrNull();
        handler.levelData = LevelData.LoadOrEmpty();
        handler.launchHeadless = settings.LaunchHeadless;
        handler.numberOfSimulationsToExecute = settings.NumberOfSimulationsToExecute;
        // Made after the handler, which reads the version before this label starts.
        var version = UiFactory.Text(canvas.Transform, "Version", "", Vector2.Zero, new Vector2(400f, 50f), 28f, TextAnchor.MiddleRight);
        // Anchors and pivot all sit at (1, 0), the bottom right corner, so the offset puts the
        // label 40 in from the right and 30 up at any canvas size.
        version.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(400f, 50f));
        version.Color = new Color(0.75f, 0.78f, 0.88f);
        version.GameObject.AddComponent<ConfigureVersionNumber>().Text = version;
    }

    /// <summary>
    /// The clip's size and the pixel loop both use these, so they change together; one frame takes
    /// 192 * 24 * 4 = 18432 bytes.
    /// </summary>
    public const int RibbonWidth = 192;
    public const int RibbonHeight = 24;
    public const int RibbonFrames = 48;

    /// <summary>A glowing ribbon behind the game's name: a short looping clip that shows once it plays.</summary>
    private static void Ribbon(Transform parent)
    {
        var ribbon = UiFactory.Rect(parent, "Title Ribbon", new Vector2(0f, 330f), new Vector2(1700f, 210f));
        var image = ribbon.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Hidden until the clip plays. The player sits on an object of its own, which stays active
        // and can run the coroutine meanwhile.
        ribbon.GameObject.SetActive(false);
        var holder = new GameObject("Title Ribbon Player");
        holder.AddComponent<VideoPlayer>();
        holder.AddComponent<AudioSource>().Mute = true;
        var video = holder.AddComponent<VideoPlayerHandler>();
        video.rawImageForPlayback = image;
        // Started once the player has woken and the handler listens to it.
        video.StartRoutine(StartWhenAwake(video));
    }

    private static System.Collections.IEnumerator StartWhenAwake(VideoPlayerHandler video)
    {
        // Waits one frame before the clip is started.
        yield return null;
        video.startVideo(RibbonClip(), loop: true);
    }

    /// <summary>Two bands of warm light drifting along the ribbon, fading towards its edges; the last frame runs into the first.</summary>
    public static VideoClip RibbonClip() => VideoClip.Generated("Title Ribbon", RibbonWidth, RibbonHeight, RibbonFrames, 24f, static (frame, rgba) =>
    {
        // Runs from 0 to just under a full turn. Frame 48 would equal frame 0, so the step from 47
        // back to 0 is as large as any other.
        var phase = frame / (float)RibbonFrames * MathF.Tau;
        for (var y = 0; y < RibbonHeight; y++)
        {
            // Brightest at the middle rows and faint at the top and bottom: row 11 gives about
            // 0.96, row 0 about 0.04.
            var v = 1f - MathF.Abs(y - (RibbonHeight - 1) * 0.5f) / (RibbonHeight * 0.5f);
            for (var x = 0; x < RibbonWidth; x++)
            {
                var u = x / (float)RibbonWidth;
                // Two wave periods span the width, each 96 pixels. Subtracting the phase moves
                // them right by 2 pixels a frame, one whole period per loop.
                var wave = 0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 2f - phase);
                // Rises from 0 at the left side to 1 a sixth of the way in (x = 32), and falls
                // again over the last sixth.
                var edge = MathF.Min(1f, MathF.Min(u, 1f - u) * 6f);
                var i = (y * RibbonWidth + x) * 4;
                // With wave between 0 and 1, the colour runs from (120, 60, 150) to (240, 130,
                // 60), so the byte casts cannot overflow.
                rgba[i] = (byte)(120 + 120 * wave);
                rgba[i + 1] = (byte)(60 + 70 * wave);
                rgba[i + 2] = (byte)(150 - 90 * wave);
                rgba[i + 3] = (byte)(170 * v * edge);
            }
        }
    });

    /// <summary>A runner dancing beside the emblem while the game loads.</summary>
    private static void Mascot(Vector3 at)
    {
        var mascot = ModelBuilder.Humanoid("Mascot", new Material(new Color(0.25f, 0.45f, 0.85f)), new Material(new Color(0.15f, 0.16f, 0.22f)),
            new Material(new Color(0.96f, 0.78f, 0.62f)), 1.6f);
        mascot.Transform.Position = at;
        // A narrower window brings the dancer in beside the emblem.
        var fit = mascot.AddComponent<ChangeTransformWithAspectRatio>();
        // The three positions differ only in X: 1.6 at 4:3, the given 2.3 at 16:9 and 2.8 at 21:9.
        fit.SetPosition = true;
        (fit.PositionAt4_3, fit.PositionAt16_9, fit.PositionAt21_9) = (at with { X = 1.6f }, at, at with { X = 2.8f });
        // Half a turn less 0.35 radians, about 20 degrees, so the figure stands slightly turned
        // rather than square on.
        mascot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI - 0.35f);
        var clips = mascot.AddComponent<AnimationPlayer>();
        clips.PlayAutomatically = false;
        clips.AddClip(new AnimationClip("dance", 1.6f, pose: "dance"));
        RunnerTemplates.AddPose(mascot, 0.8f);
        var dance = mascot.AddComponent<AnimateMe>();
        // Must match the name of the clip added above; automatic play is off, so the clip is
        // chosen here by name.
        dance.animationClip = "dance";
        dance.animationSpeed = 0.9f;
    }

    /// <summary>A loading tip drawn at random, under its heading, on a band that fades in.</summary>
    private static void Tip(Transform parent)
    {
        // The resting place (0, -240) is also the end of the rise below, so move both together.
        var band = UiFactory.Image(parent, "Tip Band", new Vector2(0f, -240f), new Vector2(1300f, 110f), new Color(0.05f, 0.07f, 0.14f, 0.75f), UiSprites.Panel);
        band.RaycastTarget = false;
        band.GameObject.AddComponent<FadeIn>().fadeDuration = 1.5f;
        // It rises into place as it fades in.
        var rise = band.GameObject.AddComponent<ScriptedAnimation>();
        (rise.m_animPosition, rise.m_positionStart, rise.m_positionEnd) = (true, new Vector2(0f, -290f), new Vector2(0f, -240f));
        (rise.m_animScale, rise.m_scaleStart, rise.m_scaleEnd) = (true, new Vector3(0.92f, 0.92f, 1f), Vector3.One);
        // Shorter than the fade of 1.5, so the band has settled before it is fully visible.
        rise.m_duration = 0.6f;
        var heading = UiFactory.Text(band.Transform, "Tip Heading", "", new Vector2(0f, 30f), new Vector2(1200f, 44f), 30f);
        heading.Color = BarFill;
        heading.GameObject.AddComponent<ConfigureText>().textID = "TITLE_TIP_HEADING";
        var tip = UiFactory.Text(band.Transform, "Tip", "", new Vector2(0f, -18f), new Vector2(1240f, 56f), 34f);
        tip.Color = Color.White;
        var tips = tip.GameObject.AddComponent<TipHandler>();
        tips.tipDescription = tip;
        tips.numberOfTips = NumberOfTips;
    }

    /// <summary>The loading tips of the localization table, LOADINGHINT_1 onwards.</summary>
    public const int NumberOfTips = 5;

    /// <summary>The game's mixer, or none (logged) when its file cannot be read.</summary>
    public static AudioMixer? LoadMixerOrNull()
    {
        // Only read and format failures become null, including a missing file, which is an
        // IOException. Any other exception passes to the caller and would end Build.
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
