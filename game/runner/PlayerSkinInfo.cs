using Racer.Platform.Animation;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>The description a hero skin carries on its root: what animates it and its renderers.</summary>
public sealed class PlayerSkinInfo : Behaviour
{
    /// <summary>What the runner's animator poses (the skin's own figure).</summary>
    public Transform? animatorAvatar;
    public AnimatorController? runtimeAnimatorController;
    public Animator? optionalAnimator;
    public Transform? pelvisTr;
    public Transform? ragdollRigidBodyParent;
    public bool hasOmniToolAnimation = true;

    /// <summary>The shape the respawn's cubes gather into.</summary>
    public Mesh? runMesh;
    public Effects.OnBodyMaterialHandler? onBodyMaterialHandler;

    private List<MeshRenderer>? allSkinMeshRenderers;

    /// <summary>Every renderer of the skin, found on first use.</summary>
    public List<MeshRenderer> AllSkinMeshRenderers() => allSkinMeshRenderers ??= [.. GetComponentsInChildren<MeshRenderer>(includeInactive: true)];

    /// <summary>Animation event of the skin's animations; nothing to do.</summary>
    public void punch_ground()
    {
    }

    /// <summary>Animation event of the skin's animations; nothing to do.</summary>
    public void Lose_knees_hit_ground()
    {
    }
}
