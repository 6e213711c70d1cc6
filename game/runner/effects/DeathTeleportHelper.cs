using System.Collections;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.Runner.Effects;

/// <summary>
/// The death and respawn teleport of one runner: the body dissolves into particles where it fell, and is
/// rebuilt from falling cubes where it comes back. Rebuilding calls back twice: at once (start respawning) and
/// when the body reappears, about 1.85 s later (resume running); each rebuild makes each call exactly once.
/// The runner's own logic does not wait on these calls. The death camera is used for the local person only.
/// </summary>
[ExecutionOrder(1000)]
public sealed class DeathTeleportHelper : Behaviour
{
    public static readonly int DeathPositionId = Shader.PropertyToID("_DeathPosition");
    public static readonly int CharacterHeightId = Shader.PropertyToID("_CharacterHeight");
    public static readonly int TeleportOverlayId = Shader.PropertyToID("_TeleportOverlay");
    public static readonly int DissolveThresholdId = Shader.PropertyToID("_DissolveThreshold");
    public static readonly int FinalOverlayId = Shader.PropertyToID("_FinalOverlay");
    public static readonly int InverseDissolveId = Shader.PropertyToID("_InverseDissolve");
    public static readonly int FlashIntensityId = Shader.PropertyToID("_FlashIntensity");
    public static readonly int GridColorId = Shader.PropertyToID("_GridColor");
    public static readonly int FresnelColorId = Shader.PropertyToID("_FresnelColor");
    public static readonly int FlashColorId = Shader.PropertyToID("_FlashColor");
    public static readonly int GridSizeId = Shader.PropertyToID("_Grid2DSize");
    public static readonly int ActivateId = Shader.PropertyToID("_ActivateDeathTeleport");

    public const float LOOK_AT_MOVE_DURATION = 0.75f;
    public const float RESUME_AFTER_COLLAPSE_STARTED = 0.6f;
    /// <summary>How far below the respawn point the respawn view may start (metres).</summary>
    public const float LOWEST_VIEW_BELOW_RESPAWN = 1f;

    public Color gridColor = new(0.3f, 0.9f, 1f);
    public Color fresnelColor = new(0.5f, 0.9f, 1f);
    public Color flashColor = Color.White;
    public float gridSize = 80f;
    public List<MeshRenderer> allRenderers = [];
    public float teleportOverlay;
    public float dissolveThreshold;
    public float finalOverlay;
    public float teleportInLerp;
    public float particlesCollapsing;
    public float flashIntensity;
    public GameObject? teleportOutParticlesRoot;
    public List<ParticleSystem> teleportOutParticleSystems = [];
    public float teleportOutFadeHeight = 2f;
    public Transform? particleTeleportOutCenter;
    public List<ParticleSystem> teleportInParticleSystems = [];
    public ParticleSystem? fadeInTrailsParticleSystem;
    public ParticleSystem? fadeInCubesRecreation;
    public List<ParticleSystem> onExplosionParticlesToEnable = [];
    public float teleportInFadeHeight = 2f;
    public ParticleSystem? characterParticleSystemToSetMesh;
    public VirtualCamera? deathVC;
    public float defaultHeight = 2f;
    public Transform? cameraLookAt;
    public bool m_isLocalPlayer;

    private Vector3 _groundPosition;
    private float _currentFadeHeight;
    private bool _inverseDissolve;
    private Vector3 _originalPosition;
    private bool _triggerResumeAnimation;
    private Vector3 _respawnPosition;
    private Vector3 _particleTeleportOutCenterPosition;
    private bool _deahtVFXIsActive;
    private bool _started;
    private readonly MaterialPropertyBlock materialPropertyBlock = new();
    private readonly List<Tween> _tweeners = [];
    private Routine? _cubesRoutine;
    private bool _wroteOff;

    /// <summary>Dissolving, rebuilding or idle, for what a viewer sees.</summary>
    public bool IsShaderEffectOn => _deahtVFXIsActive;

