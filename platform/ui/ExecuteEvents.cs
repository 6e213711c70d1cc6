using Racer.Platform.Objects;

namespace Racer.Platform.Ui;

/// <summary>
/// Delivers UI events: to every enabled component of one object that implements the handler, or
/// up the parents to the first object that has one.
/// </summary>
public static class ExecuteEvents
{
    public static bool HasHandler<T>(GameObject go) where T : class
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T && IsLive(list[i])) return true;
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on each live handler of <paramref name="go"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || !go.ActiveInHierarchy) return false;
        var any = false;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !IsLive(list[i])) continue;
            any = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{go.Name}'");
            }
        }
        return any;
    }

    /// <summary>The first object from <paramref name="go"/> upwards with a handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Executes on the first object upwards that handles <typeparamref name="T"/>; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, data, call);
        return target;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, d) => h.OnDrop(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
