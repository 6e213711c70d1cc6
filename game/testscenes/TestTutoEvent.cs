using System.Collections;
using Racer.Game.Core;
using Racer.Game.Track;
using Racer.Game.Tutorial;

namespace Racer.Game.TestScenes;

/// <summary>The tutorial-event tester: each event chosen in its list goes to the tutorial race director as a trigger volume would send it.</summary>
public sealed class TestTutoEvent : Behaviour
{
    public float actionDelay = 1f;
    public GameObject? bot;
    public List<string> enumEventEntries = [];
    public List<string> enumModeEntries = [];
    public TutorialManager? tutorialManger;
    public PlayMode chosenMode;
    public Routine? activeProcess;

    /// <summary>An event of the scene's wiring, without parameters.</summary>
    public event Action? TestEvent;

    protected override void Awake()
    {
        enumModeEntries = [.. Enum.GetNames<PlayMode>()];
        enumEventEntries = [.. Enum.GetNames<TutorialEvent>()];
        LocalizationManager.Instance.initialize();
    }

    protected override void Start() => OnModeChosen(0);

    public void OnModeChosen(int index)
    {
        if (index >= 0 && index < enumModeEntries.Count && Enum.TryParse<PlayMode>(enumModeEntries[index], out var mode)) chosenMode = mode;
    }

    /// <summary>The event at <paramref name="index"/> of the list to the director; the list's end marker is not an event.</summary>
    public void OnEventChosen(int index)
    {
        if (index < 0 || index >= (int)TutorialEvent.COUNT || index >= enumEventEntries.Count || tutorialManger == null) return;
        var e = Enum.Parse<TutorialEvent>(enumEventEntries[index]);
        tutorialManger.TutorialEventTriggered(e, null, CardName.None, Vector3.Zero, Quaternion.Identity, 2f, 1f);
        TestEvent?.Invoke();
    }

    public void ProcessEvents()
    {
        if (activeProcess != null) StopRoutine(activeProcess);
        activeProcess = null;
    }

    /// <summary>Waits <paramref name="duration"/> seconds and ends; the end action is not called.</summary>
    public IEnumerator ChronoTrigger(float duration, Action? endCb)
    {
        yield return Wait.Seconds(duration);
    }
}
