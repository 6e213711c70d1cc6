/*
 * Tests two features that share the story fixture: the in-level picture and the magic mirror. For
 * the picture it checks the size arithmetic, the flash strength for each light, and the path from
 * a road trigger to PNG bytes and a preview that comes and goes. For the mirror it checks that a
 * tap counts only once the mirror is armed and the pointer ray meets its surface, and that the
 * vision then fades in, holds, fades out and reports its end once. Time moves only when a test
 * steps the fixture, so the checks are made at chosen moments.
 */
using Racer.Game.Core;
using Racer.Game.Story;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Story;

/// <summary>The in-level picture and the magic mirror.</summary>
public sealed class StoryPictureTests
{
    /// <summary>
    /// The texture is the picture plus a border on both sides: in the first row 819 + 2 * 40 = 899
    /// and 1024 + 2 * 40 = 1104. In these rows the border is a twentieth of the shorter picture
    /// side, rounded down: 576 / 20 = 28.8 gives 28. Index 7 gives the same 4:5 shape as index 0,
    /// and index 1 gives 16:9.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 1920, 819, 1024, 40, 899, 1104)]
    [InlineData(1, 720, 1280, 1024, 576, 28, 1080, 632)]
    [InlineData(7, 1280, 720, 400, 500, 20, 440, 540)]
    public void The_picture_fits_its_ratio_to_the_screen(int ratio, int screenW, int screenH, int w, int h, int border, int textureW, int textureH)
    {
        _ = new StoryFixture();
        Screen.SetHeadlessSize(screenW, screenH);
        var shot = new GameObject("Picture").AddComponent<TakeScreenshot>();
        shot.pictureRatio = ratio;
        shot.calculatePictureSize();
        Assert.Equal((w, h, border), (shot.pictureWidth, shot.pictureHeight, shot.borderWidth));
        Assert.Equal((textureW, textureH), (shot.screenShot!.Width, shot.screenShot.Height));
        // The centre lies well inside the border, so this checks the picture area itself, which is
        // white before a picture is taken.
        Assert.Equal(Color.White, shot.screenShot.GetPixel(textureW / 2, textureH / 2));
    }

    [Theory]
    [InlineData(SunType.Night, 1.4f)]
    [InlineData(SunType.Hell, 1f)]
    [InlineData(SunType.Overcast, 1.2f)]
    [InlineData(SunType.Blizzard, 0f)]
    [InlineData(SunType.Jungle, 0f)]
    [InlineData(SunType.Caves, 1.4f)]
    [InlineData(SunType.Afternoon, 0f)]
    public void The_flash_suits_the_episode_s_light(SunType sun, float flash) => Assert.Equal(flash, TakeScreenshot.getFlashIntensity(sun));

    [Fact]
    public void A_picture_mark_takes_one_picture_while_the_game_runs_and_the_preview_pops_up_then_away()
    {
        var f = new StoryFixture(hud: true);
        var shot = f.Hud!.GetComponent<TakeScreenshot>()!;
        Assert.NotNull(shot.screenShotCamera);
        Assert.False(shot.screenShotCamera!.Enabled);
        var markCamera = new GameObject("Mark Camera").AddComponent<Camera>();
        // Switched off before the run, so the later check shows that taking the picture does not
        // leave the mark's camera on.
        markCamera.Enabled = false;
        GameManager.Instance.setGameState(GameState.Normal);
        var mark = StoryFixture.Box("Picture Mark", new Vector3(0f, 1f, 12f), new Vector3(8f, 2f, 1f), MaskHandler.ignoreRaycastLayer, trigger: true).AddComponent<TakePictureTrigger>();
        mark.pictureCamera = markCamera;
        f.Run();
        Assert.True(f.StepUntil(() => TakeScreenshot.selfieTaken, 2));
        Assert.NotNull(GameManager.Instance.selfieBytes);
        // A PNG file begins with these four bytes, so the picture is stored encoded and not as raw
        // pixels.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], GameManager.Instance.selfieBytes![..4]);
        Assert.False(markCamera.Enabled);
        var preview = shot.picturePreview!;
        Assert.True(preview.GameObject.ActiveSelf);
        // The preview is fully opaque 0.65 seconds after the picture was taken, and its object is
        // inactive again 4.2 seconds later.
        f.Seconds(0.65);
        Assert.Equal(1f, preview.Color.A, 2);
        f.Seconds(4.2);
        Assert.False(preview.GameObject.ActiveSelf);

        // A second mark takes none; the camera button's picture is not limited.
        var bytes = GameManager.Instance.selfieBytes;
        // Emptied so that a null afterwards proves the mark took no second picture, and a value
        // after that must come from takeSelfieNow.
        GameManager.Instance.selfieBytes = null;
        mark.takePicture();
        f.Seconds(0.2);
        Assert.Null(GameManager.Instance.selfieBytes);
        shot.takeSelfieNow();
        f.Seconds(0.2);
        Assert.NotNull(GameManager.Instance.selfieBytes);
        Assert.NotSame(bytes, GameManager.Instance.selfieBytes);
    }

