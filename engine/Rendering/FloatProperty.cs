namespace Engine;

/// <summary>A named number of a material.</summary>
[Serializable]
public sealed class FloatProperty
{
    public string name = "";
    public float value;
}