    public bool IsRebuilding => _inverseDissolve && _deahtVFXIsActive;

    public Vector3 RespawnPosition => _respawnPosition;

    public Vector3 GroundPosition => _groundPosition;

    protected override void Awake() => BeginOnce();

    /// <summary>The first time the effect runs: the death camera and the dissolving particles stay in the world where they are put.</summary>
    private void BeginOnce()
    {
        if (_started) return;
        _started = true;
        _originalPosition = Transform.Position;
        if (deathVC != null)
        {
            deathVC.GameObject.SetActive(false);
            deathVC.Transform.SetParent(null, true);
        }
        teleportOutParticlesRoot?.Transform.SetParent(null, true);
    }

    public void TeleportsOut(Vector3 deathPosition, Quaternion deathRotation, Vector3 worldGroundPosition)
    {
        BeginOnce();
        _deahtVFXIsActive = true;
        if (cameraLookAt != null)
        {
            cameraLookAt.SetParent(null, true);
            cameraLookAt.Position = deathPosition;
            cameraLookAt.Rotation = deathRotation;
        }
        _groundPosition = worldGroundPosition;
        _currentFadeHeight = teleportOutFadeHeight;
        if (particleTeleportOutCenter != null) _particleTeleportOutCenterPosition = particleTeleportOutCenter.Position;
        _inverseDissolve = false;
        teleportOverlay = dissolveThreshold = finalOverlay = teleportInLerp = particlesCollapsing = flashIntensity = 0f;
        if (teleportOutParticlesRoot != null)
        {
            teleportOutParticlesRoot.Transform.Position = Transform.Position;
            teleportOutParticlesRoot.Transform.Rotation = Transform.Rotation;
        }
        foreach (var ps in teleportOutParticleSystems)
        {
            ps.Loop = false;
            ps.Play();
        }
        _tweeners.Add(Value(() => teleportOverlay, v => teleportOverlay = v, 1f, 1.25f));
        _tweeners.Add(Value(() => finalOverlay, v => finalOverlay = v, 1f, 1f).SetDelay(0.5f));
        _tweeners.Add(Value(() => dissolveThreshold, v => dissolveThreshold = v, 1f, 1f).SetDelay(0.75f));
    }

