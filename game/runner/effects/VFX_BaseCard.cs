using Racer.Game.Core;
using Racer.Platform.Animation;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// A card's look on the runner that plays it, a child of the runner: a glow over the hero's body for the card's
/// duration and, for the speed cards on the owner's device, the speed blur and a wider view. It ends by itself
/// when the duration has run (or at once through <see cref="StopEffect"/>) and lingers a second before it goes.
/// </summary>
public abstract class VFX_BaseCard : Behaviour
{
    public const float LINGER = 1f;

    protected float _currentTime;
    protected float _objectiveTime;
    protected bool _hasBeenStopped;
    protected bool _isMine;
    protected PlayerRace? _owner;
    private OnBodyMaterialHandler? _body;
    private Animator? _animator;

    /// <summary>The glow laid over the hero's body while the card runs; none for no glow.</summary>
    public OnBodyMaterialData? characterVFXData;

    /// <summary>The running animation's speed factor while the card runs (1 leaves it alone).</summary>
    public float duringVFXCharacterSpeedMultiplier = 1f;

    /// <summary>Whether the card speeds its runner up (the blur and the wider view on the owner's device).</summary>
    protected abstract bool IsSpeedCard { get; }

    public bool HasBeenStopped => _hasBeenStopped;

    public void Init(PlayerRace owner, float duration, bool isMine)
    {
        _owner = owner;
        _objectiveTime = duration;
        _currentTime = 0f;
        _isMine = isMine;
        if (isMine && IsSpeedCard) owner.playerControl?.playerCamera?.ControlMotionBlur(this, true);
        _animator = owner.playerControl?.playerAnim;
        if (_animator != null && duringVFXCharacterSpeedMultiplier != 1f) _animator.Speed = duringVFXCharacterSpeedMultiplier;
        _body = owner.playerVisuals?.GetPlayerSkin()?.onBodyMaterialHandler;
        if (characterVFXData != null) _body?.ActivateEffect(characterVFXData, this, true, 1);
    }

    protected override void Update()
    {
        if (_hasBeenStopped) return;
        _currentTime += GameTime.DeltaTime;
        if (_objectiveTime <= _currentTime) StopEffect();
    }

    public void StopEffect()
    {
        if (_hasBeenStopped) return;
        _hasBeenStopped = true;
        if (_isMine && IsSpeedCard) _owner?.playerControl?.playerCamera?.ControlMotionBlur(this, false);
        if (_animator != null && duringVFXCharacterSpeedMultiplier != 1f) _animator.Speed = 1f;
        _body?.DisableEffect(this, true);
        if (GetComponent<SprintAfterImage>() is { } afterImages) afterImages.Enabled = false;
        Enabled = false;
        Destroy(GameObject, LINGER);
    }

    /// <summary>Starts the look of <paramref name="card"/> on a runner; none for a card without one.</summary>
    public static VFX_BaseCard? Start(CardName card, PlayerRace owner, float duration, bool isMine)
    {
        var go = new GameObject("VFX " + card);
        go.Transform.SetParent(owner.Transform, false);
        VFX_BaseCard? vfx = card switch
        {
            CardName.Sprint => go.AddComponent<VFX_Sprint>(),
            CardName.Raging_Bull => go.AddComponent<VFX_RagingBull>(),
            CardName.Supercharger => go.AddComponent<VFX_SuperCharger>(),
            _ => null,
        };
        if (vfx == null)
        {
            Destroy(go);
            return null;
        }
        // A sprinting runner leaves a trail of fading copies of its outline.
        if (card == CardName.Sprint) go.AddComponent<SprintAfterImage>().afterImageTemplate = SprintGhost;
        vfx.Init(owner, duration, isMine);
        return vfx;
    }

    /// <summary>The sprint's after-image: a see-through outline of a runner, cyan, standing where the runner was.</summary>
    public static readonly Prefab SprintGhost = new("Sprint After Image", static () =>
    {
        var go = new GameObject("Sprint After Image") { Layer = MaskHandler.ignoreRaycastLayer };
        var outline = new GameObject("Outline") { Layer = go.Layer };
        outline.Transform.SetParent(go.Transform, false);
        // The copy stands where the runner's feet were: its outline rises from there.
        outline.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        outline.Transform.LocalScale = new Vector3(0.55f, 0.45f, 0.4f);
        var body = outline.AddComponent<MeshRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.Material = new Material(new Color(0.4f, 0.95f, 1f, 0.28f)) { EmissionColor = new Color(0.2f, 0.6f, 0.7f), Surface = SurfaceMode.Transparent };
        body.ShadowCasting = ShadowCastingMode.Off;
        return go;
    });
}