    /// <summary>
    /// Hits the target only for taps right of x = 500 and passes null for the others. A tap at x =
    /// 640 therefore lands on the mirror and one at x = 100 misses it, with no camera or collider
    /// needed.
    /// </summary>
    private sealed class FixedRaycaster(GameObject? target) : IPointerRaycaster
    {
        public bool Raycast(Vector2 screenPosition, out RaycastResult hit)
        {
            hit = new RaycastResult(screenPosition.X > 500f ? target : null, null, null, screenPosition, Vector3.Zero, 5f);
            return hit.IsValid;
        }
    }

    [Fact]
    public void The_mirror_shows_its_vision_once_only_when_armed_and_tapped_on_its_surface()
    {
        var f = new StoryFixture();
        var surface = new GameObject(MagicalMirror.SURFACE_NAME);
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Material = new Material(new Color(1f, 1f, 1f, 1f));
        var remote = new GameObject("Far Scene");
        remote.SetActive(false);
        var ended = 0;
        MagicalMirror mirror;
        using (GameObject.Construct())
        {
            mirror = surface.AddComponent<MagicalMirror>();
            mirror.raycaster = new FixedRaycaster(surface);
            mirror.remoteScene = remote;
            mirror.visionEnded = () => ended++;
        }
        f.Step();
        // The material was created opaque, so an alpha of 0 after one step shows that the mirror
        // hides its own surface.
        Assert.Equal(0f, renderer.Material.Color.A);
        // Three taps separate the two conditions: on the surface but not armed, armed but off the
        // surface, then armed and on it. Only the last may trigger.
        mirror.GetHit(new Vector2(640f, 360f));
        Assert.False(mirror.hasTriggered);
        mirror.allowActivation();
        mirror.GetHit(new Vector2(100f, 360f));
        Assert.False(mirror.hasTriggered);
        mirror.GetHit(new Vector2(640f, 360f));
        Assert.True(mirror.hasTriggered);
        Assert.True(remote.ActiveSelf);
        // Counted from the tap, the vision is fully visible at 5.1 seconds, still so at 9.9 with
        // no end reported, and gone at 15.2 with visionEnded called once.
        f.Seconds(5.1);
        Assert.Equal(1f, renderer.Material.Color.A, 2);
        f.Seconds(4.8);
        Assert.Equal(1f, renderer.Material.Color.A, 2);
        Assert.Equal(0, ended);
        f.Seconds(5.3);
        Assert.Equal(0f, renderer.Material.Color.A, 2);
        Assert.Equal(1, ended);
        // Another tap on the surface must not bring the vision back, so the alpha is still 0 a
        // second later.
        mirror.GetHit(new Vector2(640f, 360f));
        f.Seconds(1);
        Assert.Equal(0f, renderer.Material.Color.A, 2);
    }

    [Fact]
    public void A_tap_reaches_the_mirror_through_the_main_camera_s_pointer_raycaster()
    {
        var f = new StoryFixture();
        Screen.SetHeadlessSize(1280, 720);
        // The runner's camera places the main camera; the mirror hangs where it looks.
        var cam = Camera.Main!;
        // No raycaster is assigned to the mirror in this test, so the tap has to go through this
        // one on the main camera.
        cam.GameObject.AddComponent<PhysicsRaycaster>();
        f.Step();
        // Three metres along the camera's forward axis puts the mirror at the screen centre, (640,
        // 360) of 1280 by 720. The tap at (40, 40) is near a corner and passes beside the
        // one-metre box.
        var surface = StoryFixture.Box(MagicalMirror.SURFACE_NAME, cam.Transform.Position + cam.Transform.Forward * 3f, new Vector3(1f, 1f, 0.2f), 0);
        surface.Transform.Rotation = cam.Transform.Rotation;
        surface.AddComponent<MeshRenderer>().Material = new Material(Color.White);
        var mirror = surface.AddComponent<MagicalMirror>();
        f.Step();
        mirror.allowActivation();
        mirror.GetHit(new Vector2(40f, 40f));
        Assert.False(mirror.hasTriggered);
        mirror.GetHit(new Vector2(640f, 360f));
        Assert.True(mirror.hasTriggered);
    }
}
