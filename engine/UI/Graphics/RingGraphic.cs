namespace Engine;

/// <summary>The outline of its rectangle with rounded corners, in <see cref="Graphic.Color"/>; takes no pointer hits by default.</summary>
public class RingGraphic : MaskableGraphic
{
    [SerializeField] private float _thickness = 4f;
    [SerializeField] private float _cornerRadius;

    public RingGraphic() => RaycastTarget = false;

    /// <summary>Width of the band, in canvas units, inside the rectangle.</summary>
    public float Thickness
    {
        get => _thickness;
        set { if (_thickness == value) return; _thickness = value; SetVerticesDirty(); }
    }

    /// <summary>Radius of the outer corners in canvas units.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { if (_cornerRadius == value) return; _cornerRadius = value; SetVerticesDirty(); }
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return;
        vh.AddRoundedRing(rt.Rect, _cornerRadius, _thickness);
    }
}