    public void TeleportsIn(Vector3 respawnPosition, Quaternion respawnRotation, Mesh? runMesh, Action? startRespawning, Action? resumeRunning)
    {
        BeginOnce();
        _deahtVFXIsActive = true;
        // A look-at point left far below (a fall with no camera lock) starts at the respawn point: the view never goes under the level.
        if (cameraLookAt != null && cameraLookAt.Position.Y < respawnPosition.Y - LOWEST_VIEW_BELOW_RESPAWN)
            cameraLookAt.SetPositionAndRotation(respawnPosition, respawnRotation);
        if (deathVC != null && m_isLocalPlayer)
        {
            deathVC.GameObject.SetActive(true);
            // The glide back starts where the view stood at the death (the main camera's last pose), when that is above the respawn point.
            var main = GameObject.FindWithTag(PlayerCamera.MAIN_VIRTUAL_CAMERA_TAG)?.Transform;
            if (main != null && main.Position.Y >= respawnPosition.Y - LOWEST_VIEW_BELOW_RESPAWN) deathVC.ForceCameraPosition(main.Position, main.Rotation);
            else deathVC.PreviousStateIsValid = false;
        }
        _inverseDissolve = true;
        _currentFadeHeight = teleportInFadeHeight;
        teleportOverlay = 1f;
        dissolveThreshold = 0f;
        finalOverlay = 1f;
        foreach (var t in _tweeners) t.Kill();
        _tweeners.Clear();
        if (runMesh != null && fadeInCubesRecreation != null)
        {
            fadeInCubesRecreation.Shape.Type = ParticleShapeType.Mesh;
            fadeInCubesRecreation.Shape.Mesh = runMesh;
        }
        if (runMesh != null && characterParticleSystemToSetMesh != null)
        {
            characterParticleSystemToSetMesh.RenderMode = ParticleRenderMode.Mesh;
            characterParticleSystemToSetMesh.RenderMesh = runMesh;
        }
        _respawnPosition = respawnPosition;
        _triggerResumeAnimation = false;
        startRespawning?.Invoke();

        if (cameraLookAt != null)
        {
            var look = cameraLookAt;
            Tweens.To(() => look.Position, p => look.Position = p, respawnPosition, LOOK_AT_MOVE_DURATION).SetEase(Ease.InOutSine).SetTarget(this);
            Tweens.To(() => look.Rotation, r => look.Rotation = r, respawnRotation, LOOK_AT_MOVE_DURATION).SetEase(Ease.InOutSine).SetTarget(this)
                .OnCompleted(() => { if (!IsDestroyed) look.SetParent(Transform, true); });
        }

        teleportInLerp = 0f;
        particlesCollapsing = 0f;
        Value(() => teleportInLerp, v => teleportInLerp = v, 1f, 2f).SetDelay(0.25f);
        Value(() => dissolveThreshold, v => dissolveThreshold = v, 1f, 1f).SetDelay(0.75f).SetEase(Ease.Linear);
        Value(() => finalOverlay, v => finalOverlay = v, 0f, 1f).SetDelay(1f);
        if (fadeInTrailsParticleSystem != null) fadeInTrailsParticleSystem.VelocityOverLifetime = Vector3.Zero;
        // Each rebuild resumes once, even while an earlier rebuild's animations still run.
        var resumed = false;
        Tweener<float>? collapse = null;
        collapse = Value(() => particlesCollapsing, v => particlesCollapsing = v, 1f, 1f).SetDelay(1.25f).SetEase(Ease.Linear);
        collapse.OnUpdated(() =>
        {
            if (resumed || collapse!.Elapsed <= RESUME_AFTER_COLLAPSE_STARTED) return;
            resumed = true;
            Resume(respawnPosition, resumeRunning);
        });
        Value(() => teleportOverlay, v => teleportOverlay = v, 0f, 1f).SetDelay(2.25f).OnCompleted(() => _deahtVFXIsActive = false);

        foreach (var ps in teleportInParticleSystems)
        {
            ps.Transform.Position = respawnPosition;
            ps.Loop = false;
            ps.Play();
        }
        if (fadeInCubesRecreation != null)
        {
            fadeInCubesRecreation.Transform.Position = respawnPosition;
            if (_cubesRoutine != null) StopRoutine(_cubesRoutine);
            _cubesRoutine = StartRoutine(PlayCubesBackwards(fadeInCubesRecreation));
        }
    }

    private void Resume(Vector3 respawnPosition, Action? resumeRunning)
    {
        _triggerResumeAnimation = true;
        resumeRunning?.Invoke();
        foreach (var ps in onExplosionParticlesToEnable)
        {
            ps.Transform.Position = respawnPosition;
            ps.Play();
        }
        Value(() => flashIntensity, v => flashIntensity = v, 1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine);
        deathVC?.GameObject.SetActive(false);
        if (fadeInTrailsParticleSystem is { } trails)
            Tweens.To(() => trails.VelocityOverLifetime.Y, y => trails.VelocityOverLifetime = new Vector3(0f, y, 0f), 5f, 0.5f).SetTarget(this);
    }

    /// <summary>The resume call of the latest rebuild has been made.</summary>
    public bool HasResumed => _triggerResumeAnimation;

