/*
 * Runs the stage that renders a character into a results picture, reading shader values and the
 * camera's place at chosen moments. Stage builds a canvas, a picture and the stage, then runs one
 * frame so that the stage has set itself up. The tests advance past the fade or the flash and
 * compare material values with the stage's own settings, so retuning a duration or colour need not
 * change them. Two tests build the stage themselves because they must alter it before that first
 * frame.
 */
using Racer.Game.Scenes;
using Racer.Game.Tests.Core;
using Racer.Game.Ui;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;
using Racer.Platform.Ui;

namespace Racer.Game.Tests.Ui;

/// <summary>The end-of-race stage on the manual clock: the silhouette's fade-in, the mask-and-flash, and the camera's push from its point.</summary>
public sealed class EndOfRaceStageTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The first frame is already run on return, so a caller can read the material and camera but
    /// is too late to change settings that are used at start-up.
    /// </summary>
    private static (Engine Engine, EndingScreen3DEnvironment Stage, RawImage Picture) Stage()
    {
        var engine = Players.Start();
        Players.Load();
        var canvas = UiFactory.Canvas("Results");
        var picture = UiFactory.Rect(canvas.Transform, "Character", Vector2.Zero, new Vector2(400, 716)).GameObject.AddComponent<RawImage>();
        var stage = EndOfRaceStageBuilder.Build(picture, null);
        engine.RunFrames(1, Frame);
        return (engine, stage, picture);
    }

    [Fact]
    public void The_silhouette_fades_in_over_the_stages_camera_picture_and_the_camera_starts_at_its_point()
    {
        var (engine, stage, picture) = Stage();
        var material = stage._characterMaterial!;
        Assert.Same(stage.cameraRender!.TargetTexture, picture.Texture);
        // The renderers, inactive ones included, must share one material instance; otherwise a
        // value written to _characterMaterial would reach only part of the character.
        Assert.All(stage.character!.GetComponentsInChildren<Renderer>(true), r => Assert.Same(material, r.Material));
        // Before any flash the mask rests at half of its animation value and is not inverted.
        Assert.Equal((stage.maskAnimationValue * 0.5f, 0f), (material.GetFloat(EndingScreen3DEnvironment.ShiftScaler), material.GetFloat(EndingScreen3DEnvironment.InvertMask)));
        Assert.Equal(stage.topSilhouetteColor, material.GetColor(EndingScreen3DEnvironment.TopSilhouetteColor));
        var point = stage.Transform.Find("Camera Point")!;
        Assert.Equal(point.Position, stage.cameraRender.Transform.Position);
        Assert.Equal(point.Position, stage.startCameraPosition);
        // One frame of 1/30 second has passed, so the fade has barely begun; running the fade's
        // duration plus a margin of 0.1 brings it to exactly 1.
        Assert.True(material.GetFloat(EndingScreen3DEnvironment.BaseAlpha) < 0.2f);
        engine.RunSeconds(stage.fadeInDuration + 0.1, Frame);
        Assert.Equal(1f, material.GetFloat(EndingScreen3DEnvironment.BaseAlpha));
        Assert.Equal(1f, picture.Alpha);
    }

    [Fact]
    public void Each_flash_sweeps_the_mask_from_0_lights_the_flash_and_pushes_the_camera_from_its_start()
    {
        var (engine, stage, _) = Stage();
        var material = stage._characterMaterial!;
        var camera = stage.cameraRender!.Transform;
        var start = stage.startCameraPosition;
        // A tenth of a second past the trigger falls inside the flash, so both flags read 1. The
        // two seconds that follow outlast it: the flash flag drops to 0 while the mask stays at
        // its full value.
        engine.RunSeconds(EndOfRaceStageBuilder.FlashAfter + 0.1, Frame);
        Assert.Equal(1f, material.GetFloat(EndingScreen3DEnvironment.IsFlashing));
        Assert.Equal(1f, material.GetFloat(EndingScreen3DEnvironment.InvertMask));
        engine.RunSeconds(2, Frame);
        Assert.Equal((stage.maskAnimationValue, 0f), (material.GetFloat(EndingScreen3DEnvironment.ShiftScaler), material.GetFloat(EndingScreen3DEnvironment.IsFlashing)));
        // The direction of the push is not checked, only its length, to three decimals.
        Assert.Equal(stage.forwardAmount, Vector3.Distance(start, camera.Position), 3);

        // A second flash starts over from the camera's start and a mask of 0.
        var tweens = stage.StartFlashAnimation();
        Assert.Equal(3, tweens.Count);
        // No frame has run since the call, so the reset happens inside StartFlashAnimation itself.
        // Without it the second push would add to the first, and the final distance would be twice
        // forwardAmount.
        Assert.Equal(start, camera.Position);
        Assert.Equal(0f, material.GetFloat(EndingScreen3DEnvironment.ShiftScaler));
        engine.RunSeconds(2, Frame);
        Assert.Equal(stage.forwardAmount, Vector3.Distance(start, camera.Position), 3);
    }

    [Fact]
    public void A_character_that_does_not_flash_shows_the_whole_silhouette_from_the_start()
    {
        var engine = Players.Start();
        Players.Load();
        var canvas = UiFactory.Canvas("Results");
        var picture = UiFactory.Rect(canvas.Transform, "Character", Vector2.Zero, new Vector2(400, 716)).GameObject.AddComponent<RawImage>();
        var stage = EndOfRaceStageBuilder.Build(picture, null);
        // This must be set before the first frame, which is why the test repeats the set-up
        // instead of calling Stage, where that frame has already run.
        stage.character!.GetComponent<EndResultCharacterAnimationTrigger>()!.triggerFlash = false;
        engine.RunFrames(1, Frame);
        engine.RunSeconds(EndOfRaceStageBuilder.FlashAfter + 0.5, Frame);
        var material = stage._characterMaterial!;
        // The inverted mask shows the whole silhouette, while the flash flag and its intensity
        // stay at 0 even half a second after the flash would have been due.
        Assert.Equal((1f, 0f, 0f), (material.GetFloat(EndingScreen3DEnvironment.InvertMask), material.GetFloat(EndingScreen3DEnvironment.IsFlashing), material.GetFloat(EndingScreen3DEnvironment.FlashIntensity)));
    }

    [Fact]
    public void A_stage_without_a_picture_makes_no_material_and_its_pushes_do_nothing()
    {
        var engine = Players.Start();
        EndingScreen3DEnvironment stage;
        using (GameObject.Construct()) stage = new GameObject("Stage").AddComponent<EndingScreen3DEnvironment>();
        // A source material alone is not enough: with no picture assigned the stage makes no
        // working material. Recolouring must then return without throwing, and the flash must
        // return an empty list, not null.
        stage.characterMaterial = new Material(Color.White);
        engine.RunFrames(1, Frame);
        stage.OverrideSilhouetteColors(Color.Red, Color.Blue);
        Assert.Null(stage._characterMaterial);
        Assert.Empty(stage.StartFlashAnimation());
    }
}
