using Racer.Game.Core;
using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Physics;

namespace Racer.Game.Tutorial;

/// <summary>
/// A trigger volume of a tutorial map: a runner that enters it, of the kind it waits for, raises
/// <see cref="TutorialEventTriggered"/> once. Volumes a bot may set off fire again after any runner's
/// death; a volume only the player sets off with <see cref="triggerOnlyOnce"/> fires once per race.
/// </summary>
[TrackDataComponent]
public sealed class TutorialTrigger : Behaviour
{
    public delegate void TutorialEventHandler(TutorialEvent tutorialEvent, PlayerControl? playerControl, CardName cardName,
        Vector3 position, Quaternion rotation, float dialogDuration, float matchSpeedPercentage);

    public TutorialEvent tutorialEvent;
    public TutorialTriggerInitiator tutorialTriggerInitiator;
    public CardName cardName = CardName.None;
    public float matchSpeedPercentage = 1f;
    public float spawnBotDistance = -8f;
    public bool triggerOnlyOnce;
    public float dialogDuration = 2f;
    public bool hasBeenTriggered;
    public bool triggerEventHasBeenProcessed;

    public static event TutorialEventHandler? TutorialEventTriggered
    {
        add => _tutorialEventTriggered.Add(value);
        remove => _tutorialEventTriggered.Remove(value);
    }

    private static readonly EngineEvent<TutorialEventHandler> _tutorialEventTriggered = new();

    protected override void OnEnable() => PlayerControl.multiplayerStateChanged += RunnerStateChanged;

    protected override void OnDisable() => PlayerControl.multiplayerStateChanged -= RunnerStateChanged;

    private void RunnerStateChanged(Transform runner, PlayerCharacterState previous, PlayerCharacterState next)
    {
        if (next == PlayerCharacterState.Dying) hasBeenTriggered = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        Enter(other.GetComponent<PlayerControl>() ?? other.GetComponentInParent<PlayerControl>());
    }

    /// <summary>A runner enters the volume (the runner found on the entering collider).</summary>
    public void Enter(PlayerControl? runner)
    {
        if (hasBeenTriggered || (triggerOnlyOnce && triggerEventHasBeenProcessed)) return;
        var isBot = runner?.playerAI != null;
        var position = Transform.Position;
        var percentage = 1f;
        switch (tutorialTriggerInitiator)
        {
            case TutorialTriggerInitiator.HUMAN:
                if (isBot || _tutorialEventTriggered.Handlers == null) return;
                if (triggerOnlyOnce) triggerEventHasBeenProcessed = true;
                if (tutorialEvent == TutorialEvent.Spawn_bot) position = Transform.TransformPoint(new Vector3(0f, 0f, spawnBotDistance));
                break;
            case TutorialTriggerInitiator.BOT:
                if (!isBot || _tutorialEventTriggered.Handlers == null) return;
                if (triggerOnlyOnce) hasBeenTriggered = true;
                percentage = matchSpeedPercentage;
                break;
            default:
                if (triggerOnlyOnce) hasBeenTriggered = true;
                if (_tutorialEventTriggered.Handlers == null) return;
                break;
        }
        _tutorialEventTriggered.Handlers?.Invoke(tutorialEvent, runner, cardName, position, Transform.Rotation, dialogDuration, percentage);
    }
}
