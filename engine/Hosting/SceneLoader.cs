namespace Engine;

/// <summary>Scenes are prefab resources under Scenes/ ("Demo/UI" is Scenes/Demo/UI); the program names the one it opens.</summary>
public static class SceneLoader
{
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
