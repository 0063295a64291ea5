namespace Engine;

/// <summary>Scenes are prefab resources under Scenes/: "Main" is the game, "Demo/UI" a demo.</summary>
public static class SceneLoader
{
    public const string MainScene = "Main";

    /// <summary>Instantiates Scenes/<paramref name="name"/> into the current world; null (with a log line) when it cannot be loaded.</summary>
    public static GameObject? Load(string name)
    {
        var template = Resources.Load<GameObject>("Scenes/" + name);
        if (template is null)
        {
            Log.Error($"Scene '{name}' could not be loaded (looked for Scenes/{name}.prefab.json in {Resources.Root}).");
            return null;
        }
        return EngineObject.Instantiate(template);
    }
}
