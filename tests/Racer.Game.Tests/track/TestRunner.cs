using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Platform.Net;
using Racer.Platform.Objects;
using Racer.Platform.Physics;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Track;

/// <summary>
/// A stand-in runner on the player layer: a capsule on a kinematic body that runs forward at a fixed speed
/// while its movement is on, and notes what the track asks of it. Its remote calls follow the senders the
/// runner's input replayer accepts (the owner only).
/// </summary>
internal sealed class TestRunner : Behaviour, ITrackRunner
{
    public const string TemplateName = "Test Runner";

    public float speed = 10f;
    public bool movementOn = true;
    public bool controlsOn = true;
    public bool invisible;
    public int health = 100;
    public List<string> Calls { get; } = [];

    /// <summary>Each call with the game time it came at.</summary>
    public List<(string What, float Time)> Timeline { get; } = [];

    /// <summary>The game time of the first call named <paramref name="what"/>.</summary>
    public float TimeOf(string what) => Timeline.First(e => e.What == what).Time;

    private void Note(string what)
    {
        Calls.Add(what);
        Timeline.Add((what, GameTime.Time));
    }

    public NetworkView? View => GetComponent<NetworkView>();

    public bool isBot { get; set; }

    public bool isBeingTeleported { get; set; }

    public Collider? mainCollider => GetComponent<CapsuleCollider>();

    /// <summary>A runner object as the race creates it: tagged "Player" on layer 8, with a body, a capsule and a view.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("Runner") { Tag = "Player", Layer = MaskHandler.playerLayer };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<NetworkView>();
        go.AddComponent<TestRunner>();
        return go;
    }

    /// <summary>A runner owned by this client, created through the networking service (which must be in a room).</summary>
    public static TestRunner Create(Vector3 position, float heading = 0f)
    {
        var client = Network.Client;
        client.TemplateResolver = name => name == TemplateName ? new Prefab(TemplateName, Build) : null;
        var go = client.Instantiate(TemplateName, position, EulerMath.FromEuler(new Vector3(0f, heading, 0f)))!;
        return go.GetComponent<TestRunner>()!;
    }

    protected override void FixedUpdate()
    {
        if (!movementOn) return;
        var body = GetComponent<Rigidbody>()!;
        body.MovePosition(body.Position + Transform.Forward * speed * GameTime.FixedDeltaTime);
    }

    public void enablePlayerMovement(bool enable)
    {
        movementOn = enable;
        Note($"movement {(enable ? "on" : "off")}");
    }

    public void enablePlayerControls(bool enable)
    {
        controlsOn = enable;
        Note($"controls {(enable ? "on" : "off")}");
    }

    public void stopSideMove() => Note("stop side move");

    public void setTeleporterInvisibility(bool hide)
    {
        invisible = hide;
        Note(hide ? "hidden" : "shown");
    }

    public void stumble() => Note("stumble");

    public void recalculateCurrentLane() => Note("lane");

    public void deductHealth(int amount)
    {
        health -= amount;
        Note($"health -{amount}");
    }

    [RemoteCall(RemoteSender.Owner)]
    private void teleportRPC(Vector3 target)
    {
        Note("teleportRPC");
        GetComponent<Rigidbody>()!.Position = target;
        Transform.Position = target;
    }

    [RemoteCall(RemoteSender.Owner)]
    private void jumpPadRPC(Vector3 padPosition, float padHeading, float doubleJumpSpeed) =>
        Note($"jumpPadRPC {padPosition.X:0},{padPosition.Z:0} {padHeading:0} {doubleJumpSpeed:0}");
}