    /// <summary>The cubes gather into the body: the system is scrubbed from its end back to its start.</summary>
    private static IEnumerator PlayCubesBackwards(ParticleSystem cubes)
    {
        var total = cubes.Duration + cubes.StartLifetime.Max;
        var elapsed = 0f;
        // Scrubbing replays the system from its start each frame: only worth it when something draws the cubes.
        var drawn = RenderSystem.Current.SimulateLooks;
        while (elapsed < total)
        {
            if (drawn)
            {
                cubes.Clear();
                cubes.Simulate(total - elapsed, true, true);
            }
            yield return Wait.NextFrame;
            elapsed += GameTime.DeltaTime;
        }
        cubes.Clear();
    }

    private Tweener<float> Value(Func<float> get, Action<float> set, float to, float duration) =>
        Tweens.To(get, set, to, duration).SetTarget(this);

    /// <summary>How hard the dissolving particles are drawn to the teleport-out centre, and how fast the swarm flies to the respawn point.</summary>
    public const float OUT_ATTRACTION = 3f;
    public const float TELEPORT_IN_PULL = 4f;
    public const float COLLAPSE_ATTRACTION = 12f;

    /// <summary>The particles' inputs: the dissolving swarm is drawn to its centre, then flies to the respawn point as the teleport-in runs; the rebuild's trails and cubes collapse into the body.</summary>
    private void FeedParticles()
    {
        foreach (var ps in teleportOutParticleSystems)
        {
            if (ps == null) continue;
            ps.AttractionPoint = _particleTeleportOutCenterPosition;
            ps.AttractionStrength = _deahtVFXIsActive ? OUT_ATTRACTION : 0f;
            ps.DestinationPoint = _respawnPosition;
            ps.DestinationPull = teleportInLerp * TELEPORT_IN_PULL;
        }
        var body = _respawnPosition + new Vector3(0f, defaultHeight * 0.5f, 0f);
        foreach (var ps in (ReadOnlySpan<ParticleSystem?>)[fadeInTrailsParticleSystem, fadeInCubesRecreation])
        {
            if (ps == null) continue;
            ps.AttractionPoint = body;
            ps.AttractionStrength = particlesCollapsing * COLLAPSE_ATTRACTION;
        }
    }

    protected override void LateUpdate()
    {
        // Once the effect is off and the renderers know it, the inputs no longer change.
        if (!_deahtVFXIsActive && _wroteOff) return;
        _wroteOff = !_deahtVFXIsActive;
        FeedParticles();
        // The renderers' inputs are only for drawing.
        if (!RenderSystem.Current.SimulateLooks) return;
        var height = _currentFadeHeight != 0f ? _currentFadeHeight : defaultHeight;
        var b = materialPropertyBlock;
        for (var i = 0; i < allRenderers.Count; i++)
        {
            var r = allRenderers[i];
            if (r == null) continue;
            r.GetPropertyBlock(b);
            b.SetVector(DeathPositionId, new Vector4(_groundPosition, 0f));
            b.SetFloat(CharacterHeightId, height);
            b.SetFloat(TeleportOverlayId, teleportOverlay);
            b.SetFloat(DissolveThresholdId, dissolveThreshold);
            b.SetFloat(FinalOverlayId, finalOverlay);
            b.SetFloat(InverseDissolveId, _inverseDissolve ? 1f : 0f);
            b.SetFloat(FlashIntensityId, flashIntensity);
            b.SetColor(GridColorId, gridColor);
            b.SetColor(FresnelColorId, fresnelColor);
            b.SetColor(FlashColorId, flashColor);
            b.SetFloat(GridSizeId, gridSize);
            b.SetFloat(ActivateId, _deahtVFXIsActive ? 1f : 0f);
            r.SetPropertyBlock(b);
        }
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (deathVC != null && deathVC.Transform.Parent == null) Destroy(deathVC.GameObject);
        if (teleportOutParticlesRoot != null && teleportOutParticlesRoot.Transform.Parent == null) Destroy(teleportOutParticlesRoot);
        if (cameraLookAt != null && cameraLookAt.Parent == null) Destroy(cameraLookAt.GameObject);
    }
}
