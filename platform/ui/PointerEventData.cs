using System.Numerics;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;

namespace Racer.Platform.Ui;

/// <summary>
/// One pointer (finger, or the mouse as pointer 0) as the event system tracks it, handed to every
/// handler. Positions are window pixels with y up.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>0 left (or a finger), 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    public int ClickCount { get; internal set; }

    public double ClickTime { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (and will get the click).</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (the one that answers drags).</summary>
    public GameObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The camera of the canvas under the pointer (null for screen-space canvases).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;

    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;

    public bool Used { get; private set; }

    /// <summary>Marks the event handled.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal List<GameObject> Hovered { get; } = [];

    internal GameObject? LastPress { get; set; }
}
