using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Audio;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Collection;

/// <summary>
/// The menus' model of a hero skin when the skin has no menu template of its own: the runner's
/// procedural figure in the skin's colours with a mouth, the menu hero's animator (idles, reactions),
/// a voice with lip-sync, and a body a pointer can tap and spin.
/// </summary>
public static class MenuHeroModel
{
    public const string ANIMATOR_CONTROLLER = "Animation/Controllers/MenuHero";
    public const string MOUTH = "Mouth";
    public const float COLLIDER_RADIUS = 0.4f;

    private static readonly string HeadPath = string.Join('/', ModelBuilder.Joints.Hips, ModelBuilder.Joints.Spine,
        ModelBuilder.Joints.Chest, ModelBuilder.Joints.Neck, ModelBuilder.Joints.Head);

    /// <summary>The skin's menu template when it has one, else the procedural model; none for a skin the hero lacks.</summary>
    public static GameObject? Create(HeroesData.HeroCharacter hero, int skinIndex, Vector3 position, Quaternion rotation)
    {
        if (skinIndex < 0 || skinIndex >= hero.skinList.Count) return null;
        var skin = hero.skinList[skinIndex];
        if (skin.menuSkinTemplate is { } template) return GameObject.Instantiate(template, position, rotation);
        var go = Build(hero.name, skin.skinTemplateName);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    public static GameObject Build(HeroName hero, string skinTemplateName)
    {
        var go = RunnerTemplates.BuildFigure(skinTemplateName);
        go.Name = $"Menu Hero {hero} ({skinTemplateName})";
        var height = RunnerSettings.Current.figureHeight;
        var k = height / 1.8f;
        if (go.Transform.Find(HeadPath) is { } head)
            ModelBuilder.Part(head, MOUTH, PrimitiveShape.Box, new Vector3(0f, 0.05f * k, 0.108f * k), new Vector3(0.085f, 0.05f, 0.03f) * k,
                new Material(new Color(0.35f, 0.05f, 0.08f)) { Name = "mouth" });

        RunnerTemplates.AddPosedAnimator(go, ANIMATOR_CONTROLLER);

        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        var lips = go.AddComponent<LipSync>();
        lips.Source = source;
        lips.MouthPartName = MOUTH;

        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 2f;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = COLLIDER_RADIUS * k;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
        capsule.IsTrigger = true;

        go.AddComponent<HeroLootBoxInteractions>();
        go.AddComponent<HeroInteractibleRotator>();
        go.AddComponent<MenuHeroVoice>().heroName = hero;
        return go;
    }
}
