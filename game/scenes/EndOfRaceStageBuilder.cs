using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Ui;
using Racer.Platform.Rendering;
using Racer.Platform.Ui;

namespace Racer.Game.Scenes;

/// <summary>
/// The end-of-race stage, built when the results open: the local player's hero standing on a lit disc far
/// below the track, filmed by the stage's own camera into the results screen's picture, drawn with the
/// silhouette shader; the figure's pose raises the flash a moment after the screen opens.
/// </summary>
public static class EndOfRaceStageBuilder
{
    public const string SilhouetteShader = "Racer/Silhouette";
    public const int PictureWidth = 400;
    public const int PictureHeight = 716;
    public const float FlashAfter = 0.9f;

    /// <summary>Far below the track, out of the race camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0f, -400f, 0f);

    public static EndingScreen3DEnvironment Build(RawImage picture, PlayerVisuals? looks)
    {
        var root = new GameObject("End Of Race Stage");
        root.Transform.Position = StagePosition;
        EndingScreen3DEnvironment stage;
        using (GameObject.Construct())
        {
            stage = root.AddComponent<EndingScreen3DEnvironment>();
            var cam = new GameObject("Stage Camera");
            cam.Transform.SetParent(root.Transform, false);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 32f;
            camera.NearClip = 0.1f;
            camera.FarClip = 30f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(0.07f, 0.09f, 0.2f);
            camera.TargetTexture = new RenderTexture(PictureWidth, PictureHeight, true);
            stage.cameraRender = camera;
            // The picture is drawn once as the stage starts, so the screen never shows it empty, and the
            // camera keeps its depth for the silhouette's passes.
            cam.AddComponent<Racer.Game.Presentation.RenderDepth>();
            cam.AddComponent<Racer.Game.Presentation.RenderHeroToUI>().heroCamera = camera;

            var disc = new GameObject("Stage Disc");
            disc.Transform.SetParent(root.Transform, false);
            var d = disc.AddComponent<MeshRenderer>();
            d.Shape = PrimitiveShape.Cylinder;
            d.Material = new Material(new Color(0.2f, 0.28f, 0.5f)) { EmissionColor = new Color(0.05f, 0.08f, 0.2f) };
            disc.Transform.LocalScale = new Vector3(2.2f, 0.06f, 2.2f);

            var hero = looks?.selectedHero;
            var skinIndex = looks?.selectedHeroSkinID ?? 0;
            var skin = hero != null && skinIndex >= 0 && skinIndex < hero.skinList.Count ? hero.skinList[skinIndex].skinTemplateName : RunnerTemplates.DEFAULT_SKIN;
            var figure = MenuHeroModel.Build(hero?.name ?? HeroName.CALUM, skin);
            figure.Transform.SetParent(root.Transform, false);
            figure.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            figure.Transform.LocalRotation = EulerMath.FromEuler(0f, 200f, 0f);
            var height = RunnerSettings.Current.figureHeight;
            var point = new GameObject("Camera Point").Transform;
            point.SetParent(root.Transform, false);
            point.LocalPosition = new Vector3(0f, height * 0.75f, -6.2f);
            point.LookAt(root.Transform.Position + new Vector3(0f, height * 0.45f, 0f));
            var trigger = figure.AddComponent<EndResultCharacterAnimationTrigger>();
            trigger.cameraPoint = point;
            trigger.Invoke(nameof(EndResultCharacterAnimationTrigger.TriggerMask), FlashAfter);

            var shader = Shader.Find(SilhouetteShader) ?? Shader.Register(SilhouetteShader, "standard.vs", "silhouette.fs");
            var material = new Material(shader) { Name = "silhouette" };
            material.SetFloat("_SilhouetteBottom", StagePosition.Y);
            material.SetFloat("_SilhouetteHeight", height);
            stage.characterMaterial = material;
            stage.character = figure.Transform;
            stage.characterRawImage = picture;
            picture.Texture = camera.TargetTexture;
        }
        return stage;
    }
}
