using System.Diagnostics;
using System.Numerics;
using Racer.Platform.Input;
using Racer.Platform.Objects;
using Racer.Platform.Rendering;
using Racer.Platform.Timing;

namespace Racer.Platform.Ui;

/// <summary>
/// Keeps the canvases: fits screen-space ones to the window, runs the layout pass, orders the
/// graphics for drawing and hits, and draws them in the engine's draw phase at <see cref="DrawOrder"/>
/// (after the 3D scene, before the immediate-mode pass). World-space canvases draw first, then
/// screen-space ones by sorting order; within a canvas the tree order (later siblings on top).
/// </summary>
public sealed class CanvasSystem : IEngineService, IDisposable
{
    public const int DrawOrder = 100;
    public const int LayoutOrder = 50;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Entry> _entries = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<Canvas> _layoutPass = [];
    private readonly UiPainter _painter = new();
    private bool _orderDirty = true;
    private long _orderFrame = -1;
    private Engine? _engine;

    internal FontAtlasCache Atlases { get; } = new();

    public static CanvasSystem Current => Engine.Current.GetService<CanvasSystem>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Quads drawn in the last frame (a draw-cost figure).</summary>
    public int LastQuadCount { get; private set; }

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.AddPhaseHandler(EnginePhase.FrameStart, LayoutOrder, () =>
        {
            if (LayoutEachFrame) UpdateLayoutIfChanged();
        });
        engine.AddPhaseHandler(EnginePhase.Draw, DrawOrder, Draw);
        _ = EventSystem.Current;
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _orderDirty = true;
        LayoutChanges.Mark();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _orderDirty = true;
        LayoutChanges.Mark();
    }

    /// <summary>
    /// False when nothing will draw or point at the UI (a headless run): the frame's layout pass is skipped. A rectangle
    /// read still works itself out from its anchors; a forced rebuild still lays out its tree.
    /// </summary>
    public bool LayoutEachFrame { get; set; } = true;

    // What the last pass of the frame saw: the tree's and the layout inputs' change counts and the window's size.
    private (int Tree, int Layout, int Width, int Height) _laidOut = (-1, -1, -1, -1);

    /// <summary>
    /// The frame's layout pass: runs when the object tree, a layout input or the window's size changed since the last
    /// one. The counts are taken before the pass, so what the pass itself moves is checked by one more pass, until a
    /// pass changes nothing.
    /// </summary>
    internal void UpdateLayoutIfChanged()
    {
        var now = (HierarchyChanges.Version, LayoutChanges.Version, Screen.Width, Screen.Height);
        if (now == _laidOut) return;
        _laidOut = now;
        UpdateLayout();
    }

    /// <summary>Layout passes run so far, and the time they took (figures for the menu benchmark).</summary>
    public long LayoutPasses { get; private set; }

    public TimeSpan LayoutTime { get; private set; }

    /// <summary>Fits the canvases to the window and lays out every tree (runs each frame; tests call it directly).</summary>
    public void UpdateLayout()
    {
        var started = Stopwatch.GetTimestamp();
        LayoutPasses++;
        _layoutPass.Clear();
        _layoutPass.AddRange(_canvases);
        foreach (var c in _layoutPass)
        {
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            c.FitToScreen();
            LayoutRebuilder.Rebuild(c.RectTransform);
        }
        _orderDirty = true;
        LayoutTime += Stopwatch.GetElapsedTime(started);
    }

    /// <summary>The graphics in drawing order with their clip rectangles (window pixels, y up).</summary>
    internal IReadOnlyList<Entry> Entries
    {
        get
        {
            var frame = _engine?.Time.FrameCount ?? 0;
            if (_orderDirty || frame != _orderFrame) BuildOrder();
            _orderFrame = frame;
            return _entries;
        }
    }

    private void BuildOrder()
    {
        _orderDirty = false;
        _entries.Clear();
        _roots.Clear();
        foreach (var c in _canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && (c.IsRootCanvas || c.OverrideSorting)) _roots.Add(c);
        _roots.Sort(static (a, b) =>
        {
            var wa = a.RootCanvas.RenderMode == RenderMode.WorldSpace;
            var wb = b.RootCanvas.RenderMode == RenderMode.WorldSpace;
            if (wa != wb) return wa ? -1 : 1;
            var o = a.EffectiveSortingOrder.CompareTo(b.EffectiveSortingOrder);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var root in _roots)
        {
            var mode = root.RootCanvas;
            Collect(root.GameObject, root, mode.EventCamera, null);
        }
    }

    private void Collect(GameObject go, Canvas root, Camera? camera, Rect? clip)
    {
        if (!go.ActiveInHierarchy) return;
        if (go != root.GameObject && go.GetComponent<Canvas>() is { OverrideSorting: true, IsActiveAndEnabled: true }) return;
        var rt = go.GetComponent<RectTransform>();
        var mask = go.GetComponent<Mask>();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (mask is { IsActiveAndEnabled: true, ShowMaskGraphic: false }) continue;
            _entries.Add(new Entry(g, root, camera, clip));
        }
        var childClip = clip;
        if (rt != null && (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } || mask is { IsActiveAndEnabled: true }))
        {
            var r = ScreenRect(rt, camera);
            childClip = clip is { } outer ? outer.Intersect(r) : r;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, root, camera, childClip);
    }

    /// <summary>The window rectangle (pixels, y up) a rectangle covers.</summary>
    public static Rect ScreenRect(RectTransform rt, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = camera != null ? CameraProjection.WorldToScreen(camera, c) : c;
            var p = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The top-most graphic that takes pointers at a window point (y up).</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var entries = Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (g.IsDestroyed || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (e.Clip is { } clip && !clip.Contains(screen)) continue;
            if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) continue;
            if (!CameraProjection.ScreenPointToLocalPointInRectangle(g.RectTransform, screen, e.Camera, out var local)) continue;
            if (!g.HitLocal(local)) continue;
            var world = Vector3.Transform(new Vector3(local, 0), g.Transform.LocalToWorldMatrix);
            var dist = e.Camera != null ? Vector3.Distance(e.Camera.Transform.Position, world) : 0f;
            return new RaycastResult(g.GameObject, g, e.Root, screen, world, dist);
        }
        return default;
    }

    /// <summary>Every graphic under the point, top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        var entries = Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.Graphic;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (e.Clip is { } clip && !clip.Contains(screen)) continue;
            if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) continue;
            if (!CameraProjection.ScreenPointToLocalPointInRectangle(g.RectTransform, screen, e.Camera, out var local) || !g.HitLocal(local)) continue;
            hits.Add(new RaycastResult(g.GameObject, g, e.Root, screen, Vector3.Transform(new Vector3(local, 0), g.Transform.LocalToWorldMatrix), 0f));
        }
        return hits;
    }

    private void Draw()
    {
        if (!Screen.HasLiveWindow) return;
        UpdateLayoutIfChanged();
        var entries = Entries;
        _painter.BeginFrame();
        Canvas? current = null;
        Rect? clip = null;
        var clipped = false;
        foreach (var e in entries)
        {
            if (e.Graphic.IsDestroyed) continue;
            if (e.Root != current)
            {
                current = e.Root;
                _painter.BeginCanvas(e.Root.RootCanvas);
            }
            if (e.Clip != clip)
            {
                if (clipped) _painter.PopClip();
                clipped = e.Clip != null;
                if (e.Clip is { } c) _painter.PushClip(c);
                clip = e.Clip;
            }
            _painter.SetMatrix(e.Graphic.Transform.LocalToWorldMatrix);
            try
            {
                e.Graphic.Paint(_painter);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"drawing {e.Graphic.GetType().Name} '{e.Graphic.Name}'");
            }
        }
        if (clipped) _painter.PopClip();
        _painter.EndFrame();
        LastQuadCount = _painter.QuadCount;
    }

    public void Dispose() => Atlases.Dispose();

    internal readonly record struct Entry(Graphic Graphic, Canvas Root, Camera? Camera, Rect? Clip);
}
