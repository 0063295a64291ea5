using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything a canvas draws and hit-tests. A graphic belongs to the nearest canvas
/// above it; it is drawn in that canvas's order and can receive pointer events when
/// <see cref="RaycastTarget"/> is on and the canvas has a <see cref="GraphicRaycaster"/>.
/// The base class draws its rectangle in <see cref="Color"/>; subclasses override
/// <see cref="OnPopulateMesh"/> (an override that adds nothing makes an invisible hit area).
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    [NotSaved] private Color _tint = Color.White;
    [NotSaved] private UiVertex[] _mesh = [];
    [NotSaved] private int _meshCount;
    [NotSaved] private Matrix4x4 _builtMatrix;
    [NotSaved] private int _builtLayout = -1;
    [NotSaved] private int _builtVersion = -1;
    [NotSaved] private int _version;

    internal Canvas? OwnerCanvas;
    internal RectMask2D? Mask;
    internal int DrawIndex = -1;
    internal float GroupAlpha = 1f;

    /// <summary>Base colour, alpha included (alpha 0 hides the graphic but it still takes hits).</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>A colour multiplied over <see cref="Color"/> by interactive components (a button's press tint).</summary>
    public Color TintColor
    {
        get => _tint;
        set { if (_tint == value) return; _tint = value; SetVerticesDirty(); }
    }

    /// <summary>Whether this graphic catches the pointer (and blocks what lies below it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas this graphic is drawn on (null while it is not on an active canvas).</summary>
    public Canvas? Canvas => OwnerCanvas;

    /// <summary>Position in the drawing order of the frame (higher is in front); −1 when not drawn.</summary>
    public int Depth => DrawIndex;

    /// <summary>Asks for the shape to be built again before the next frame is drawn.</summary>
    public void SetVerticesDirty() => _version++;

    internal int Version => _version;

    /// <summary>Builds the shape in local rectangle space. The default fills the rectangle.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is { } rt) vh.AddRoundedRect(rt.Rect, 0f, new Vector4(0, 0, 1, 1));
    }

    /// <summary>Texture of the shape (null: plain colour).</summary>
    protected internal virtual Texture2D? MainTexture => null;

    /// <summary>An extra test after the rectangle test (alpha tests, round shapes); true by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Rebuilds what this graphic draws if it moved or changed; true when it did.</summary>
    internal virtual bool Refresh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return false;
        var m = rt.LocalToWorldMatrix;
        if (_builtVersion == _version && _builtLayout == rt.LayoutVersion && m == _builtMatrix) return false;
        _builtVersion = _version;
        _builtLayout = rt.LayoutVersion;
        _builtMatrix = m;
        vh.Begin(m);
        OnPopulateMesh(vh);
        var verts = vh.Vertices;
        if (_mesh.Length < verts.Length) _mesh = new UiVertex[Math.Max(verts.Length, _mesh.Length * 2)];
        verts.CopyTo(_mesh);
        _meshCount = verts.Length;
        return true;
    }

    internal Color FinalColor
    {
        get
        {
            var c = _color * _tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    internal virtual void Emit(UiDrawList list, bool clipped, Rect clip)
    {
        var c = FinalColor;
        if (c.A <= 0f || _meshCount == 0) return;
        list.AddMesh(_mesh.AsSpan(0, _meshCount), MainTexture, c, clipped, clip);
    }

    /// <summary>Whether the screen point lies inside this graphic's rectangle (any rotation or scale).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        RectTransform is { } rt && RectTransformUtility.RectangleContainsScreenPoint(rt, screenPoint);

    protected internal override void OnEnable()
    {
        SetVerticesDirty();
        CanvasSystem.For(GameObject)?.AddGraphic(this);
    }

    protected internal override void OnDisable()
    {
        CanvasSystem.For(GameObject)?.RemoveGraphic(this);
        DrawIndex = -1;
    }
}
