/*
 * Keeps the registered virtual cameras and brains and advances them from one engine phase handler.
 * Attach hooks Step into the phase after late updates, and the Add and Remove overloads maintain
 * the two lists that Step walks. Each Step updates the cameras first, so the brains read this
 * frame's states.
 */
using Racer.Platform.Timing;

namespace Racer.Platform.Rendering;

/// <summary>Steps the virtual cameras, then the brains, once per frame after the late updates (before particles and audio).</summary>
public sealed class CameraRigSystem : IEngineService
{
    public const int RigOrder = -1000;

    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private Engine? _engine;
    private long _enableCounter;

    public static CameraRigSystem Current => Engine.Current.GetService<CameraRigSystem>();

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.AfterLateUpdate, RigOrder, Step);
    }

    internal void Add(VirtualCamera v)
    {
        // Adding a registered camera again still gives it a new, higher order, while its place in
        // the list stays the same.
        v.EnableOrder = ++_enableCounter;
        if (!_cameras.Contains(v)) _cameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => _cameras.Remove(v);

    internal void Add(CameraBrain b)
    {
        if (!_brains.Contains(b)) _brains.Add(b);
    }

    internal void Remove(CameraBrain b) => _brains.Remove(b);

    internal bool IsShown(VirtualCamera v)
    {
        foreach (var b in _brains)
            if (b.Shows(v)) return true;
        return false;
    }

    internal void NotifyWarp(VirtualCamera v, System.Numerics.Vector3 delta)
    {
        foreach (var b in _brains) b.ShiftBlend(v, delta);
    }

    private void Step()
    {
        var time = (_engine ?? Engine.Current).Time;
        var dt = time.DeltaTime;
        // Index loops tolerate a list that changes during an update, where foreach would throw.
        for (var i = 0; i < _cameras.Count; i++) _cameras[i].UpdateState(dt);
        for (var i = 0; i < _brains.Count; i++) _brains[i].Step(_cameras, dt, time.UnscaledDeltaTime);
    }
}
