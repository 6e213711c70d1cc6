using Racer.Game.Core;
using Racer.Game.Race;
using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Audio;
using Racer.Platform.Net;
using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Runner;

/// <summary>
/// A power pick-up, a room object the master creates from a creator of the track. A runner's responsible
/// client claims it from the master; the master accepts the first claim of each time it is available and
/// tells every client, which credits the power, hides the pick-up and shows it again after its delay. So two
/// runners meeting it at once give its points once.
/// </summary>
public sealed class PowerBoostCollectable : Collectable
{
    public const string SettingsPath = "Runner/PowerBoostCollectable";

    public List<PowerBoostProperty> powerBoostProperties = [];

    /// <summary>An arrow shown above the pick-up in the tutorial races; none when empty.</summary>
    public Prefab? bouncingArrowTemplate;

    public static readonly Vector3 ArrowLocalPosition = new(0f, 0.66f, 0f);
    public float reactivationDelay = 1.5f;
    public PowerBoostType powerBoostType = PowerBoostType.NOT_SET;
    public int powerPoints;

    /// <summary>How many times it has been taken; a claim names the time it saw, so a late claim cannot take the next one.</summary>
    public int availability;
    public bool isAvailable = true;

    /// <summary>One kind's entry, set on the template.</summary>
    public sealed class PowerBoostProperty
    {
        public PowerBoostType powerBoostType;
        public string color = "#33D9FF";
        public int powerPoints;
    }

    /// <summary>The template values of the pick-ups (data/Runner/PowerBoostCollectable.json).</summary>
    public sealed class PowerBoostSettings
    {
        public float animationFrequency = 2f;
        public float bobbingAmount = 0.3f;
        public float rotatingSpeed = 120f;
        public List<PowerBoostProperty> powerBoostProperties = [];
    }

    private NetworkView? _view;

    private NetworkView? View => _view != null ? _view : _view = GetComponent<NetworkView>();

