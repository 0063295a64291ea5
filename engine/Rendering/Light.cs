namespace Engine;

/// <summary>The scene's directional light: it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private bool _shadows = true;

    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = Math.Max(0f, value); }

    /// <summary>Soft blob shadows under shadow-casting renderers.</summary>
    public bool Shadows { get => _shadows; set => _shadows = value; }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<RenderWorld>().SetLight(this, true);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<RenderWorld>().SetLight(this, false);
}
