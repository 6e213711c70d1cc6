using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Ui;

/// <summary>
/// Gives each press of the back key (Escape) to one <see cref="BackKeyTarget"/>: the top-most in drawing order
/// of those that nothing covers at their centre. A popup is drawn over the screen beneath and covers its Back
/// button, so the popup closes first and the screen is left only once nothing is open over it.
/// Runs at the start of the frame, after the pointers; a text field with the keyboard focus keeps the key.
/// </summary>
public sealed class BackKeyRouter : IEngineService
{
    public const int FrameStartOrder = EventSystem.FrameStartOrder + 10;

    private readonly List<BackKeyTarget> _targets = [];
    private Engine? _engine;
    private long _handledFrame = -1;

    public static BackKeyRouter Current => Engine.Current.GetService<BackKeyRouter>();

    /// <summary>True in a frame in which the back key acted on a target, so a reader of the key itself can leave it be.</summary>
    public bool HandledThisFrame => _engine != null && _handledFrame == _engine.Time.FrameCount;

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.FrameStart, FrameStartOrder, Process);
    }

    internal void Add(BackKeyTarget target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Remove(BackKeyTarget target) => _targets.Remove(target);

    /// <summary>
    /// The target the back key would act on now, or null: of the targets whose centre shows in the window and is not
    /// covered there by a graphic that takes pointers and is drawn over them, the one drawn last.
    /// </summary>
    public BackKeyTarget? Top()
    {
        if (_targets.Count == 0) return null;
        var canvases = CanvasSystem.Current;
        var entries = canvases.Entries;
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        BackKeyTarget? top = null;
        var topIndex = -1;
        foreach (var target in _targets)
        {
            if (target.IsDestroyed || !target.IsActiveAndEnabled || target.GetComponent<RectTransform>() is not { } rt) continue;
            var index = DrawIndex(entries, target.Transform);
            if (index <= topIndex) continue;
            var camera = target.GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
            var seen = CanvasSystem.ScreenRect(rt, camera).Intersect(window);
            if (seen.Width <= 0 || seen.Height <= 0) continue;
            if (canvases.Raycast(seen.Center).Graphic is { } hit && IndexOf(entries, hit) > index) continue;
            (top, topIndex) = (target, index);
        }
        return top;
    }

    /// <summary>Where the top-most graphic of the subtree under <paramref name="root"/> draws; -1 when nothing of it draws.</summary>
    private static int DrawIndex(IReadOnlyList<CanvasSystem.Entry> entries, Transform root)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Graphic.Transform.IsChildOf(root)) return i;
        return -1;
    }

    private static int IndexOf(IReadOnlyList<CanvasSystem.Entry> entries, Graphic graphic)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Graphic == graphic) return i;
        return -1;
    }

    private void Process()
    {
        if (!InputSystem.Current.GetActionDown(InputAction.Back) || EventSystem.Current.CurrentSelected != null) return;
        if (Top() is not { CanAct: true } top) return;
        _handledFrame = _engine!.Time.FrameCount;
        top.Act();
    }
}
