namespace Engine;

/// <summary>
/// Sets the scale factor of the root canvas beside it. With screen-size scaling the canvas
/// keeps the reference resolution's proportions: <see cref="MatchWidthOrHeight"/> 0 matches the
/// screen's width, 1 its height, and values between blend the two logarithmically.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [SerializeField] private System.Numerics.Vector2 _referenceResolution = new(1280f, 720f);
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private float _scaleFactor = 1f;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set { _uiScaleMode = value; Apply(); }
    }

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Apply(); }
    }

    /// <summary>0 = match width, 1 = match height; takes effect at once.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = MathUtil.Clamp01(value); Apply(); }
    }

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = MathF.Max(0.01f, value); Apply(); }
    }

    /// <summary>The scale factor this scaler gives a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / _referenceResolution.X);
        var logH = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
    }

    private void Apply() => GameObject?.GetComponent<Canvas>()?.Invalidate();

    protected internal override void OnEnable() => Apply();

    protected internal override void OnDisable() => Apply();
}
