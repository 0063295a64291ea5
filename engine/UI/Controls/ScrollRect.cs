using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: dragging inside it (or turning the mouse wheel over it) moves
/// <see cref="Content"/> within <see cref="Viewport"/> along the allowed axes. Clamped movement
/// keeps the content covering the viewport; content smaller than the viewport stays put along
/// that axis. The content is expected to be a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Clamped;
    [SerializeField] private float _scrollSensitivity = 30f;

    [NotSaved] private Vector2 _pointerStart;
    [NotSaved] private Vector2 _contentStart;
    [NotSaved] private bool _dragging;

    public RectTransform? Content { get => _content; set => _content = value; }

    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }

    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public MovementType MovementType { get => _movementType; set => _movementType = value; }
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    public bool IsDragging => _dragging;

    private RectTransform? View => _viewport ?? Transform as RectTransform;

    /// <summary>0 at the left, 1 at the right; 0.5 when the content is not wider than the view.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom, 1 at the top; 0.5 when the content is not taller than the view.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || _content is null || View is not { } view) return;
        // From the press, not from where the drag threshold was passed, so the content stays under the finger.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != 0 || !IsActiveAndEnabled || _content is null || View is not { } view) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var pos = _contentStart + (local - _pointerStart);
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content is null) return;
        var d = eventData.ScrollDelta;
        d.Y = -d.Y;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0;
        }
        else if (_horizontal && !_vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0;
        }
        SetContentPosition(_content.AnchoredPosition + d * _scrollSensitivity);
    }

    /// <summary>Moves the content to an anchored position, along the allowed axes, clamped if asked.</summary>
    public void SetContentPosition(Vector2 anchored)
    {
        if (_content is null) return;
        var current = _content.AnchoredPosition;
        if (!_horizontal) anchored.X = current.X;
        if (!_vertical) anchored.Y = current.Y;
        if (_movementType == MovementType.Clamped) anchored += ClampOffset(anchored - current);
        if (anchored != current) _content.AnchoredPosition = anchored;
    }

    /// <summary>The correction that keeps the content, moved by <paramref name="delta"/>, covering the view.</summary>
    private Vector2 ClampOffset(Vector2 delta)
    {
        if (!Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return Vector2.Zero;
        cMin += delta;
        cMax += delta;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var viewMin = axis == 0 ? vMin.X : vMin.Y;
            var viewMax = axis == 0 ? vMax.X : vMax.Y;
            var min = axis == 0 ? cMin.X : cMin.Y;
            var max = axis == 0 ? cMax.X : cMax.Y;
            float o;
            if (max - min <= viewMax - viewMin)
            {
                // Smaller than the view: it may not move at all along this axis.
                o = axis == 0 ? -delta.X : -delta.Y;
            }
            else if (min > viewMin) o = viewMin - min;
            else if (max < viewMax) o = viewMax - max;
            else o = 0f;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    /// <summary>View and content bounds in the view's local space.</summary>
    private bool Bounds(out Vector2 vMin, out Vector2 vMax, out Vector2 cMin, out Vector2 cMax)
    {
        vMin = vMax = cMin = cMax = default;
        if (_content is null || View is not { } view) return false;
        var vr = view.Rect;
        vMin = new Vector2(vr.XMin, vr.YMin);
        vMax = new Vector2(vr.XMax, vr.YMax);
        Span<Vector3> corners = stackalloc Vector3[4];
        _content.GetWorldCorners(corners);
        cMin = new Vector2(float.MaxValue);
        cMax = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(corners[i]);
            cMin = Vector2.Min(cMin, new Vector2(p.X, p.Y));
            cMax = Vector2.Max(cMax, new Vector2(p.X, p.Y));
        }
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return 0f;
        var viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        var contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        if (contentSize <= viewSize) return 0.5f;
        var offset = axis == 0 ? vMin.X - cMin.X : vMin.Y - cMin.Y;
        return offset / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (_content is null || !Bounds(out var vMin, out var vMax, out var cMin, out var cMax)) return;
        var viewSize = axis == 0 ? vMax.X - vMin.X : vMax.Y - vMin.Y;
        var contentSize = axis == 0 ? cMax.X - cMin.X : cMax.Y - cMin.Y;
        if (contentSize <= viewSize) return;
        var wantOffset = MathUtil.Clamp01(value) * (contentSize - viewSize);
        var offset = axis == 0 ? vMin.X - cMin.X : vMin.Y - cMin.Y;
        var p = _content.AnchoredPosition;
        if (axis == 0) p.X -= wantOffset - offset; else p.Y -= wantOffset - offset;
        _content.AnchoredPosition = p;
    }
}
