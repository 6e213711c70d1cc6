/*
 * Turns the callbacks of a behaviour into lines of text, so that a test can compare their order
 * across several objects sharing one journal. Two optional hooks let a test act from inside Awake
 * or Update.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Tests.Objects;

/// <summary>Writes every callback it receives into a shared journal as "label:Callback".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Until a shared list is assigned, entries go to this private one and are not carried over.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";
    public Action<Recorder>? OnAwakeDo { get; set; }
    public Action<Recorder>? OnUpdateDo { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void Awake()
    {
        // Noted before the hook runs, so whatever the hook causes appears after this entry.
        Note("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
