using System.Reflection;
using Engine;

/// <summary>
/// Sets the vertical spin speed of the spinner (a component named "SelfRotato" with a float
/// field "speedY") on a button or below it. The spinner belongs to the visual behaviours, so it
/// is reached by name and field rather than by type; a button without one is left alone.
/// </summary>
public static class ButtonSpin
{
    public const string SpinnerTypeName = "SelfRotato";

    private static Type? _type;
    private static FieldInfo? _speedY;

    public static void SetSpeedY(Transform? button, float degreesPerSecond)
    {
        if (!EngineObject.Alive(button)) return;
        var spinner = Find(button.GameObject);
        if (spinner is null) return;
        var type = spinner.GetType();
        if (type != _type)
        {
            _type = type;
            _speedY = type.GetField("speedY", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (_speedY is not null && _speedY.FieldType != typeof(float)) _speedY = null;
        }
        _speedY?.SetValue(spinner, degreesPerSecond);
    }

    private static Component? Find(GameObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>())
        {
            if (c.GetType().Name == SpinnerTypeName) return c;
        }
        return null;
    }
}
