using System.Numerics;

namespace Engine;

/// <summary>
/// Keyboard and gamepad navigation, the way desktop toolkits do it: one control has the focus
/// (it is "selected"); the arrows, the d-pad and the stick move it to the nearest control in
/// that direction, Tab and Shift+Tab step through the controls in reading order, Return, Space
/// and A submit it, and Esc and B cancel (the focused control or its window goes back). Focus
/// stays inside the top window (<see cref="FocusScope"/>). A focus ring is drawn around the
/// focused control once the keys or the gamepad are used, and hidden again by a pointer press.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<FocusScope> _scopes = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<Selectable> _candidates = [];
    private readonly NavigationInput _navigation = new();
    private readonly NavigationEventData _navData = new();
    private FocusScope? _activeScope;
    private bool _autoSelected;
    private long _scopeSequence;
    private GameObject? _ring;

    private enum NavKind { Select, Deselect, Move, Submit, Cancel }

    /// <summary>Off: keys and gamepad send no navigation events (the focus still follows the windows).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Whether the focus ring shows: after the keys or the gamepad were used, until the next pointer press.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The window that has the keyboard focus now (null when no window is marked with a <see cref="FocusScope"/>).</summary>
    public FocusScope? ActiveScope => EngineObject.Alive(_activeScope) ? _activeScope : null;

    /// <summary>Colour of the ring's inner band (bright, for dark backgrounds).</summary>
    public Color FocusRingColor { get; set; } = Color.FromBytes(0xFF, 0xB6, 0x27);

    /// <summary>Colour of the ring's outer band (dark, for light backgrounds).</summary>
    public Color FocusRingOutlineColor { get; set; } = Color.FromBytes(0x2B, 0x2D, 0x42);

    /// <summary>Gives <paramref name="go"/> the keyboard focus (null: none).</summary>
    public void SetSelectedGameObject(GameObject? go) => Select(go, auto: false);

    internal void AddScope(FocusScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
        scope.Sequence = ++_scopeSequence;
    }

    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    /// <summary>The control the focus goes to from <paramref name="from"/> in a direction, among the controls of its window.</summary>
    internal Selectable? FindFrom(Selectable from, MoveDirection direction)
    {
        FillCandidates(ScopeOf(from.Transform), _candidates);
        return UiNavigation.FindInDirection(from, direction, _candidates);
    }

    private Selectable? SelectedSelectable => CurrentSelectedGameObject?.GetComponent<Selectable>();

    private void ProcessNavigation(InputState input)
    {
        UpdateFocus();
        if (SendNavigationEvents)
        {
            _navigation.Read(input, World.Clock.RealTime);
            if (_navigation.Any) Navigate();
        }
        UpdateRing();
    }

    private void Navigate()
    {
        var nav = _navigation;
        var wasVisible = FocusVisible;
        ShowFocus(true);
        var selected = CurrentSelectedGameObject;
        if (selected is null && (nav.Move != MoveDirection.None || nav.Tab != 0))
        {
            // The first key press finds the focus where the window puts it.
            Select(DefaultOf(ActiveScope)?.GameObject, auto: false);
            return;
        }
        if (nav.Move != MoveDirection.None && selected is not null && wasVisible)
            Send(selected, NavKind.Move, _navData.Reset(nav.Move, nav.Device));
        if (nav.Tab != 0 && selected is not null) StepTab(nav.Tab);
        if (nav.Submit && selected is not null) Send(selected, NavKind.Submit, _navData.Reset(MoveDirection.None, nav.Device));
        if (nav.Cancel)
        {
            var target = CurrentSelectedGameObject ?? ActiveScope?.GameObject;
            if (target is not null) SendUp(target, NavKind.Cancel, _navData.Reset(MoveDirection.None, nav.Device));
        }
    }

    private void StepTab(int step)
    {
        var current = SelectedSelectable;
        FillCandidates(current is null ? ActiveScope : ScopeOf(current.Transform), _candidates);
        if (_candidates.Count == 0) return;
        UiNavigation.SortReadingOrder(_candidates);
        var i = current is null ? -1 : _candidates.IndexOf(current);
        var next = i < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : (i + step + _candidates.Count) % _candidates.Count;
        Select(_candidates[next].GameObject, auto: false);
    }

    private void ShowFocus(bool visible)
    {
        if (FocusVisible == visible) return;
        FocusVisible = visible;
        SelectedSelectable?.ApplyTint();
    }

    private void Select(GameObject? go, bool auto)
    {
        _autoSelected = auto && go is not null;
        var old = CurrentSelectedGameObject;
        if (go == old) return;
        _selected = go;
        if (old is not null) Send(old, NavKind.Deselect, _navData.Reset(MoveDirection.None, InputDevice.None));
        if (go is null) return;
        if (go.GetComponent<Selectable>() is { } s && ScopeOf(go.Transform) is { } scope) scope.Remembered = s;
        Send(go, NavKind.Select, _navData.Reset(MoveDirection.None, InputDevice.None));
    }

    // ----- which window has the focus -----

    /// <summary>Keeps the focus inside the top window: its remembered or default control when it comes to the top, a new one when the focused control goes.</summary>
    private void UpdateFocus()
    {
        if (_scopes.Count == 0)
        {
            _activeScope = null;
            return;
        }
        var top = TopScope();
        if (top != _activeScope)
        {
            _activeScope = top;
            // Keys held for the window below (the child walking when the result window opens) must not move this one's focus.
            _navigation.IgnoreHeld();
            var back = top?.Remembered;
            if (back is not null && EngineObject.Alive(back) && back.IsNavigable() && ScopeOf(back.Transform) == top) Select(back.GameObject, auto: false);
            else Select(DefaultOf(top)?.GameObject, auto: true);
            return;
        }
        if (top is null)
        {
            if (CurrentSelectedGameObject is not null) Select(null, auto: false);
            return;
        }
        var selected = SelectedSelectable;
        if (selected is null || !selected.IsNavigable() || ScopeOf(selected.Transform) != top) Select(DefaultOf(top)?.GameObject, auto: true);
        else if (_autoSelected && DefaultOf(top) is { } d && d != selected) Select(d.GameObject, auto: true);
    }

    /// <summary>The scope on top that can take the focus: a modal one, one with a control, or one whose window handles cancel.</summary>
    private FocusScope? TopScope()
    {
        FocusScope? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (!s.IsActiveAndEnabled) continue;
            if (!s.Modal && !HasCancelHandler(s.GameObject) && !HasCandidate(s)) continue;
            var order = SortingOf(s.Transform);
            if (best is null || order > bestOrder || (order == bestOrder && s.Sequence > best.Sequence))
            {
                best = s;
                bestOrder = order;
            }
        }
        return best;
    }

    private bool HasCandidate(FocusScope scope)
    {
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s.IsNavigable() && ScopeOf(s.Transform) == scope) return true;
        }
        return false;
    }

    private static bool HasCancelHandler(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ICancelHandler && comps[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>The window's chosen control, or its first in reading order.</summary>
    private Selectable? DefaultOf(FocusScope? scope)
    {
        if (scope?.DefaultSelected is { } d && EngineObject.Alive(d) && d.IsNavigable() && ScopeOf(d.Transform) == scope) return d;
        FillCandidates(scope, _candidates);
        Selectable? first = null;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (first is null || UiNavigation.CompareReading(_candidates[i], first) < 0) first = _candidates[i];
        }
        return first;
    }

    /// <summary>The controls that can take the focus inside <paramref name="scope"/> (every control when no scope exists).</summary>
    private void FillCandidates(FocusScope? scope, List<Selectable> into)
    {
        into.Clear();
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s.IsNavigable()) continue;
            if (_scopes.Count > 0 && ScopeOf(s.Transform) != scope) continue;
            into.Add(s);
        }
    }

    private static FocusScope? ScopeOf(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x.GameObject.GetComponent<FocusScope>() is { } s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>The sorting order a node draws at: its nearest canvas that sorts on its own.</summary>
    private static int SortingOf(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            if (x.GameObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled && (c.OverrideSorting || c.IsRootCanvas)) return c.SortingOrder;
        }
        return 0;
    }

    // ----- the focus ring -----

    /// <summary>Puts the ring around the focused control while the focus is shown, as its last child.</summary>
    private void UpdateRing()
    {
        var target = FocusVisible ? SelectedSelectable : null;
        if (target is null || !target.IsNavigable() || target.Transform is not RectTransform)
        {
            if (EngineObject.Alive(_ring) && _ring.ActiveSelf) _ring.SetActive(false);
            return;
        }
        if (!EngineObject.Alive(_ring)) _ring = MakeRing();
        var rt = (RectTransform)_ring.Transform;
        if (rt.Parent != target.Transform)
        {
            rt.SetParent(target.Transform, false);
            _ring.Layer = target.GameObject.Layer;
            FitRing(rt, target);
        }
        if (rt.GetSiblingIndex() != target.Transform.ChildCount - 1) rt.SetAsLastSibling();
        if (!_ring.ActiveSelf) _ring.SetActive(true);
    }

    /// <summary>Space between the control and the ring, then the ring's two bands, in canvas units.</summary>
    private const float RingGap = 3f, RingInner = 4f, RingOuter = 3f;

    private GameObject MakeRing()
    {
        var outer = GameObject.CreateUI("FocusRing");
        var outerRing = outer.AddComponent<RingGraphic>();
        outerRing.Color = FocusRingOutlineColor;
        outerRing.Thickness = RingOuter;
        var inner = GameObject.CreateUI("Inner", outer.Transform);
        var innerRing = inner.AddComponent<RingGraphic>();
        innerRing.Color = FocusRingColor;
        innerRing.Thickness = RingInner;
        var irt = (RectTransform)inner.Transform;
        irt.AnchorMin = Vector2.Zero;
        irt.AnchorMax = Vector2.One;
        irt.OffsetMin = new Vector2(RingOuter);
        irt.OffsetMax = new Vector2(-RingOuter);
        return outer;
    }

    private static void FitRing(RectTransform ring, Selectable target)
    {
        const float pad = RingGap + RingInner + RingOuter;
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.Pivot = new Vector2(0.5f);
        ring.OffsetMin = new Vector2(-pad);
        ring.OffsetMax = new Vector2(pad);
        ring.LocalScale = Vector3.One;
        var radius = target.TargetGraphic is Image img ? img.CornerRadius : 0f;
        ring.GameObject.GetComponent<RingGraphic>()!.CornerRadius = radius + pad;
        ring.Transform.GetChild(0).GameObject.GetComponent<RingGraphic>()!.CornerRadius = radius + RingGap + RingInner;
    }

    // ----- sending -----

    private static void SendUp(GameObject go, NavKind kind, NavigationEventData data)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (Send(t.GameObject, kind, data)) return;
        }
    }

    /// <summary>Sends one navigation event to every enabled handler on exactly this object; true when there was one.</summary>
    private static bool Send(GameObject go, NavKind kind, NavigationEventData data)
    {
        if (!EngineObject.Alive(go) || !go.ActiveInHierarchy) return false;
        var handled = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case NavKind.Select when c is ISelectHandler h: h.OnSelect(data); handled = true; break;
                    case NavKind.Deselect when c is IDeselectHandler h: h.OnDeselect(data); handled = true; break;
                    case NavKind.Move when c is IMoveHandler h: h.OnMove(data); handled = true; break;
                    case NavKind.Submit when c is ISubmitHandler h: h.OnSubmit(data); handled = true; break;
                    case NavKind.Cancel when c is ICancelHandler h: h.OnCancel(data); handled = true; break;
                }
            }
            catch (Exception e)
            {
                Engine.World.ReportStepException(c, e);
            }
        }
        return handled;
    }
}
