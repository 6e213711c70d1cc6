/*
 * Photographs the runner into a white-bordered texture and shows it as a short preview. When the
 * local player is created, initialise finds the camera and flash under it and sizes the textures,
 * which must happen before takeSelfie can produce a picture. A TakePictureTrigger event or
 * takeSelfieNow then starts the takeSelfie coroutine, which renders, copies the pixels, hands the
 * result to GameManager and starts the preview. The preview's tweens and its delayed call have
 * this GameObject as their target, so one Tweens.Kill stops them together; leaving the Normal game
 * state does that.
 */
using System.Collections;
using System.Globalization;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Audio;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Story;

/// <summary>
/// The in-level picture: a camera by the runner (or one of the level) photographs the runner with a flash fitted
/// to the episode's light; the picture, in a white border, pops up as a preview for a few seconds and is handed to
/// the game manager. A trigger's picture is taken once while the game runs.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    public const int MAX_PICTURE_WIDTH = 1024;
    public const int MAX_PICTURE_HEIGHT = 1024;
    public const float PREVIEW_FADE = 0.6f;
    public const float PREVIEW_HOLD = 3.5f;
    public static readonly Vector3 frontLocation = new(0f, 0.8f, 5f);
    public static readonly Vector3 frontRotation = new(-6.86f, 180f, 0f);
    public static readonly Vector3 backLocation = new(0f, 2f, -4.5f);
    public static readonly Vector3 backRotation = new(9.36f, 0f, 0f);

    private static readonly EngineLocal<bool> _selfieTaken = new();

    /// <summary>Set once the runner's selfie has been taken in this game.</summary>
    public static bool selfieTaken { get => _selfieTaken.Value; set => _selfieTaken.Value = value; }

    public int pictureWidth = 400, pictureHeight = 500, borderWidth = 20;

    /// <summary>0 portrait 4:5, 1 landscape 16:9; any other value keeps the sizes above.</summary>
    public int pictureRatio;
    public Camera? screenShotCamera;
    public Light? cameraFlash;
    public Texture? screenShot;
    public RenderTexture? renderTexture;
    public GameObject? cameraButton;
    public Image? picturePreview;
    public bool saveToFile;
    public bool isCameraFlipped;

    protected override void OnEnable()
    {
        GameManager.gameStateEvent += gameStateChanged;
        TakePictureTrigger.takePictureNowTrigger += TakePictureNowTrigger;
        PlayerController.localPlayerCreated += localPlayerCreated;
    }

    protected override void OnDisable()
    {
        GameManager.gameStateEvent -= gameStateChanged;
        TakePictureTrigger.takePictureNowTrigger -= TakePictureNowTrigger;
        PlayerController.localPlayerCreated -= localPlayerCreated;
    }

    protected override void OnDestroy()
    {
        renderTexture?.Release();
        Tweens.Kill(GameObject);
    }

    private void localPlayerCreated(Transform playerTransform, PlayerController controller) => initialise(playerTransform);

    private void gameStateChanged(GameState previous, GameState state)
    {
        if (state == GameState.Normal) return;
        // The tweens are killed before hiding, so that a pending hold or fade cannot go on working
        // on the preview. The hiding is done directly because the fade-out that would have ended
        // in it may just have been killed.
        Tweens.Kill(GameObject);
        cameraButton?.SetActive(false);
        hidePicturePreview();
    }

    public void initialise(Transform playerTransform)
    {
        var holder = playerTransform.Find("screenShotCamera");
        screenShotCamera = holder?.GetComponent<Camera>();
        cameraFlash = holder?.Find("Camera Flash")?.GetComponent<Light>();
        // The camera stays disabled between pictures; takeSelfie enables it only while it takes
        // one.
        if (screenShotCamera != null) screenShotCamera.Enabled = false;
        cameraFlash?.GameObject.SetActive(false);
        // The sizes must be settled first: createRenderTexture uses the same width and height,
        // which is what makes the rendered picture fit exactly inside the border.
        calculatePictureSize();
        createRenderTexture();
        setCameraDirection();
    }

    /// <summary>The picture's size for the ratio and the screen; the bordered texture starts all white.</summary>
    public void calculatePictureSize()
    {
        if (pictureRatio == 0)
        {
            // Height leads in portrait: a screen 1080 high gives 1024 after the cap, a width of
            // 819 (819.2 cut down) and a border of 40 (40.95 cut down), so the bordered texture is
            // 899 by 1104.
            pictureHeight = Math.Min(Screen.Height, MAX_PICTURE_HEIGHT);
            pictureWidth = pictureHeight * 4 / 5;
            borderWidth = (int)(pictureWidth * 0.05f);
        }
        else if (pictureRatio == 1)
        {
            // Width leads in landscape, and 9 * 0.0625 is 9/16: a screen 1920 wide gives 1024
            // after the cap, a height of 576 and a border of 28 (28.8 cut down).
            pictureWidth = Math.Min(2 * Screen.Width, MAX_PICTURE_WIDTH);
            pictureHeight = (int)(pictureWidth * 9 * 0.0625f);
            borderWidth = (int)(pictureHeight * 0.05f);
        }
        // The border is never drawn as such: the whole texture starts white and copyIntoBorder
        // overwrites only the inside, leaving the edge on each side.
        screenShot = Texture.Solid(pictureWidth + 2 * borderWidth, pictureHeight + 2 * borderWidth, Color.White);
        screenShot.Name = "Picture";
        screenShot.Apply();
    }

    public void createRenderTexture()
    {
        // The previous render texture is released before its reference is replaced, since
        // initialise can run again for a new player.
        renderTexture?.Release();
        renderTexture = new RenderTexture(pictureWidth, pictureHeight, withDepthTexture: true) { Name = "Picture Camera" };
    }

    public void setCameraDirection()
    {
        if (screenShotCamera == null) return;
        screenShotCamera.Transform.LocalPosition = isCameraFlipped ? frontLocation : backLocation;
        screenShotCamera.Transform.LocalEulerAngles = isCameraFlipped ? frontRotation : backRotation;
    }

    /// <summary>The flash for the episode's light: bright at night and in caves, none in a blizzard or a jungle.</summary>
    public static float getFlashIntensity(SunType sunType) => (int)sunType switch
    {
        4 or 7 or 11 => 1.4f,
        5 => 1f,
        6 or 8 => 1.2f,
        _ => 0f,
    };

    public float getFlashIntensity()
    {
        var episode = LevelManager.Instance.getLevelData()?.getEpisodeInfo(LevelManager.Instance.getCurrentEpisodeNumber());
        // With no level data or episode the flash is 0, which takeSelfie treats as no flash at
        // all.
        return episode == null ? 0f : getFlashIntensity(episode.sunType);
    }

    /// <summary>
    /// The invariant culture keeps digits and calendar the same on every machine, and the time is
    /// written with hyphens because colons are not allowed in file names on some systems. Names are
    /// exact to the second, so two pictures of one size in the same folder and second get the same
    /// name.
    /// </summary>
    public static string ScreenShotName(string folder, int width, int height, DateTime now) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/screen_{1}x{2}_{3}.png", folder, width, height, now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    public void TakePictureNowTrigger(Camera? pictureCamera, float flashLightIntensity)
    {
        // Only triggers respect the once-per-game flag; takeSelfieNow goes straight to the
        // coroutine and can take further pictures.
        if (!selfieTaken) StartRoutine(takeSelfie(pictureCamera, flashLightIntensity));
    }

    public void takeSelfieNow() => StartRoutine(takeSelfie(screenShotCamera, getFlashIntensity()));

    public IEnumerator takeSelfie(Camera? pictureCamera, float flashLightIntensity)
    {
        // Stops a preview still running from an earlier picture, including its pending fade-out,
        // which would otherwise close the new preview too early.
        Tweens.Kill(GameObject);
        yield return Wait.EndOfFrame;
        GetComponent<AudioSource>()?.Play();
        // The shutter sound has already played by now. Leaving here keeps selfieTaken false, so a
        // later trigger can still take the picture.
        if (pictureCamera == null || screenShot == null || renderTexture == null) yield break;
        pictureCamera.Enabled = true;
        if (flashLightIntensity > 0f && cameraFlash != null)
        {
            cameraFlash.Intensity = flashLightIntensity;
            cameraFlash.GameObject.SetActive(true);
        }
        pictureCamera.TargetTexture = renderTexture;
        pictureCamera.Render();
        // The camera draws with the frame: the picture is read once it has.
        yield return Wait.EndOfFrame;
        // Without a display or a created render texture the pixels are not copied and screenShot
        // keeps its present content, but the remaining steps still run, so the game manager gets a
        // picture and the flag is set.
        if (!Application.IsHeadless && renderTexture.IsCreated) copyIntoBorder(renderTexture.ReadPixels());
        screenShot.Apply();
        if (picturePreview != null) picturePreview.Sprite = new Sprite(screenShot, pivot: new Vector2(0.5f, 0.5f), name: "Picture");
        GameManager.Instance.selfie = screenShot;
        GameManager.Instance.selfieBytes = screenShot.EncodeToPng();
        // The camera is detached from the render texture and disabled again, so a level camera
        // lent by a trigger is not left drawing into it.
        pictureCamera.TargetTexture = null;
        pictureCamera.Enabled = false;
        cameraFlash?.GameObject.SetActive(false);
        selfieTaken = true;
        fadeInPicturePreview();
    }

    private void copyIntoBorder(Texture picture)
    {
        if (screenShot == null) return;
        // There is no bounds check: the loop relies on the picture having the width and height
        // from which screenShot was sized.
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                screenShot.SetPixel(borderWidth + x, borderWidth + y, picture.GetPixel(x, y));
    }

    public void fadeInPicturePreview()
    {
        if (picturePreview == null) return;
        // Made transparent and shrunk to nothing before it is activated, so the new picture does
        // not appear at full size for a moment before the fade.
        picturePreview.Color = new Color(1f, 1f, 1f, 0f);
        picturePreview.Transform.LocalScale = Vector3.Zero;
        picturePreview.GameObject.SetActive(true);
        picturePreview.Transform.TweenScale(1f, PREVIEW_FADE).SetEase(Ease.OutQuad).SetTarget(GameObject);
        // The hold is counted from the end of the fade-in: 0.6 s in, 3.5 s held and 0.6 s out make
        // about 4.7 s in all.
        picturePreview.TweenColor(Color.White, PREVIEW_FADE).SetEase(Ease.OutQuad).SetTarget(GameObject)
            .OnCompleted(() => Tweens.DelayedCall(PREVIEW_HOLD, fadeOutPicturePreview).SetTarget(GameObject));
    }

    public void fadeOutPicturePreview()
    {
        if (picturePreview == null) return;
        picturePreview.Transform.TweenScale(0f, PREVIEW_FADE).SetEase(Ease.OutQuad).SetTarget(GameObject);
        // The object is deactivated only when the fade has completed; doing it earlier would cut
        // the animation off.
        picturePreview.TweenColor(new Color(1f, 1f, 1f, 0f), PREVIEW_FADE).SetEase(Ease.OutQuad).SetTarget(GameObject).OnCompleted(hidePicturePreview);
    }

    public void hidePicturePreview() => picturePreview?.GameObject.SetActive(false);
}
