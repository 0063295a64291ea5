namespace Engine.Demos;

/// <summary>
/// A trigger volume that lights up while something is inside it: the pad's own copy of its
/// material fades to <see cref="activeColor"/> on the first enter and back to
/// <see cref="idleColor"/> on the last exit.
/// </summary>
public sealed class DemoTriggerPad : Component
{
    public MeshRenderer? plate;
    public Color idleColor = new(1f, 0.361f, 0.541f);
    public Color activeColor = new(0.298f, 0.761f, 0.42f);
    public float fadeSeconds = 0.25f;

    private Material? _material;
    private Tweener _fade;

    public int Inside { get; private set; }
    public int Enters { get; private set; }
    public int Exits { get; private set; }
    public bool Occupied => Inside > 0;

    /// <summary>The colour the pad shows now.</summary>
    public Color CurrentColor => _material?.color ?? idleColor;

    protected override void Awake()
    {
        plate ??= GetComponent<MeshRenderer>();
        if (plate is null) return;
        // A copy: the scene's material is shared with the template and every other instance.
        _material = plate.SharedMaterial?.CloneAsset() as Material ?? new Material();
        _material.color = idleColor;
        plate.SharedMaterial = _material;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        if (++Inside == 1) FadeTo(activeColor);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        if (Inside == 0) return;
        if (--Inside == 0) FadeTo(idleColor);
    }

    private void FadeTo(Color target)
    {
        _fade.Kill();
        if (_material is not { } m) return;
        _fade = this.TweenValue(() => m.color, c => m.color = c, target, fadeSeconds);
    }
}
