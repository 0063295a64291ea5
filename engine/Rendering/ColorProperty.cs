namespace Engine;

/// <summary>A named colour value of a material (for example "_OutlineCol").</summary>
[Serializable]
public sealed class ColorProperty
{
    public string name = "";
    public Color value;
}
