using System.Numerics;

namespace Engine;

/// <summary>
/// A surface for UI graphics. A root canvas (one with no canvas above it) covers the screen,
/// is drawn over the 3D scene and sizes its rectangle to the screen divided by its scale factor
/// (set by a <see cref="CanvasScaler"/> beside it); its world positions are screen pixels.
/// A nested canvas is drawn as part of its parent canvas unless <see cref="OverrideSorting"/>
/// gives it a place of its own by <see cref="SortingOrder"/> (higher draws in front).
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private int _sortingOrder;

    [NotSaved] private float _scaleFactor = 1f;
    [NotSaved] private int _drivenWidth = -1, _drivenHeight = -1;
    [NotSaved] private float _drivenScale = float.NaN;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; Changed(); }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; Changed(); }
    }

    /// <summary>Canvas units to screen pixels (the root canvas's scale; nested canvases report their root's).</summary>
    public float ScaleFactor => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Lays out every root canvas for the current screen now (normally done each frame).</summary>
    public static void ForceUpdateCanvases() => World.Current.GetSystem<CanvasSystem>().UpdateLayout();

    internal Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Follows the screen size and the scaler; cheap when nothing changed.</summary>
    internal void DriveRoot(int screenWidth, int screenHeight)
    {
        if (RectTransform is not { } rt) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(screenWidth, screenHeight) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        var centre = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (screenWidth == _drivenWidth && screenHeight == _drivenHeight && scale == _drivenScale && rt.LossyScale.X == scale && rt.Position == centre) return;
        _drivenWidth = screenWidth;
        _drivenHeight = screenHeight;
        _drivenScale = scale;
        _scaleFactor = scale;
        rt.Drive(new Vector2(screenWidth / scale, screenHeight / scale), centre, scale);
    }

    /// <summary>Forces the next layout to drive the rectangle again (the scaler's settings changed).</summary>
    internal void Invalidate()
    {
        _drivenWidth = -1;
        if (GameObject?.World is { } w && IsActiveAndEnabled && IsRootCanvas) DriveRoot(w.ScreenWidth, w.ScreenHeight);
    }

    private void Changed() => CanvasSystem.For(GameObject)?.MarkOrderDirty();

    protected internal override void OnEnable()
    {
        CanvasSystem.For(GameObject)?.AddCanvas(this);
        Invalidate();
    }

    protected internal override void OnDisable() => CanvasSystem.For(GameObject)?.RemoveCanvas(this);
}
