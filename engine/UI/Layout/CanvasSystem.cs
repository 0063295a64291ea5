using System.Numerics;

namespace Engine;

/// <summary>
/// The canvases of a world: follows the screen with the root canvases, keeps the drawing order
/// of the graphics (canvases by sorting order, then depth-first sibling order), hit-tests the
/// pointer against that order and prepares the draw list before each frame is drawn. The order
/// and each graphic's shape are rebuilt only when something changed, so an unchanged canvas
/// costs a walk over its graphics and allocates nothing.
/// </summary>
public sealed class CanvasSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Graphic> _graphics = [];
    private readonly List<Graphic> _ordered = [];
    private readonly List<SortGroup> _groups = [];
    private readonly VertexHelper _vh = new();
    private int _groupCount;
    private int _preorder;
    private bool _orderDirty = true;
    private bool _groupsDirty = true;
    private bool _drawDirty = true;

    private sealed class SortGroup
    {
        public Canvas Canvas = null!;
        public int Preorder;
        public readonly List<Graphic> Graphics = [];
    }

    /// <summary>Drawing after the other systems have moved things this frame.</summary>
    public override int Order => 1000;

    /// <summary>What the backend draws for the canvases this frame.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The graphics of all canvases in drawing order (back to front).</summary>
    public IReadOnlyList<Graphic> OrderedGraphics
    {
        get { EnsureOrder(); return _ordered; }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal static CanvasSystem? For(GameObject? go) => go?.World?.GetSystem<CanvasSystem>();

    internal static void NotifyHierarchyChanged(RectTransform rt) => For(rt.GameObject)?.MarkOrderDirty();

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        MarkOrderDirty();
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        MarkOrderDirty();
    }

    internal void AddGraphic(Graphic g)
    {
        if (!_graphics.Contains(g)) _graphics.Add(g);
        MarkOrderDirty();
    }

    internal void RemoveGraphic(Graphic g)
    {
        _graphics.Remove(g);
        MarkOrderDirty();
    }

    internal void MarkOrderDirty()
    {
        _orderDirty = true;
        _drawDirty = true;
    }

    internal void MarkGroupsDirty()
    {
        _groupsDirty = true;
        _drawDirty = true;
    }

    protected internal override void OnInput() => UpdateLayout();

    protected internal override void PreRender()
    {
        UpdateLayout();
        EnsureOrder();
        if (_groupsDirty)
        {
            _groupsDirty = false;
            for (var i = 0; i < _ordered.Count; i++)
            {
                var g = _ordered[i];
                var a = CanvasGroup.AlphaFor(g.Transform);
                if (a != g.GroupAlpha) { g.GroupAlpha = a; _drawDirty = true; }
            }
        }
        for (var i = 0; i < _ordered.Count; i++)
        {
            if (_ordered[i].Refresh(_vh)) _drawDirty = true;
        }
        if (!_drawDirty) return;
        _drawDirty = false;
        DrawList.Clear();
        for (var i = 0; i < _ordered.Count; i++)
        {
            var g = _ordered[i];
            var mask = g.Mask;
            g.Emit(DrawList, mask is not null, mask is not null ? mask.ScreenClip() : default);
        }
    }

    /// <summary>Sizes every root canvas to the screen and its scaler.</summary>
    public void UpdateLayout()
    {
        var w = World.ScreenWidth;
        var h = World.ScreenHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) c.DriveRoot(w, h);
        }
    }

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _groupsDirty = true;
        for (var i = 0; i < _graphics.Count; i++)
        {
            _graphics[i].DrawIndex = -1;
            _graphics[i].OwnerCanvas = null;
            _graphics[i].Mask = null;
        }
        _groupCount = 0;
        _preorder = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Walk(c.Transform, NewGroup(c), c, null);
        }
        // Stable by sorting order, then by where the canvas came in the hierarchy walk.
        for (var i = 1; i < _groupCount; i++)
        {
            var g = _groups[i];
            var j = i - 1;
            while (j >= 0 && Compare(_groups[j], g) > 0)
            {
                _groups[j + 1] = _groups[j];
                j--;
            }
            _groups[j + 1] = g;
        }
        _ordered.Clear();
        for (var i = 0; i < _groupCount; i++)
        {
            var list = _groups[i].Graphics;
            for (var k = 0; k < list.Count; k++)
            {
                list[k].DrawIndex = _ordered.Count;
                _ordered.Add(list[k]);
            }
        }
    }

    private static int Compare(SortGroup a, SortGroup b)
    {
        var c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Preorder.CompareTo(b.Preorder);
    }

    private SortGroup NewGroup(Canvas c)
    {
        if (_groupCount == _groups.Count) _groups.Add(new SortGroup());
        var g = _groups[_groupCount++];
        g.Canvas = c;
        g.Preorder = _preorder++;
        g.Graphics.Clear();
        return g;
    }

    private void Walk(Transform t, SortGroup group, Canvas owner, RectMask2D? mask)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        if (t != group.Canvas.Transform)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas c && c.IsActiveAndEnabled)
                {
                    owner = c;
                    if (c.OverrideSorting) group = NewGroup(c);
                    break;
                }
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D m && m.IsActiveAndEnabled) { mask = m; break; }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.OwnerCanvas = owner;
            g.Mask = g is MaskableGraphic { Maskable: true } ? mask : null;
            group.Graphics.Add(g);
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], group, owner, mask);
    }

    /// <summary>
    /// The top-most graphic under a screen point that takes pointer hits: its canvas has a
    /// raycaster, it is a raycast target, no canvas group above it lets the pointer through, and
    /// it lies inside its masks. Null when there is none.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        EnsureOrder();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var g = _ordered[i];
            if (Accepts(g, screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Every graphic under a screen point that takes hits, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        UpdateLayout();
        EnsureOrder();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            if (Accepts(_ordered[i], screenPoint)) results.Add(_ordered[i]);
        }
    }

    private static bool Accepts(Graphic g, Vector2 p)
    {
        if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.OwnerCanvas is not { } canvas) return false;
        var raycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
        if (raycaster is null || !raycaster.IsActiveAndEnabled) return false;
        if (raycaster.IgnoreReversedGraphics && Vector3.Transform(Vector3.UnitZ, g.Transform.Rotation).Z < 0f) return false;
        if (!g.ContainsScreenPoint(p)) return false;
        if (g.Mask is { } m)
        {
            var r = m.ScreenClip();
            if (p.X < r.XMin || p.X > r.XMax || p.Y < r.YMin || p.Y > r.YMax) return false;
        }
        return CanvasGroup.BlocksFor(g.Transform) && g.IsRaycastLocationValid(p);
    }
}
