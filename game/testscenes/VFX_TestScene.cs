using Racer.Game.Cards;
using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Platform.Animation;
using Racer.Platform.Input;
using Racer.Platform.Rendering;
using Racer.Platform.Tween;

namespace Racer.Game.TestScenes;

/// <summary>
/// The card-effect preview: a runner moving down an endless road of repeated pieces. F1 plays the
/// card (through the race's card handler when there is one, or the visual on its own), F2 slides.
/// </summary>
public sealed class VFX_TestScene : Behaviour
{
    public const float SLIDE_DURATION = 2f;

    public Transform? character;
    public float characterSpeed = 8f;
    public Prefab? vfxToSpawn;
    public float duration = 4f;
    public Prefab? roadChunkToSpawn;
    public float roadChunkLength = 20f;
    public int baseRoadChunkAmount = 6;
    public CardName cardName = CardName.Sprint;
    public Prefab? DeathTeleportHelper;
    public ParticleSystem[] slideVFX = [];
    public AnimationCurve slidingCurve = AnimationCurve.Linear(0f, 1f, 1f, 1.3f);

    public GameObject? _objectSpawned;
    public readonly Queue<GameObject> _roadChunks = new();
    public float _currentRoadPosition;
    public float _currentVFXDuration;
    public bool _playingVFX;
    public float _slidingDuration;
    public bool _isSliding;

    protected override void Start()
    {
        if (roadChunkToSpawn != null)
            for (var i = 0; i < baseRoadChunkAmount; i++) AddChunk();
        if (character == null) character = GameObject.FindWithTag("Player")?.Transform;
        if (DeathTeleportHelper != null) GameObject.Instantiate(DeathTeleportHelper);
    }

    private void AddChunk()
    {
        var chunk = GameObject.Instantiate(roadChunkToSpawn!, new Vector3(0f, 0f, _roadChunks.Count == 0 ? 0f : _currentRoadPosition + roadChunkLength), Quaternion.Identity);
        if (_roadChunks.Count > 0) _currentRoadPosition += roadChunkLength;
        _roadChunks.Enqueue(chunk);
    }

    protected override void Update()
    {
        if (character == null) return;
        var dt = GameTime.DeltaTime;
        if (Input.GetKeyDown(Key.F2)) Slide();
        var s = 1f;
        if (_isSliding)
        {
            s = slidingCurve.Evaluate(_slidingDuration * 0.5f);
            _slidingDuration += dt;
            if (_slidingDuration >= SLIDE_DURATION) _isSliding = false;
        }
        character.Position += character.Forward * (characterSpeed * dt * s);
        if (Input.GetKeyDown(Key.F1)) PlayCard();
        if (roadChunkToSpawn != null && character.Position.Z > _currentRoadPosition + roadChunkLength - roadChunkLength * baseRoadChunkAmount)
        {
            AddChunk();
            if (_roadChunks.Count > baseRoadChunkAmount) Destroy(_roadChunks.Dequeue());
        }
    }

    public void Slide()
    {
        character?.GetComponentInChildren<Animator>()?.SetTrigger("Slide");
        foreach (var p in slideVFX) p.Play();
        _slidingDuration = 0f;
        _isSliding = true;
    }

    /// <summary>
    /// The card through the race's card handler, or its visual alone. A visual started with no runner
    /// to own it is not initialised (it would reach for the runner's camera and body); it goes after the card's time.
    /// </summary>
    public void PlayCard()
    {
        if (character == null) return;
        if (CardHandler.Instance is { } cards && EngineObject.FindObjectOfType<TurnRibbonHandler>()?.playerControl is { } caster)
        {
            cards.activateCard(caster, cardName, PlayerDataManager.Instance?.playerProfile.getUserName() ?? "", 0);
            return;
        }
        if (vfxToSpawn == null) return;
        _objectSpawned = GameObject.Instantiate(vfxToSpawn, character.Position, character.Rotation, character);
        _playingVFX = true;
        _currentVFXDuration = duration;
        var owner = character.GetComponentInParent<PlayerRace>();
        if (_objectSpawned.GetComponent<Racer.Game.Runner.Effects.VFX_BaseCard>() is { } visual && owner != null) visual.Init(owner, duration, true);
        else Destroy(_objectSpawned, duration);
    }
}
