namespace Engine;

/// <summary>
/// How a surface is drawn: a colour (alpha below 1 with <see cref="transparent"/> draws it
/// blended after opaque surfaces), an optional texture, lit or unlit shading, and named colour
/// and number properties. A material loaded from a resource is shared by every renderer that
/// uses it, so changing it changes all of them. The colour property "_OutlineCol" with a visible
/// alpha draws an outline of that colour around the object.
/// </summary>
public sealed class Material : DataAsset
{
    public const string OutlineColorProperty = "_OutlineCol";

    public Color color = Color.White;
    public Texture2D? mainTexture;
    public bool transparent;
    public bool unlit;
    /// <summary>Draw both faces (thin fans and planes seen from below).</summary>
    public bool doubleSided;

    /// <summary>
    /// The ground under everything (a house's floor slab): drawn first and without the depth
    /// buffer, since nothing is ever behind it, which spares the software renderer a depth read
    /// and write across most of the screen. What lies below its top shows (an outline's lower rim).
    /// </summary>
    public bool ground;
    public float outlineWidth = 0.04f;
    public List<ColorProperty> colors = [];
    public List<FloatProperty> floats = [];

    public Material() { }

    public Material(Color c, bool isTransparent = false)
    {
        color = c;
        transparent = isTransparent;
    }

    public bool HasProperty(string name) => FindColor(name) is not null || FindFloat(name) is not null || name is "_Color";

    public void SetColor(string name, Color value)
    {
        if (name == "_Color") { color = value; return; }
        var p = FindColor(name);
        if (p is null) colors.Add(new ColorProperty { name = name, value = value });
        else p.value = value;
    }

    public Color GetColor(string name) => name == "_Color" ? color : FindColor(name)?.value ?? default;

    public void SetFloat(string name, float value)
    {
        var p = FindFloat(name);
        if (p is null) floats.Add(new FloatProperty { name = name, value = value });
        else p.value = value;
    }

    public float GetFloat(string name) => FindFloat(name)?.value ?? 0f;

    /// <summary>The outline colour, when the material asks for an outline.</summary>
    public bool TryGetOutline(out Color outline)
    {
        var p = FindColor(OutlineColorProperty);
        outline = p?.value ?? default;
        return p is not null && p.value.A > 0.01f;
    }

    private ColorProperty? FindColor(string name)
    {
        foreach (var p in colors) if (p.name == name) return p;
        return null;
    }

    private FloatProperty? FindFloat(string name)
    {
        foreach (var p in floats) if (p.name == name) return p;
        return null;
    }
}
