using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite, or a plain colour when there is none, drawn over the rectangle; optionally with
/// rounded corners. A filled image shows only <see cref="FillAmount"/> of itself, from the
/// left or bottom edge (<see cref="FillOrigin"/> 0) or from the right or top (1).
/// </summary>
public class Image : MaskableGraphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Horizontal;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private float _cornerRadius;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetVerticesDirty(); }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetVerticesDirty(); }
    }

    /// <summary>The same as <see cref="Type"/>, under a name prefab files can use ("type" names the component there).</summary>
    public ImageType ImageType
    {
        get => _type;
        set => Type = value;
    }

    /// <summary>Part shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>0: fill from the left (horizontal) or bottom (vertical); 1: from the right or top.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); }
    }

    /// <summary>Radius of rounded corners in canvas units (0: square corners).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { if (_cornerRadius == value) return; _cornerRadius = value; SetVerticesDirty(); }
    }

    protected internal override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's size in pixels (anchors are brought together).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = _sprite.Size;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return;
        var r = rt.Rect;
        if (_preserveAspect && _sprite is { } s && s.Size.X > 0 && s.Size.Y > 0) r = FitAspect(r, s.Size.X / s.Size.Y);
        var cut = default(FillCut);
        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (_fillAmount < 1f)
            {
                var horizontal = _fillMethod == FillMethod.Horizontal;
                var axis = horizontal ? 0 : 1;
                var min = horizontal ? r.XMin : r.YMin;
                var len = horizontal ? r.Width : r.Height;
                cut = _fillOrigin == 0
                    ? new FillCut(true, axis, min + len * _fillAmount, KeepBelow: true)
                    : new FillCut(true, axis, min + len * (1f - _fillAmount), KeepBelow: false);
            }
        }
        vh.AddRoundedRect(r, _cornerRadius, SpriteUv(), cut);
    }

    private Vector4 SpriteUv()
    {
        if (_sprite is not { } s || s.Texture.Width == 0 || s.Texture.Height == 0) return new Vector4(0, 0, 1, 1);
        float w = s.Texture.Width, h = s.Texture.Height;
        var rect = s.Rect;
        return new Vector4(rect.X / w, rect.Y / h, (rect.X + rect.Z) / w, (rect.Y + rect.W) / h);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Height <= 0) return r;
        var current = r.Width / r.Height;
        if (current > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
