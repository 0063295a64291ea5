using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the pointer (the mouse's left button, or an injected pointer in tests) into UI events.
/// Each frame, after input is read, it hit-tests the top-most graphic under the pointer (then
/// any registered <see cref="IPointerRaycaster"/>) and sends enter and exit on hover, down on a
/// press, begin drag once the pointer moved <see cref="DragThreshold"/> pixels while pressed,
/// drag on each move, and at the release up, click (when the release is over the object that
/// took the press, after a drag too), drop and end drag, in that order. An event goes to the
/// components of the hit object, or of its nearest ancestor that handles that event.
/// Keyboard and gamepad navigation (focus, the focus ring, move, submit, cancel) follows the
/// pointer in the same step; see EventSystem.Navigation.cs.
/// </summary>
public sealed partial class EventSystem : WorldSystem
{
    private readonly PointerEventData _pointer = new();
    private readonly List<IPointerRaycaster> _raycasters = [];
    private GameObject? _selected;

    private enum Kind { Down, Up, Enter, Exit, Click, BeginDrag, Drag, EndDrag, Drop, Scroll }

    /// <summary>The event system of the current world (made on first use).</summary>
    public static EventSystem Current => World.Current.GetSystem<EventSystem>();

    /// <summary>Pointer events are sent before the components' steps.</summary>
    public override int Order => -100;

    /// <summary>Distance in pixels the pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Off: no pointer events are sent (and the state of a press in progress is dropped).</summary>
    public bool SendEvents { get; set; } = true;

    /// <summary>The pointer's state as the last events saw it.</summary>
    public PointerEventData Pointer => _pointer;

    public GameObject? CurrentSelectedGameObject => EngineObject.Alive(_selected) ? _selected : null;

    /// <summary>Whether the pointer is over something that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => EngineObject.Alive(_pointer.PointerEnter);

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The top-most hit under a screen point: canvas graphics first, then the other raycasters (nearest).</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        var g = World.GetSystem<CanvasSystem>().Raycast(screenPosition);
        if (g is not null)
        {
            return new RaycastResult
            {
                GameObject = g.GameObject,
                Graphic = g,
                ScreenPosition = screenPosition,
                WorldPosition = new Vector3(screenPosition, g.Transform.Position.Z),
            };
        }
        var best = default(RaycastResult);
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (!r.IsActive || !r.Raycast(screenPosition, out var hit) || hit.GameObject is null) continue;
            if (best.GameObject is null || hit.Distance < best.Distance) best = hit;
        }
        return best;
    }

    protected internal override void OnInput()
    {
        var input = World.Input;
        var data = _pointer;
        if (!SendEvents)
        {
            CancelPress(data);
            ProcessNavigation(input);
            return;
        }
        data.Reset();
        data.Button = 0;
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = new Vector2(0f, input.ScrollDelta);
        var hit = Raycast(data.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit.GameObject;

        HoverTo(data, over);
        if (input.GetMouseButtonDown(0)) Press(data, hit);
        if (input.GetMouseButtonUp(0)) Release(data, over);
        if (input.GetMouseButton(0)) ProcessDrag(data);
        if (data.ScrollDelta != Vector2.Zero && over is not null) ExecuteHierarchy(over, Kind.Scroll, data);

        ProcessNavigation(input);
    }

    /// <summary>Ends a press or drag in progress as if the pointer had gone (a drag gets its end); used when the game pauses.</summary>
    public void CancelPointer() => CancelPress(_pointer);

    private void Press(PointerEventData data, RaycastResult hit)
    {
        var go = hit.GameObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        var selectable = go?.GetComponentInParent<Selectable>();
        ShowFocus(false);
        Select(selectable is not null && selectable.IsInteractable() ? selectable.GameObject : null, auto: false);

        var pressed = go is null ? null : ExecuteHierarchy(go, Kind.Down, data) ?? GetHandler(go, Kind.Click);
        var now = World.Clock.RealTime;
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = go;
        data.PointerClick = go is null ? null : GetHandler(go, Kind.Click);
        data.PointerDrag = go is null ? null : GetHandler(go, Kind.Drag);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        if (data.PointerPress is { } pressed) Execute(pressed, Kind.Up, data);
        var clickHandler = over is null ? null : GetHandler(over, Kind.Click);
        if (data.EligibleForClick && data.PointerClick is not null && data.PointerClick == clickHandler)
            Execute(data.PointerClick, Kind.Click, data);
        if (data.PointerDrag is { } dragged && data.Dragging)
        {
            if (over is not null) ExecuteHierarchy(over, Kind.Drop, data);
            Execute(dragged, Kind.EndDrag, data);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!EngineObject.Alive(data.PointerDrag)) return;
        var drag = data.PointerDrag;
        if (!data.Dragging && Vector2.DistanceSquared(data.PressPosition, data.Position) >= DragThreshold * DragThreshold)
        {
            Execute(drag, Kind.BeginDrag, data);
            data.Dragging = true;
        }
        if (!data.Dragging || !data.IsPointerMoving()) return;
        if (data.PointerPress is { } pressed && pressed != drag)
        {
            // Another object drags this press away: the pressed one is released without a click.
            Execute(pressed, Kind.Up, data);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute(drag, Kind.Drag, data);
    }

    private static void CancelPress(PointerEventData data)
    {
        if (data.PointerDrag is { } d && data.Dragging) Execute(d, Kind.EndDrag, data);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.PointerClick = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    /// <summary>Exit for the objects left (up to the common ancestor), then enter for the ones entered.</summary>
    private static void HoverTo(PointerEventData data, GameObject? target)
    {
        var current = EngineObject.Alive(data.PointerEnter) ? data.PointerEnter : null;
        if (target == current && (target is not null || data.Hovered.Count == 0)) return;
        if (target is null || current is null)
        {
            for (var i = 0; i < data.Hovered.Count; i++) Execute(data.Hovered[i], Kind.Exit, data);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        var common = current is null ? null : CommonAncestor(current.Transform, target.Transform);
        if (current is not null)
        {
            for (var t = current.Transform; t is not null && t != common; t = t.Parent)
            {
                Execute(t.GameObject, Kind.Exit, data);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            Execute(t.GameObject, Kind.Enter, data);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonAncestor(Transform a, Transform b)
    {
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (x == y) return x;
            }
        }
        return null;
    }

    /// <summary>The object, from <paramref name="go"/> up, with an enabled component that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private static GameObject? GetHandler(GameObject go, Kind kind)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (Handles(t.GameObject, kind)) return t.GameObject;
        }
        return null;
    }

    private static GameObject? ExecuteHierarchy(GameObject go, Kind kind, PointerEventData data)
    {
        var target = GetHandler(go, kind);
        if (target is not null) Execute(target, kind, data);
        return target;
    }

    private static bool Handles(GameObject go, Kind kind)
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled && Is(c, kind)) return true;
        }
        return false;
    }

    private static bool Is(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Drop => c is IDropHandler,
        Kind.Scroll => c is IScrollHandler,
        _ => false,
    };

    /// <summary>Sends one event to every enabled handler component of exactly this object.</summary>
    private static void Execute(GameObject go, Kind kind, PointerEventData data)
    {
        if (!EngineObject.Alive(go) || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Is(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    case Kind.Drop: ((IDropHandler)c).OnDrop(data); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(data); break;
                }
            }
            catch (Exception e)
            {
                Engine.World.ReportStepException(c, e);
            }
        }
    }
}