    protected override void Awake()
    {
        var file = $"data/{SettingsPath}.json";
        var settings = Resources.Load<PowerBoostSettings>(SettingsPath) ?? throw new DataAssetException(file, "", "the pick-up settings are missing");
        for (var i = 0; i < settings.powerBoostProperties.Count; i++)
        {
            var p = settings.powerBoostProperties[i];
            if (p.powerPoints is < 0 or > 10) throw new DataAssetException(file, $"powerBoostProperties[{i}].powerPoints", $"{p.powerPoints} is outside 0 to 10");
        }
        animationFrequency = settings.animationFrequency;
        bobbingAmount = settings.bobbingAmount;
        rotatingSpeed = settings.rotatingSpeed;
        powerBoostProperties = settings.powerBoostProperties;
    }

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        if (!PickUpCreationData.TryRead(View?.InstantiationData, out var read, out _) || !Enum.IsDefined((PowerBoostType)read.Kind))
        {
            Log.Warn($"A power pick-up came with creation data that is not [kind, delay]; it gives nothing.");
            return;
        }
        var (kind, delay) = read;
        powerBoostType = (PowerBoostType)kind;
        reactivationDelay = delay < 0f ? -1f : MathF.Min(delay, 600f);
        var entry = powerBoostProperties.Find(p => p.powerBoostType == powerBoostType);
        powerPoints = entry?.powerPoints ?? 0;
        if (bouncingArrowTemplate != null && GameManager.Instance.isTutorialPlayMode())
        {
            var arrow = GameObject.Instantiate(bouncingArrowTemplate, Transform.TransformPoint(ArrowLocalPosition), Transform.Rotation);
            arrow.Name = bouncingArrowTemplate.Name;
            arrow.Transform.SetParent(Transform, true);
        }
        // The gem wears its kind's colour.
        if (entry != null && Color.TryParseHex(entry.color, out var color) && Transform.Find("Gem")?.GetComponent<MeshRenderer>() is { Material: { } gem })
        {
            gem.Color = color;
            gem.EmissionColor = color * 0.8f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isAvailable || !other.CompareTag("Player")) return;
        var runner = other.GetComponentInParent<PlayerControl>();
        if (runner == null || runner.playerRace == null || runner.playerRace.isDecoy || !runner.isResponsible) return;
        var view = View;
        var runnerView = runner.View;
        if (view == null || runnerView == null || !view.Net().InRoom) return;
        view.Rpc(nameof(claimCollectibleRPC), RpcTarget.MasterClient, runnerView.ViewId, availability);
    }

    /// <summary>On the master: the first claim of this availability, from the client responsible for the runner, takes the pick-up.</summary>
    [RemoteCall(RemoteSender.Anyone)]
    private void claimCollectibleRPC(int runnerViewId, int claimedAvailability, NetMessageInfo info)
    {
        var view = View;
        if (view == null || !view.Net().IsMasterClient) return;
        if (!isAvailable || claimedAvailability != availability) return;
        var runner = RaceSession.Current.FindByViewId(runnerViewId);
        if (runner == null || runner.isDecoy || runner.View is not { } runnerView) return;
        var responsible = runner.playerAI == null ? runnerView.OwnerActorNumber : view.Net().MasterActorNumber;
        if (info.SenderActorNumber != responsible)
        {
            Log.Warn($"A claim of pick-up {view.ViewId} for runner {runnerViewId} came from actor {info.SenderActorNumber}, which does not drive it; ignored.");
            return;
        }
        view.Rpc(nameof(collectiblePickedUpRPC), RpcTarget.All, runnerViewId);
    }

    [RemoteCall(RemoteSender.Master)]
    private void collectiblePickedUpRPC(int runnerViewId)
    {
        var runner = RaceSession.Current.FindByViewId(runnerViewId);
        if (runner == null) return;
        availability++;
        var power = runner.playerPower;
        if (power != null && !(runner.playerControl is { isLocalHuman: true } && RaceSession.Current.Hud.addPower(power, powerPoints, true)))
            power.AddPower(powerPoints);
        PlayPowerBoostEffect();
        isAvailable = false;
        if (m_Collider != null) m_Collider.Enabled = false;
        makeVisible(false);
        if (reactivationDelay != -1f) Invoke(nameof(activatePowerBoostAgainAfterDelay), reactivationDelay);
    }

    public void activatePowerBoostAgainAfterDelay()
    {
        isAvailable = true;
        makeVisible(true);
        if (m_Collider != null) m_Collider.Enabled = true;
    }

    public const float EFFECT_LIFETIME = 1.5f;

    public const string PICK_UP_SOUND = "Audio/Effects/PowerUp";

    /// <summary>
    /// A burst of sparks in the kind's colour where the pick-up was taken, a glow of sparks that rides with the main
    /// camera from the same place, and the pick-up's sound.
    /// </summary>
    public void PlayPowerBoostEffect()
    {
        var entry = powerBoostProperties.Find(p => p.powerBoostType == powerBoostType);
        var color = entry != null && Color.TryParseHex(entry.color, out var c) ? c : new Color(0.2f, 0.85f, 1f);
        Burst("Power Boost Effect", null, color, 24, 1f);
        if (Camera.Main is { } cam) Burst("Power Boost Camera Effect", cam.Transform, color with { A = 0.7f }, 12, 0.5f);
        try
        {
            AudioSource.PlayClipAtPoint(AudioClip.Load(PICK_UP_SOUND), Transform.Position, 0.8f);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
        {
            Log.Warn($"The pick-up sound could not be loaded ({e.Message}).");
        }
    }

    private void Burst(string name, Transform? parent, Color color, int count, float speedScale)
    {
        var effect = new GameObject(name) { Layer = MaskHandler.ignoreRaycastLayer };
        if (parent != null) effect.Transform.SetParent(parent, true);
        effect.Transform.Position = Transform.Position;
        var sparks = Effects.RunnerEffectTemplates.Particles(effect.Transform, "Sparks", Vector3.Zero, ps =>
        {
            ps.Loop = false;
            ps.Duration = 0.6f;
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, count));
            ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
            ps.StartSpeed = new ParticleRange(1.5f * speedScale, 3.5f * speedScale);
            ps.StartSize = new ParticleRange(0.08f, 0.2f);
            ps.StartColor = color;
            ps.ColorOverLifetime = (Color.White, new Color(1f, 1f, 1f, 0f));
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Shape.Type = ParticleShapeType.Sphere;
            ps.Shape.Radius = 0.3f;
        });
        sparks.Play();
        Destroy(effect, EFFECT_LIFETIME);
    }
}
