using Engine;

/// <summary>Marks effects whose shaders need repairing inside the scene editor; outside it nothing is added.</summary>
public class FixShader : Component
{
    public static bool InEditor;

    public static void Register(GameObject go)
    {
        if (InEditor && go.GetComponent<FixShader>() is null) go.AddComponent<FixShader>();
    }
}
